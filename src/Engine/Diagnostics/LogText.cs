using System.Text;

namespace Errata.Engine.Diagnostics;

/// Puts text read from outside files into log lines. Contract: control characters (line breaks
/// among them) and halves of surrogate pairs come out as "\uXXXX", so a quoted name or value keeps
/// its line one line and readable; every other character stays as it is.
public static class LogText
{
    public static string OneLine(string text)
    {
        StringBuilder? escaped = null;
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            var paired = char.IsHighSurrogate(c) ? i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])
                : char.IsLowSurrogate(c) ? i > 0 && char.IsHighSurrogate(text[i - 1])
                : true;
            var keep = !char.IsControl(c) && c is not ('\u2028' or '\u2029') && paired;
            if (keep && escaped is null) continue;
            escaped ??= new StringBuilder(text, 0, i, text.Length + 16);
            if (keep) escaped.Append(c);
            else escaped.Append($"\\u{(int)c:x4}");
        }
        return escaped?.ToString() ?? text;
    }
}
