using System.Text;
using Errata.Engine.UI;
using FontStashSharp;

namespace Errata.Desktop.Rendering;

/// The interface layer's text measure over the host's fonts: the advance width FontStashSharp gives
/// the text at that size, so labels break their lines where the drawn text really ends. The
/// layer asks at the whole-pixel size it draws at.
internal sealed class FontStashTextMeasure(FontSystem fonts) : ITextMeasure
{
    private readonly StringBuilder scratch = new();

    public float Width(ReadOnlySpan<char> text, float fontSize)
    {
        if (text.IsEmpty) return 0f;
        scratch.Clear().Append(text);
        return fonts.GetFont(fontSize).MeasureString(scratch).X;
    }
}
