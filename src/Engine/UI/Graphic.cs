using Errata.Engine.Core;
using Errata.Engine.Tweening;

namespace Errata.Engine.UI;

/// A widget that draws something in its entity's <see cref="RectTransform"/>: listed by the
/// <see cref="UiLayer"/> while live, drawn in hierarchy order (later siblings on top) with its
/// <see cref="Color"/>, times the selectable look <see cref="Tint"/>, times the alpha of the canvas
/// groups above it. With <see cref="PointerTarget"/> on, pointers hit it (and stop there unless a
/// canvas group above lets them through), whatever its alpha. A graphic is drawn and hit only below
/// a live <see cref="Canvas"/>; one outside every canvas is reported once in the log.
public abstract class Graphic : Component, IColorTarget
{
    public Color Color = Color.White;
    public bool PointerTarget = true;

    Color IColorTarget.Color { get => Color; set => Color = value; }

    bool IColorTarget.IsAlive => !IsDestroyed;

    /// The look a <see cref="Selectable"/> gives its graphic (normal, hovered, pressed, disabled).
    public Color Tint { get; internal set; } = Color.White;

    /// The rectangle to draw in; every graphic's entity carries one (added when missing).
    public RectTransform RectTransform => rectTransform ??= Entity.Get<RectTransform>() ?? (RectTransform)Entity.Add(new RectTransform());

    private RectTransform? rectTransform;

    /// The combined canvas-group alpha and blocking above this graphic, as of the last layout.
    internal float GroupAlpha = 1f;
    internal bool GroupBlocksPointer = true;

    /// The layout pass that last reached this graphic below a canvas.
    internal int LayoutPass;
    internal bool ReportedOutsideCanvas;

    protected override void OnEnabled()
    {
        _ = RectTransform;
        World!.Facility<UiLayer>().Join(this);
    }

    protected override void OnDisabled() => World!.Facility<UiLayer>().Leave(this);
}
