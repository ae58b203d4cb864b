using Errata.Engine.Core;
using Errata.Engine.UI;

namespace Errata.Game;

/// Turns a touch region into a floating joystick: a press moves the joystick under the finger
/// (the press itself is not passed on), and drags anywhere in the region drive it. Of the drags of
/// one frame only the latest is kept; after the frame it reaches the joystick as one press and one
/// drag, so the joystick gets at most one such pair a frame, always at the latest position.
public sealed class JoystickArea : Component, IPointerDownTarget, IPointerMoveTarget, IDragTarget
{
    public OnScreenJoystick? joystick;

    /// The latest drag of this frame, not yet passed on.
    internal PointerEvent? lastEventData;

    public void PointerDown(PointerEvent pointer)
    {
        if (joystick.IsAlive() && joystick.Entity.Get<RectTransform>() is { } rect) rect.WorldPosition = pointer.Position;
    }

    public void PointerMove(PointerEvent pointer) { }

    public void Drag(PointerEvent pointer) => lastEventData = pointer;

    protected override void AfterEveryFrame()
    {
        if (lastEventData is not { } pending) return;
        // Cleared first, so a joystick that fails is not handed the same event again next frame.
        lastEventData = null;
        if (!joystick.IsAlive()) return;
        joystick.PointerDown(pending);
        joystick.Drag(pending);
    }
}
