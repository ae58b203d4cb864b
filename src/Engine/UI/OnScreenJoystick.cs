using System.Numerics;
using Errata.Engine.Core;
using Errata.Engine.Input;

namespace Errata.Engine.UI;

/// An on-screen stick: a press and drag move its <see cref="Handle"/> from the joystick's centre, up
/// to <see cref="MovementRange"/> reference units, and the deflection (a vector of length at most 1)
/// is fed to the input hub's on-screen gamepad at <see cref="ControlPath"/>, so bindings to that
/// gamepad control read it. Letting go centres it.
///
/// The first pointer to go down on it drives it (others are ignored until it lets go); the press
/// records the centre (the joystick's <see cref="RectTransform.WorldPosition"/>) and switches off
/// that pointer's drag threshold. Each drag takes the pointer's offset from the centre in screen
/// pixels, divides it by the canvas scale (the entity's <see cref="Transform.LossyScale"/> X) and
/// clamps its length to <see cref="MovementRange"/>; the handle sits that far from its resting
/// place (its anchored position when the joystick was created) and the control gets the clamped
/// offset over the range. Letting go (see <see cref="OnScreenControl"/>; pointer events may be
/// forwarded from another widget, a larger touch area, whose up event it never sees) centres the
/// handle and queues zero. A new value is queued only when it differs from the last one queued.
public sealed class OnScreenJoystick : OnScreenControl, IPointerDownTarget, IDragTarget
{
    public float MovementRange = 60f;
    public RectTransform? Handle;

    private Vector2 centre, handleRest, sent;

    public OnScreenJoystick() : base(ControlKind.Vector2, "leftStick") { }

    /// The deflection last queued, each axis -1 to 1 and at most 1 long.
    public Vector2 Value => sent;

    public void PointerDown(PointerEvent pointer)
    {
        if (!IsLive || feed.PointerId is not null) return;
        feed.PointerId = pointer.PointerId;
        pointer.UseDragThreshold = false;
        centre = Entity.Get<RectTransform>() is { } rectTransform ? rectTransform.WorldPosition : new Vector2(Transform.Position.X, Transform.Position.Y);
        Deflect(Vector2.Zero);
    }

    public void Drag(PointerEvent pointer)
    {
        if (pointer.PointerId != feed.PointerId) return;
        var scale = Transform.LossyScale.X;
        var offset = (pointer.Position - centre) / (scale > 0 ? scale : 1f);
        var range = MathF.Max(MovementRange, 0f);
        if (offset.Length() > range) offset = range > 0 ? Vector2.Normalize(offset) * range : Vector2.Zero;
        Deflect(offset);
    }

    protected override void OnCreated()
    {
        if (Handle.IsAlive()) handleRest = Handle.AnchoredPosition;
    }

    private protected override void Rest() => Deflect(Vector2.Zero);

    private void Deflect(Vector2 offset)
    {
        if (Handle.IsAlive()) Handle.AnchoredPosition = handleRest + offset;
        var value = MovementRange > 0 ? offset / MovementRange : Vector2.Zero;
        if (value == sent) return;
        sent = value;
        feed.Send(this, ControlPath, value);
    }
}
