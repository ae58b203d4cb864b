using Errata.Engine.Rendering;

namespace Errata.Engine.UI;

/// A picture stretched over its rectangle with point sampling, or a plain rectangle of its colour
/// when it has no <see cref="Sprite"/>.
public sealed class Image : Graphic
{
    public Sprite? Sprite;
}
