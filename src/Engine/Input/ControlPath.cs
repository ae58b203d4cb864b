using System.Text;

namespace Errata.Engine.Input;

/// Control paths as bindings write them: "&lt;Layout&gt;/control/part". The layout is a device
/// kind, "Pointer" (mouse and touchscreen) or "*" (any device); a segment is a control name, may
/// hold "*" wildcards ("touch*"), or names a usage in braces ("{Submit}", "{Hatswitch}"). Names
/// compare without regard to case. A path naming a device this hub never has (XR controllers,
/// pens) is valid and matches nothing.
public static class ControlPath
{
    internal sealed record Pattern(string Layout, string[] Segments);

    /// The parsed path, or null when it is empty or not a control path (a composite's kind).
    internal static Pattern? Parse(string? path)
    {
        if (string.IsNullOrEmpty(path)) return null;
        string layout;
        string rest;
        if (path.StartsWith('<'))
        {
            var close = path.IndexOf('>');
            if (close < 2) return null;
            layout = path[1..close];
            rest = path[(close + 1)..];
            var usageEnd = rest.StartsWith('{') ? rest.IndexOf('}') : -1;
            if (usageEnd > 0) rest = rest[(usageEnd + 1)..];
        }
        else if (path.StartsWith("*/", StringComparison.Ordinal))
        {
            layout = "*";
            rest = path[1..];
        }
        else return null;
        if (!rest.StartsWith('/') || rest.Length < 2) return null;
        var segments = rest[1..].Split('/');
        return segments.Any(s => s.Length == 0) ? null : new Pattern(layout, segments);
    }

    /// Throws <see cref="ActionSetFormatException"/> naming <paramref name="where"/> unless a
    /// binding may carry <paramref name="path"/>: empty (bound to nothing) or a control path.
    internal static void CheckBindable(string path, string where)
    {
        if (path.Length > 0 && Parse(path) is null)
            throw new ActionSetFormatException($"{where}: path '{path}' is not a control path such as \"<Keyboard>/space\"");
    }

    /// Whether <paramref name="path"/> names at least one control of a device this hub has for
    /// which <paramref name="fits"/> holds; false for an empty path or one that is no control path.
    internal static bool NamesControl(string path, Func<DeviceControl, bool> fits)
    {
        if (Parse(path) is not { } pattern) return false;
        foreach (var kind in Enum.GetValues<DeviceKind>())
            foreach (var control in ModelDevice(DeviceLayout.Of(kind)).Controls)
                if (Matches(pattern, control) && fits(control)) return true;
        return false;
    }

    /// The layout a device path names ("&lt;Keyboard&gt;" names "Keyboard"), or null.
    internal static string? LayoutOf(string devicePath) =>
        devicePath.Length > 2 && devicePath[0] == '<' && devicePath[^1] == '>' ? devicePath[1..^1] : null;

    /// Whether a device's control is one the pattern names.
    internal static bool Matches(Pattern pattern, DeviceControl control)
    {
        if (!control.Device.Answers(pattern.Layout)) return false;
        var level = control;
        for (var i = pattern.Segments.Length - 1; i >= 0; i--)
        {
            if (level is null || !SegmentMatches(pattern.Segments[i], level)) return false;
            level = level.Parent;
        }
        return level is null;
    }

    /// The text players see for a path: the control's own display name where the layout knows
    /// it ("W", "Left Stick", "Button South"), else the path's last parts in words
    /// ("{Primary2DAxis}" reads "Primary 2D Axis"). An empty path reads "".
    public static string DisplayText(string? path)
    {
        if (string.IsNullOrEmpty(path)) return "";
        var pattern = Parse(path);
        if (pattern is null) return path;
        var exact = !pattern.Segments.Any(s => s.Contains('*'));
        if (exact && DeviceLayout.Named(pattern.Layout) is { } layout)
            foreach (var control in ModelDevice(layout).Controls)
                if (Matches(pattern with { Layout = "*" }, control)) return control.DisplayName;
        return string.Join(" ", pattern.Segments.Select(s => Words(s.Trim('{', '}').Replace("*", ""))).Where(s => s.Length > 0));
    }

    /// A camel-case name in words: "upArrow" reads "Up Arrow", "Primary2DAxis" "Primary 2D Axis".
    public static string Words(string name)
    {
        var words = new StringBuilder();
        for (var i = 0; i < name.Length; i++)
        {
            var c = name[i];
            var previous = i > 0 ? name[i - 1] : '\0';
            var next = i + 1 < name.Length ? name[i + 1] : '\0';
            var startsWord = i > 0 && (
                (char.IsUpper(c) && char.IsLower(previous))
                || (char.IsDigit(c) && char.IsLetter(previous))
                || (char.IsUpper(c) && char.IsUpper(previous) && char.IsLower(next) && !char.IsDigit(previous))
                || (char.IsLetter(c) && char.IsDigit(previous) && char.IsLower(c)));
            if (startsWord) words.Append(' ');
            words.Append(words.Length == 0 || words[^1] == ' ' ? char.ToUpperInvariant(c) : c);
        }
        return words.ToString();
    }

    private static bool SegmentMatches(string segment, DeviceControl control)
    {
        if (segment.StartsWith('{') && segment.EndsWith('}')) return control.HasUsage(segment[1..^1]);
        return Glob(segment, control.Name);
    }

    /// Case-insensitive match where "*" stands for any run of characters.
    private static bool Glob(string pattern, string name)
    {
        var star = pattern.IndexOf('*');
        if (star < 0) return string.Equals(pattern, name, StringComparison.OrdinalIgnoreCase);
        var head = pattern[..star];
        if (!name.StartsWith(head, StringComparison.OrdinalIgnoreCase)) return false;
        var tail = pattern[(star + 1)..];
        for (var i = head.Length; i <= name.Length; i++)
            if (Glob(tail, name[i..])) return true;
        return false;
    }

    private static readonly Dictionary<DeviceLayout, InputDevice> modelDevices = [];

    /// One detached device per layout, made once, whose controls display texts are looked up in.
    private static InputDevice ModelDevice(DeviceLayout layout)
    {
        lock (modelDevices)
        {
            if (modelDevices.TryGetValue(layout, out var device)) return device;
            var kind = layout == DeviceLayout.Pointer ? DeviceKind.Mouse : Enum.Parse<DeviceKind>(layout.Name);
            return modelDevices[layout] = InputDevice.Create(kind, layout.Name);
        }
    }
}
