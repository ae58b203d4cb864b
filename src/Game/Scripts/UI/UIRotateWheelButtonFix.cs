using System.Numerics;
using Errata.Engine.Core;
using Errata.Engine.UI;

namespace Errata.Game;

/// Keeps a skill-wheel button upright however the wheel turns (its world rotation is reset after
/// every frame), and lets a press on the button start turning the wheel at once: the press switches
/// off the pointer's drag threshold and takes back the button's claim on it, so no click follows.
public sealed class UIRotateWheelButtonFix : Component, IPointerDownTarget
{
    protected override void AfterEveryFrame() => Transform.EulerAngles = Vector3.Zero;

    public void PointerDown(PointerEvent pointer)
    {
        pointer.UseDragThreshold = false;
        pointer.Pressed = null;
    }
}
