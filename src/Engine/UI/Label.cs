using Errata.Engine.Rendering;

namespace Errata.Engine.UI;

/// Text drawn inside its rectangle: placed by <see cref="Alignment"/>, broken into lines at the
/// rectangle's width when <see cref="Wrap"/> is on (a word longer than a line is broken inside), and
/// clipped at the rectangle's edges. Any text, however long, is drawn without failing. Labels do
/// not catch pointers unless <see cref="Graphic.PointerTarget"/> is switched on.
public abstract class Label : Graphic
{
    public string Text = "";

    /// Line height in reference units.
    public float FontSize = 24f;

    public TextAnchor Alignment = TextAnchor.TopLeft;

    public bool Wrap = true;

    protected Label() => PointerTarget = false;
}
