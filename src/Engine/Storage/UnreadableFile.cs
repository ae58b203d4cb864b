using System.Globalization;

namespace Errata.Engine.Storage;

/// Moves a file that cannot be read out of the way, so the program can start fresh without ever
/// writing over it: it becomes "&lt;file&gt;.corrupt-&lt;UTC time&gt;" in the same folder (time as
/// yyyyMMddTHHmmssZ), with "-2", "-3", ... appended when that name is taken, so no earlier copy is
/// overwritten. A failed move throws IOException or UnauthorizedAccessException and leaves the
/// file where it is.
public static class UnreadableFile
{
    /// Moves <paramref name="filePath"/> aside and returns the name it now has;
    /// <paramref name="clock"/> gives the time in the name.
    public static string MoveAside(string filePath, TimeProvider clock)
    {
        var aside = FreeAsideName(filePath, clock);
        File.Move(filePath, aside, overwrite: false);
        return aside;
    }

    private static string FreeAsideName(string filePath, TimeProvider clock)
    {
        var stamp = clock.GetUtcNow().UtcDateTime.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var stem = $"{filePath}.corrupt-{stamp}";
        var name = stem;
        for (var copy = 2; File.Exists(name) || Directory.Exists(name); copy++) name = $"{stem}-{copy}";
        return name;
    }
}
