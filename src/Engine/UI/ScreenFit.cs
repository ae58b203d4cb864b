using System.Numerics;
using Errata.Engine.Core;

namespace Errata.Engine.UI;

/// Keeps a widget whole inside its parent's rectangle when the interface grows
/// (<see cref="UiScreen.InterfaceScale"/>) or the screen is small: after every frame it sets its
/// entity's scale to the largest k, at most 1, at which <see cref="Room"/> (reference units the
/// widget needs round its pivot, margins and offsets included) fits the parent's rectangle. Along an
/// axis where its anchors stretch, the widget is made 1/k as wide (or tall) as it would be unscaled,
/// so it still spans what it spanned, with its content laid out at the size it was made for.
public sealed class ScreenFit : Component
{
    public Vector2 Room = new(1280f, 720f);

    private Vector2 madeSizeDelta;

    /// The scale set by the last fit.
    public float Scale { get; private set; } = 1f;

    protected override void OnCreated()
    {
        if (Entity.Get<RectTransform>() is { } rect) madeSizeDelta = rect.SizeDelta;
    }

    protected override void AfterEveryFrame()
    {
        if (Entity.Get<RectTransform>() is not { } rect || !(Room.X > 0f && Room.Y > 0f)) return;
        var parent = rect.ParentRect.Size;
        if (!(parent.X > 0f && parent.Y > 0f)) return;
        Scale = MathF.Min(1f, MathF.Min(parent.X / Room.X, parent.Y / Room.Y));
        var span = rect.AnchorMax - rect.AnchorMin;
        rect.SizeDelta = new Vector2(
            span.X != 0f ? (span.X * parent.X + madeSizeDelta.X) / Scale - span.X * parent.X : madeSizeDelta.X,
            span.Y != 0f ? (span.Y * parent.Y + madeSizeDelta.Y) / Scale - span.Y * parent.Y : madeSizeDelta.Y);
        Transform.LocalScale = new Vector3(Scale, Scale, 1f);
    }
}
