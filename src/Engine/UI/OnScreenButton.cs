using Errata.Engine.Core;

namespace Errata.Engine.UI;

/// An on-screen button that holds the input hub's on-screen gamepad control at
/// <see cref="ControlPath"/> down while a pointer presses it.
/// (Behaviour: to be written.)
public sealed class OnScreenButton : Component, IPointerDownTarget, IPointerUpTarget
{
    public string ControlPath = "buttonSouth";

    public void PointerDown(PointerEvent pointer) => throw new NotImplementedException();
    public void PointerUp(PointerEvent pointer) => throw new NotImplementedException();
}
