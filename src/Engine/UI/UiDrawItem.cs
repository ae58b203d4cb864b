using System.Numerics;
using Errata.Engine.Core;
using Errata.Engine.Rendering;

namespace Errata.Engine.UI;

/// One graphic as the host draws it this frame, in screen pixels (origin at the bottom left, y up).
/// <see cref="Rect"/> is the widget's rectangle before rotation, placed so that the widget's pivot
/// sits at <see cref="Pivot"/>; the rectangle turns by <see cref="Rotation"/> about that point. An
/// image has its <see cref="Sprite"/> stretched over the rectangle (a plain rectangle of
/// <see cref="Color"/> without one); a label has its <see cref="Text"/> laid out in pixels from the
/// rectangle's top-left corner.
public readonly struct UiDrawItem
{
    private readonly Color runTint;

    internal UiDrawItem(Graphic graphic, ScreenRect rect, Vector2 pivot, float rotation, Color color, Color runTint, TextLayout? text)
    {
        Graphic = graphic;
        Rect = rect;
        Pivot = pivot;
        Rotation = rotation;
        Color = color;
        this.runTint = runTint;
        Text = text;
    }

    public Graphic Graphic { get; }

    public ScreenRect Rect { get; }

    public Vector2 Pivot { get; }

    /// Radians, counterclockwise.
    public float Rotation { get; }

    /// The graphic's colour times its tint times the alpha of the canvas groups above it.
    public Color Color { get; }

    public Sprite? Sprite => (Graphic as Image)?.Sprite;

    public TextLayout? Text { get; }

    /// Where the pivot lies in the rectangle, 0..1 from its lower-left corner.
    public Vector2 PivotFraction => new((Pivot.X - Rect.X) / Rect.Width, (Pivot.Y - Rect.Y) / Rect.Height);

    /// A point of the unrotated rectangle turned with it about the pivot.
    public Vector2 Turn(Vector2 point)
    {
        if (Rotation == 0f) return point;
        var (sin, cos) = MathF.SinCos(Rotation);
        var offset = point - Pivot;
        return Pivot + new Vector2(offset.X * cos - offset.Y * sin, offset.X * sin + offset.Y * cos);
    }

    /// The screen point of a text piece's top-left corner.
    public Vector2 PieceTopLeft(in TextPiece piece) => Turn(new Vector2(Rect.X + piece.X, Rect.YMax - piece.Top));

    /// A text piece's colour: its tag colour when it has one (times the tint, with the graphic's
    /// alpha), else the item's colour.
    public Color ColorOf(in TextPiece piece) => piece.Color is { } own
        ? new Color(own.R * runTint.R, own.G * runTint.G, own.B * runTint.B, own.A * runTint.A)
        : Color;
}
