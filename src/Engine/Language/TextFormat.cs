using System.Globalization;
using System.Text;

namespace Errata.Engine.Language;

/// Fills the named placeholders of a text: each "{name}" of a given value becomes the value,
/// written as the invariant culture writes it; a placeholder no value names stays as it is, so a
/// missing value shows rather than fails.
public static class TextFormat
{
    public static string Fill(string text, params ReadOnlySpan<(string Name, object Value)> values)
    {
        if (values.Length == 0 || !text.Contains('{')) return text;
        var filled = new StringBuilder(text);
        foreach (var (name, value) in values)
            filled.Replace("{" + name + "}", Convert.ToString(value, CultureInfo.InvariantCulture) ?? "");
        return filled.ToString();
    }

    /// The placeholder names of <paramref name="text"/>, in the order they first appear.
    public static IReadOnlyList<string> Placeholders(string text)
    {
        var names = new List<string>();
        for (var open = text.IndexOf('{'); open >= 0; open = text.IndexOf('{', open + 1))
        {
            var close = text.IndexOf('}', open + 1);
            if (close < 0) break;
            var name = text[(open + 1)..close];
            if (name.Length > 0 && name.All(c => char.IsLetterOrDigit(c) || c == '_') && !names.Contains(name)) names.Add(name);
        }
        return names;
    }
}
