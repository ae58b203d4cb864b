using Errata.Engine.Core;
using Errata.Engine.Diagnostics;
using Errata.Engine.Rendering;

namespace Errata.Game;

/// Feeds the character's animator every frame while <see cref="update"/> is on: "IsMoving" always,
/// "InputX" and "InputY" (the facing direction) only while there is movement input, so the character
/// keeps facing its last way at rest. A missing controller or animator logs one warning on the
/// first frame and leaves it idle.
public class ControllerVisual : Component
{
    public Controller? controller;
    public SpriteAnimator? animator;
    public bool update = true;

    public void StartUpdate() => update = true;

    public void StopUpdate() => update = false;

    protected override void OnFirstFrame()
    {
        if (controller is null) Log.Warning(Describe("controller has no Controller; it stands idle"));
        if (animator is null) Log.Warning(Describe("animator has no SpriteAnimator; it stands idle"));
    }

    protected override void EveryFrame()
    {
        if (!update || controller is null || animator is null) return;
        animator.SetBoolParameter("IsMoving", controller.GetIsMoving());
        if (MovementVectors.IsZero(controller.GetLastInput())) return;
        animator.SetFloatParameter("InputX", controller.GetInputX());
        animator.SetFloatParameter("InputY", controller.GetInputY());
    }
}
