using Errata.Engine.Core;

namespace Errata.Engine.UI;

/// An on-screen stick: a press and drag move its <see cref="Handle"/> from the joystick's centre, up
/// to <see cref="MovementRange"/> reference units, and the deflection (a vector of length at most 1)
/// is fed to the input hub's on-screen gamepad at <see cref="ControlPath"/>, so bindings to that
/// gamepad control read it. Letting go centres it.
/// (Behaviour: to be written.)
public sealed class OnScreenJoystick : Component, IPointerDownTarget, IDragTarget, IPointerUpTarget
{
    public float MovementRange = 60f;
    public RectTransform? Handle;
    public string ControlPath = "leftStick";

    public void PointerDown(PointerEvent pointer) => throw new NotImplementedException();
    public void Drag(PointerEvent pointer) => throw new NotImplementedException();
    public void PointerUp(PointerEvent pointer) => throw new NotImplementedException();
}
