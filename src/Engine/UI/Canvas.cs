using System.Numerics;
using Errata.Engine.Core;

namespace Errata.Engine.UI;

/// The root of a screen-space widget tree, on a root entity with a <see cref="RectTransform"/>
/// (added when missing). Widgets are placed in reference units (a 1280x720 screen by default) and
/// the canvas scales them with the screen: the scale blends the width ratio and the height ratio on
/// a log scale by <see cref="MatchWidthOrHeight"/> (0 follows the width, 1 the height), so any aspect
/// ratio keeps the layout's proportions and anchored widgets stay at their edges. The layout puts the
/// canvas entity's pivot (the screen's centre by default) at the same point of the screen, with that
/// scale, and makes its rectangle the whole screen in reference units, so world units below it are
/// screen pixels. Canvases draw and take pointers by <see cref="SortOrder"/> (higher on top), then by
/// the order they became live (later on top). A canvas on an entity that is not a root has no part
/// of its own: its tree is laid out, drawn and hit as part of the canvas above it.
public sealed class Canvas : Component
{
    public Vector2 ReferenceResolution = new(UiScreen.DefaultWidth, UiScreen.DefaultHeight);
    public float MatchWidthOrHeight = 0.5f;
    public int SortOrder;

    /// Tells canvases of one sort order apart: the order in which they became live.
    internal long JoinNumber;

    private Settings laidOutWith;

    /// What the layout reads of a canvas and its entity (the shape of its tree too) and writes to
    /// the entity's transform.
    private readonly record struct Settings(int SortOrder, Vector2 ReferenceResolution, float MatchWidthOrHeight, int Shape,
        Vector2 Pivot, Vector3 LocalScale, Vector3 LocalPosition);

    public RectTransform RectTransform => Entity.Get<RectTransform>() ?? (RectTransform)Entity.Add(new RectTransform());

    /// Screen pixels per reference unit on a screen of <paramref name="screenSize"/> pixels.
    public float ScaleFor(Vector2 screenSize)
    {
        if (screenSize.X <= 0 || screenSize.Y <= 0 || ReferenceResolution.X <= 0 || ReferenceResolution.Y <= 0) return 1f;
        var match = Math.Clamp(MatchWidthOrHeight, 0f, 1f);
        var logWidth = MathF.Log2(screenSize.X / ReferenceResolution.X);
        var logHeight = MathF.Log2(screenSize.Y / ReferenceResolution.Y);
        return MathF.Pow(2f, logWidth + (logHeight - logWidth) * match);
    }

    /// Remembers the settings, the tree's shape and the transform as the layout leaves them.
    internal void NoteLaidOut() => laidOutWith = Now;

    /// Whether anything the layout read or wrote differs from when it last noted this canvas.
    internal bool ChangedSinceLayout => laidOutWith.Shape != Entity.ShapeChanges || !Bitwise.Same(laidOutWith, Now);

    private Settings Now => new(SortOrder, ReferenceResolution, MatchWidthOrHeight, Entity.ShapeChanges, RectTransform.Pivot,
        Transform.LocalScale, Transform.LocalPosition);

    protected override void OnEnabled()
    {
        _ = RectTransform;
        World!.Facility<UiLayer>().Join(this);
    }

    protected override void OnDisabled() => World!.Facility<UiLayer>().Leave(this);
}
