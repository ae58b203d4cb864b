namespace Errata.Engine.UI;

/// The text measure used until the host sets its own: every character is half as wide as the font
/// size, a wide character (<see cref="CharacterWidth"/>) as wide as the size. Layouts made with it
/// are the same on every machine, which is what tests rely on.
public sealed class PlainTextMeasure : ITextMeasure
{
    public static readonly PlainTextMeasure Instance = new();

    public float Width(ReadOnlySpan<char> text, float fontSize)
    {
        var width = 0f;
        for (var i = 0; i < text.Length; i++)
        {
            var codePoint = (int)text[i];
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
                codePoint = char.ConvertToUtf32(text[i], text[++i]);
            width += CharacterWidth.IsWide(codePoint) ? fontSize : fontSize / 2f;
        }
        return width;
    }
}
