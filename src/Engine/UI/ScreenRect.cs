using System.Numerics;

namespace Errata.Engine.UI;

/// An axis-aligned rectangle: its lower-left corner (<see cref="X"/>, <see cref="Y"/>) and size. In
/// screen space the units are pixels with the origin at the bottom-left corner and y up; a
/// <see cref="RectTransform.Rect"/> uses the same shape in the widget's own units.
public readonly record struct ScreenRect(float X, float Y, float Width, float Height)
{
    public float XMax => X + Width;
    public float YMax => Y + Height;
    public Vector2 Min => new(X, Y);
    public Vector2 Max => new(XMax, YMax);
    public Vector2 Size => new(Width, Height);
    public Vector2 Center => new(X + Width / 2f, Y + Height / 2f);

    /// Edges count as inside, so a point on the border of two touching widgets hits both.
    public bool Contains(Vector2 point) => point.X >= X && point.X <= XMax && point.Y >= Y && point.Y <= YMax;

    public static ScreenRect FromMinMax(Vector2 min, Vector2 max) => new(min.X, min.Y, max.X - min.X, max.Y - min.Y);
}
