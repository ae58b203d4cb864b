using System.Text;

namespace Errata.Testing;

/// Hostile variants of good files, the same ones for the same seed: each case starts from one of
/// the given samples (good files of the format under test) and applies one to four edits, each a
/// cut, a copy of a piece elsewhere, a piece replaced by one of the tokens (the values that break
/// readers: half surrogate pairs, numbers out of range, nothing, deep nesting) or by random
/// characters (control characters and surrogates among them), a number replaced by an extreme one,
/// or the text cut short. Some cases become bytes that are not UTF-8. A case stays within a few
/// kilobytes of its sample, so a run of ten thousand stays quick.
internal sealed class HostileText(int seed, IReadOnlyList<string> samples, IReadOnlyList<string> tokens)
{
    /// Values that break readers of JSON and YAML texts.
    public static readonly string[] CommonTokens =
    [
        "\\ud800", "\\udc00", "\\ud83d", "\"\\ud800\"", "\"x\\udfff\"", "\\u0000", "\0", "\u2028", "\r", "\n", "\t",
        "NaN", "-NaN", "Infinity", "-Infinity", "\"NaN\"", "\"Infinity\"", "1e400", "-1e400", "1e39", "3.4e38", "-3.4028236e38",
        "1e-400", "4.9e-324", "9223372036854775807", "9223372036854775808", "-9223372036854775809", "2147483648", "-2147483649",
        "18446744073709551616", "0x10", "-0", "00", "1.", ".5", "+1", "1e", "1_000",
        "null", "~", "true", "false", "[]", "{}", "[", "]", "{", "}", "\"", "'", ",", ":", "\"\"", "[~]", "[null]",
        "{\"a\":", "// note\n", "/*", "- ", "? ", "&a ", "*a", "!!binary ", "!!str ", "|", ">", "%YAML 1.2\n", "---\n", "...\n",
        "#", "<<: *a", "{ asset: ../../etc/passwd }", "{ scene: Boot }", "{ entity: }", "{ art: }", "../", "/", "\\",
        new string('[', 300), new string('{', 300), new string('a', 5000), "中文", "\uFEFF", "\uFFFF", "\u0085",
    ];

    private readonly Random random = new(seed);

    /// The next case as text.
    public string Next()
    {
        var text = new StringBuilder(samples[random.Next(samples.Count)]);
        var edits = 1 + random.Next(4);
        for (var i = 0; i < edits; i++) Edit(text);
        return text.ToString();
    }

    /// The next case as bytes: mostly the UTF-8 of <see cref="Next"/>, sometimes with bytes that are
    /// not UTF-8 or a byte order mark.
    public byte[] NextBytes()
    {
        var bytes = new List<byte>(Encoding.UTF8.GetBytes(Next()));
        switch (random.Next(8))
        {
            case 0:
                bytes.Insert(random.Next(bytes.Count + 1), (byte)(0x80 + random.Next(0x80)));
                break;
            case 1:
                bytes.InsertRange(0, [0xEF, 0xBB, 0xBF]);
                break;
            case 2 when bytes.Count > 0:
                bytes[random.Next(bytes.Count)] = (byte)random.Next(256);
                break;
        }
        return [.. bytes];
    }

    private void Edit(StringBuilder text)
    {
        var at = random.Next(text.Length + 1);
        var length = Math.Min(text.Length - at, random.Next(12));
        switch (random.Next(9))
        {
            case 0:
                text.Remove(at, length);
                break;
            case 1:
                var from = random.Next(text.Length + 1);
                text.Insert(at, text.ToString(from, Math.Min(text.Length - from, random.Next(40))));
                break;
            case 2:
            case 3:
            case 4:
                text.Remove(at, length).Insert(at, tokens[random.Next(tokens.Count)]);
                break;
            case 5:
                text.Remove(at, length).Insert(at, RandomCharacters(1 + random.Next(4)));
                break;
            case 6:
                ReplaceANumber(text);
                break;
            case 7:
                text.Length = at;
                break;
            default:
                text.Insert(at, tokens[random.Next(tokens.Count)]);
                break;
        }
    }

    /// Swaps the digits of one number of the text for a token (the extreme numbers are among them).
    private void ReplaceANumber(StringBuilder text)
    {
        var start = random.Next(text.Length + 1);
        while (start < text.Length && !char.IsAsciiDigit(text[start])) start++;
        if (start >= text.Length) return;
        var end = start;
        while (end < text.Length && (char.IsAsciiDigit(text[end]) || text[end] is '.' or 'e' or 'E' or '-' or '+')) end++;
        text.Remove(start, end - start).Insert(start, tokens[random.Next(tokens.Count)]);
    }

    private string RandomCharacters(int count)
    {
        var characters = new char[count];
        for (var i = 0; i < count; i++)
            characters[i] = random.Next(4) switch
            {
                0 => (char)random.Next(0x20),
                1 => (char)(0xD800 + random.Next(0x800)),
                2 => (char)random.Next(0x20, 0x7F),
                _ => (char)random.Next(0x10000),
            };
        return new string(characters);
    }
}
