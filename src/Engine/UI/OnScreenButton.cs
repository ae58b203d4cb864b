using System.Numerics;
using Errata.Engine.Core;
using Errata.Engine.Input;

namespace Errata.Engine.UI;

/// An on-screen button that holds the input hub's on-screen gamepad control at
/// <see cref="ControlPath"/> down while a pointer presses it: the first pointer to go down on it
/// queues 1, the release of that pointer queues 0 (other pointers are ignored meanwhile). It also
/// lets go by itself, queuing 0, when that pointer is no longer down in a frame's input (released
/// somewhere its up event never reached it) or when the button stops being live. A control path
/// that names no button of the gamepad is reported once and feeds nothing.
public sealed class OnScreenButton : Component, IPointerDownTarget, IPointerUpTarget
{
    public string ControlPath = "buttonSouth";

    private readonly OnScreenControlFeed feed = new() { Kind = ControlKind.Button };

    /// Whether a pointer holds it down.
    public bool IsHeld => feed.PointerId is not null;

    public void PointerDown(PointerEvent pointer)
    {
        if (!IsLive || feed.PointerId is not null) return;
        feed.PointerId = pointer.PointerId;
        feed.Send(this, ControlPath, Vector2.UnitX);
    }

    public void PointerUp(PointerEvent pointer)
    {
        if (pointer.PointerId == feed.PointerId) Release();
    }

    protected override void EveryFrame()
    {
        if (feed.PointerId is not null && !feed.HolderIsDown(this)) Release();
    }

    protected override void OnDisabled()
    {
        if (feed.PointerId is not null) Release();
    }

    private void Release()
    {
        feed.PointerId = null;
        feed.Send(this, ControlPath, Vector2.Zero);
    }
}
