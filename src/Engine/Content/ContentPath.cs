namespace Errata.Engine.Content;

/// The rule for paths written in content files ("channels/TurnLever", "hero"): names separated by
/// '/', relative to their folder under the content root. No empty name, no "." or "..", no
/// backslash, no drive or rooted path, so a reference can never reach outside the content root.
internal static class ContentPath
{
    public static bool IsSafe(string path)
    {
        if (path.Length == 0 || path.Contains('\\') || path.Contains(':') || Path.IsPathRooted(path)) return false;
        foreach (var name in path.Split('/'))
            if (name.Length == 0 || name == "." || name == ".." || name.Trim().Length != name.Length || name.Any(char.IsControl)) return false;
        return true;
    }

    /// The full path of <paramref name="relative"/> (a safe path plus extension) under
    /// <paramref name="root"/>, or null if it would still land outside the root.
    public static string? Under(string root, string relative)
    {
        var full = Path.GetFullPath(Path.Combine(root, relative));
        var prefix = root.EndsWith(Path.DirectorySeparatorChar) ? root : root + Path.DirectorySeparatorChar;
        return full.StartsWith(prefix, StringComparison.Ordinal) ? full : null;
    }
}
