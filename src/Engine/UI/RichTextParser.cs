using System.Globalization;
using Errata.Engine.Core;

namespace Errata.Engine.UI;

/// Reads a rich label's text into runs. Tags (names in any case, a value optionally in double
/// quotes): &lt;color=#RRGGBB&gt; or &lt;color=#RRGGBBAA&gt; until &lt;/color&gt;, and &lt;size=N&gt; (N reference
/// units above 0) until &lt;/size&gt;. Tags nest: a closing tag ends the innermost open tag of its
/// kind, so colours and sizes may even close out of order. Anything else is text as written: an
/// unknown tag, a bad value, a closing tag with nothing open, a '&lt;' without a '&gt;'. A tag never
/// closed runs to the end. Never throws.
public sealed class RichTextParser
{
    private enum TagKind { None, OpenColor, CloseColor, OpenSize, CloseSize }

    /// Longer text between '&lt;' and '&gt;' is no tag ("size=" and a long number at most).
    private const int LongestTag = 32;

    private readonly List<Color> colors = [];
    private readonly List<float> sizes = [];

    /// Replaces <paramref name="runs"/> by the runs of <paramref name="text"/>, whose untagged
    /// parts are <paramref name="baseSize"/> reference units high in the label's colour.
    public void Parse(string text, float baseSize, List<TextRun> runs)
    {
        runs.Clear();
        colors.Clear();
        sizes.Clear();
        var runStart = 0;
        var at = 0;
        var close = 0;
        while (at < text.Length)
        {
            // The next '>' is found once for all the '<' before it, so any text is read in one pass.
            if (text[at] == '<' && close <= at) close = text.IndexOf('>', at + 1);
            if (close < 0) break;
            var color = default(Color);
            var size = 0f;
            var kind = text[at] == '<' && close - at - 1 <= LongestTag ? Read(text.AsSpan(at + 1, close - at - 1), out color, out size) : TagKind.None;
            if (kind == TagKind.None)
            {
                at++;
                continue;
            }
            AddRun(runs, runStart, at - runStart, baseSize);
            switch (kind)
            {
                case TagKind.OpenColor: colors.Add(color); break;
                case TagKind.CloseColor: colors.RemoveAt(colors.Count - 1); break;
                case TagKind.OpenSize: sizes.Add(size); break;
                default: sizes.RemoveAt(sizes.Count - 1); break;
            }
            at = close + 1;
            runStart = at;
        }
        AddRun(runs, runStart, text.Length - runStart, baseSize);
    }

    private void AddRun(List<TextRun> runs, int start, int length, float baseSize)
    {
        if (length <= 0) return;
        runs.Add(new TextRun(start, length, sizes.Count > 0 ? sizes[^1] : baseSize, colors.Count > 0 ? colors[^1] : null));
    }

    /// What the text between '&lt;' and '&gt;' does; None when it is no tag that applies here.
    private TagKind Read(ReadOnlySpan<char> tag, out Color color, out float size)
    {
        color = default;
        size = 0f;
        if (tag.Equals("/color", StringComparison.OrdinalIgnoreCase)) return colors.Count > 0 ? TagKind.CloseColor : TagKind.None;
        if (tag.Equals("/size", StringComparison.OrdinalIgnoreCase)) return sizes.Count > 0 ? TagKind.CloseSize : TagKind.None;
        if (TryValue(tag, "color=", out var colorText) && colorText.Length is 7 or 9 && Color.TryParseHex(colorText.ToString(), out color)) return TagKind.OpenColor;
        if (TryValue(tag, "size=", out var sizeText)
            && float.TryParse(sizeText, NumberStyles.Float, CultureInfo.InvariantCulture, out size) && float.IsFinite(size) && size > 0)
            return TagKind.OpenSize;
        return TagKind.None;
    }

    /// The value after <paramref name="name"/> ("color="), without surrounding double quotes.
    private static bool TryValue(ReadOnlySpan<char> tag, string name, out ReadOnlySpan<char> value)
    {
        value = default;
        if (!tag.StartsWith(name, StringComparison.OrdinalIgnoreCase)) return false;
        value = tag[name.Length..];
        if (value.Length >= 2 && value[0] == '"' && value[^1] == '"') value = value[1..^1];
        return true;
    }
}
