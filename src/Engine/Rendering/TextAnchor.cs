using System.Numerics;

namespace Errata.Engine.Rendering;

/// Which point of a text's box sits on its position.
public enum TextAnchor
{
    TopLeft, Top, TopRight,
    Left, Center, Right,
    BottomLeft, Bottom, BottomRight,
}

public static class TextAnchors
{
    /// The anchor point as a fraction of the box, from its top left (0, 0) to its bottom right (1, 1).
    public static Vector2 Fraction(this TextAnchor anchor) => new((int)anchor % 3 / 2f, (int)anchor / 3 / 2f);

    /// Top-left corner of a box of <paramref name="size"/> whose anchor point is at <paramref name="position"/>.
    public static Vector2 TopLeft(this TextAnchor anchor, Vector2 position, Vector2 size) => position - size * anchor.Fraction();
}
