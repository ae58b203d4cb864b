using System.Numerics;
using Errata.Engine.Content;
using Errata.Engine.Language;
using Errata.Engine.Rendering;

namespace Errata.Engine.UI;

/// Text drawn inside its rectangle: placed by <see cref="Alignment"/>, broken into lines at the
/// rectangle's width when <see cref="Wrap"/> is on (a word longer than a line is broken inside), and
/// clipped at the rectangle's edges. Any text, however long, is drawn without failing. Labels do
/// not catch pointers unless <see cref="Graphic.PointerTarget"/> is switched on. The layout (see
/// <see cref="TextLayout"/>) is kept between frames and made again only when the text, the size,
/// the part shown, the rectangle or the screen scale changes. The text is shown in the world's
/// language (see <see cref="Texts"/>): <see cref="Text"/> holds the source text, and a change of
/// language shows at the next layout.
public abstract class Label : Graphic
{
    [ShownText]
    public string Text = "";

    /// How many characters (UTF-16 units) of <see cref="Text"/> are drawn, from its start, as if the
    /// text ended there: all of them when negative or beyond its end. A text typed out character by
    /// character shows more of the same string each time, without a new string for each.
    public int ShownLength = -1;

    /// The part of <see cref="Text"/> that is drawn (a new string when only a part is).
    public string ShownPart => ShownLength < 0 || ShownLength >= (Text ?? "").Length ? Text ?? "" : Text![..ShownLength];

    /// Line height in reference units.
    public float FontSize = 24f;

    public TextAnchor Alignment = TextAnchor.TopLeft;

    public bool Wrap = true;

    private TextLayout? layout;

    internal bool ReportedLayoutFailure;

    protected Label() => PointerTarget = false;

    /// Whether colour and size tags in the text are read (<see cref="RichTextParser"/>).
    internal virtual bool ReadsTags => false;

    /// The text laid out in a rectangle of <paramref name="sizeInPixels"/> at
    /// <paramref name="pixelsPerUnit"/> screen pixels per reference unit.
    internal TextLayout LayOut(Vector2 sizeInPixels, float pixelsPerUnit, ITextMeasure measure)
    {
        layout ??= new TextLayout();
        var source = Text ?? "";
        var shown = World is { } world ? world.Facility<Texts>().Translate(source) : source;
        layout.Update(shown, ReadsTags, FontSize, sizeInPixels, pixelsPerUnit, Alignment, Wrap, measure, ShownLength);
        return layout;
    }
}
