using System.Numerics;
using Errata.Engine.Core;
using Errata.Engine.Diagnostics;

namespace Errata.Engine.UI;

/// A widget's rectangle inside its parent's rectangle. The anchors (fractions of the parent's
/// rectangle, 0..1 from its lower left) give the corners the widget is pinned to; the
/// <see cref="SizeDelta"/> is added to the distance between the anchors; the <see cref="Pivot"/>
/// (0..1 of the widget's own rectangle) is the point that sits <see cref="AnchoredPosition"/> away
/// from the anchors' reference point and about which the widget rotates and scales.
///
/// The interface layer lays rectangles out before pointer dispatch and before drawing, writing the
/// entity's local position (the pivot's place in the parent's space); rotation and scale stay the
/// entity transform's own. Move widgets through this component (<see cref="AnchoredPosition"/> or
/// <see cref="WorldPosition"/>), never through the transform's position, which the next layout
/// overwrites. Under a <see cref="Canvas"/> world units are screen pixels (y up), so a widget's
/// world position is where it is on the screen.
public sealed class RectTransform : Component
{
    public Vector2 AnchorMin = new(0.5f, 0.5f);
    public Vector2 AnchorMax = new(0.5f, 0.5f);
    public Vector2 Pivot = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition;
    public Vector2 SizeDelta = new(100f, 100f);

    private ScreenRect parentRect;

    /// The settings a placement reads (and the local position's z, which it keeps).
    internal readonly record struct Settings(Vector2 AnchorMin, Vector2 AnchorMax, Vector2 Pivot, Vector2 AnchoredPosition, Vector2 SizeDelta);

    /// Raised by the layout when the rectangle's size changes (a resize of the window, a new anchor);
    /// a listener that throws is logged and the layout goes on. A copy of the entity starts with none.
    public event Action? SizeChanged;

    /// The parent's rectangle the last layout placed this one in, in the parent's own space.
    internal ScreenRect ParentRect => parentRect;

    /// The rectangle in the widget's own space, relative to its pivot, as of the last layout.
    public ScreenRect Rect { get; private set; } = new(-50f, -50f, 100f, 100f);

    /// The widget's pivot in world space; setting it moves <see cref="AnchoredPosition"/> so the
    /// pivot lands there (its z is kept).
    public Vector2 WorldPosition
    {
        get
        {
            var position = Transform.Position;
            return new Vector2(position.X, position.Y);
        }
        set
        {
            var local = Entity.Parent is { } parent ? parent.Transform.InverseTransformPoint(new Vector3(value, 0f)) : new Vector3(value, 0f);
            AnchoredPosition = new Vector2(local.X, local.Y) - AnchorReference(parentRect);
            Transform.LocalPosition = new Vector3(local.X, local.Y, Transform.LocalPosition.Z);
        }
    }

    /// A world (screen) point in the widget's own space, relative to its pivot.
    public Vector2 ToLocal(Vector2 world)
    {
        var local = Transform.InverseTransformPoint(new Vector3(world, 0f));
        return new Vector2(local.X, local.Y);
    }

    /// A point of the widget's own space in world (screen) space.
    public Vector2 ToWorld(Vector2 local)
    {
        var world = Transform.TransformPoint(new Vector3(local, 0f));
        return new Vector2(world.X, world.Y);
    }

    /// Whether a world (screen) point lies in the rectangle, through every rotation and scale above it.
    public bool Contains(Vector2 world) => Rect.Contains(ToLocal(world));

    /// The settings as they are now, for the layer to compare with those it placed the rectangle with.
    internal Settings Current => new(AnchorMin, AnchorMax, Pivot, AnchoredPosition, SizeDelta);

    /// Places the rectangle in its parent's rectangle (given in the parent's own space, relative to
    /// the parent's pivot) and writes the entity's local position. Placed this way rather than by
    /// the interface layer, the rectangle is placed again by the layer's next layout.
    public void Layout(ScreenRect parent)
    {
        Place(parent);
        World?.Facility<UiLayer>().PlacedElsewhere();
    }

    /// <see cref="Layout(ScreenRect)"/> for the layer; false when it raised <see cref="SizeChanged"/>.
    internal bool Place(ScreenRect parent)
    {
        parentRect = parent;
        var anchorsMin = parent.Min + AnchorMin * parent.Size;
        var anchorsMax = parent.Min + AnchorMax * parent.Size;
        var size = anchorsMax - anchorsMin + SizeDelta;
        var pivotAt = AnchorReference(parent) + AnchoredPosition;
        var quiet = SetRect(new ScreenRect(-Pivot.X * size.X, -Pivot.Y * size.Y, size.X, size.Y));
        Transform.LocalPosition = new Vector3(pivotAt, Transform.LocalPosition.Z);
        return quiet;
    }

    /// Sets the rectangle directly (the canvas sizes its own to the screen); false when that
    /// raised <see cref="SizeChanged"/>.
    internal bool SetRect(ScreenRect rect)
    {
        var resized = rect.Size != Rect.Size;
        Rect = rect;
        if (!resized || SizeChanged is not { } listeners) return true;
        try
        {
            listeners();
        }
        catch (Exception e)
        {
            Log.Error(Describe($"SizeChanged listener threw {e}"));
        }
        return false;
    }

    private Vector2 AnchorReference(ScreenRect parent)
    {
        var anchorsMin = parent.Min + AnchorMin * parent.Size;
        var anchorsMax = parent.Min + AnchorMax * parent.Size;
        return anchorsMin + (anchorsMax - anchorsMin) * Pivot;
    }
}
