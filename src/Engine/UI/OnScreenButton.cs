using System.Numerics;
using Errata.Engine.Input;

namespace Errata.Engine.UI;

/// An on-screen button that holds the input hub's on-screen gamepad control at
/// <see cref="ControlPath"/> down while a pointer presses it: the first pointer to go down on it
/// queues 1 and letting go (see <see cref="OnScreenControl"/>) queues 0. A control path that names
/// no button of the gamepad is reported once and feeds nothing.
public sealed class OnScreenButton : OnScreenControl, IPointerDownTarget
{
    public OnScreenButton() : base(ControlKind.Button, "buttonSouth") { }

    public void PointerDown(PointerEvent pointer)
    {
        if (!IsLive || feed.PointerId is not null) return;
        feed.PointerId = pointer.PointerId;
        feed.Send(this, ControlPath, Vector2.UnitX);
    }

    private protected override void Rest() => feed.Send(this, ControlPath, Vector2.Zero);
}
