using Errata.Engine.Core;
using Errata.Engine.Input;

namespace Errata.Engine.UI;

/// What the on-screen stick and button share: the first pointer to go down on the control holds it
/// (others are ignored until it lets go), and it lets go, queuing its resting value at
/// <see cref="ControlPath"/>, when that pointer's up event reaches it, when that pointer is no longer
/// down in a frame's input (released somewhere its up event never reached it), or when the control
/// stops being live, so a lifted finger never leaves a control pressed.
public abstract class OnScreenControl : Component, IPointerUpTarget
{
    /// The on-screen gamepad's control this one feeds.
    public string ControlPath;

    private protected readonly OnScreenControlFeed feed;

    private protected OnScreenControl(ControlKind kind, string controlPath)
    {
        feed = new OnScreenControlFeed { Kind = kind };
        ControlPath = controlPath;
    }

    /// Whether a pointer holds it.
    public bool IsHeld => feed.PointerId is not null;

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
        Rest();
    }

    /// Puts the control back at rest and queues its resting value.
    private protected abstract void Rest();
}
