using Errata.Engine.Rendering;

namespace Errata.Engine.UI;

/// A picture stretched over its rectangle with point sampling, or a plain rectangle of its colour
/// when it has no <see cref="Sprite"/>. With a <see cref="Border"/> the picture is drawn in nine
/// slices: its corners keep their pixels square at <see cref="PixelSize"/> reference units per art
/// pixel, its edges stretch along one axis and its middle along both, so one small frame fits panels
/// and buttons of any size.
public sealed class Image : Graphic
{
    public const float DefaultPixelSize = 4f;

    public Sprite? Sprite;

    /// Art pixels at each edge of the sprite that are kept unstretched; 0 stretches the whole picture.
    public int Border;

    /// Reference units one art pixel of the border covers.
    public float PixelSize = DefaultPixelSize;
}
