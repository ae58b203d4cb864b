using System.Numerics;
using Errata.Engine.Camera;
using Errata.Engine.Core;
using Errata.Engine.Diagnostics;

namespace Errata.Game;

/// Connects the follow camera to the game: after a teleport of the hero the camera jumps to it
/// instead of gliding (its damping is cancelled for one update), and a shake request emits one
/// impulse from the impulse source. Listens to both channels while enabled. A missing channel or
/// reference is reported once, when created, and only switches off what it carries.
public class CameraController : Component
{
    public Vector3Event_SO? TeleportEvent_SO;
    public FollowCamera? followCamera;
    public ImpulseSource? impulseSource;
    public VoidEvent_SO? CameraShakeEvent_SO;

    /// Teleport handler; the position is not used.
    public void OnTeleport(Vector3 position) => followCamera?.CancelDamping();

    public void OnCameraShakeEvent() => impulseSource?.Emit();

    protected override void OnCreated()
    {
        if (TeleportEvent_SO is null) Warn(nameof(TeleportEvent_SO), "channel", "the camera glides after teleports");
        if (followCamera is null) Warn(nameof(followCamera), "FollowCamera", "the camera glides after teleports");
        if (CameraShakeEvent_SO is null) Warn(nameof(CameraShakeEvent_SO), "channel", "it hears no shake requests");
        if (impulseSource is null) Warn(nameof(impulseSource), "ImpulseSource", "shake requests do nothing");
    }

    protected override void OnEnabled()
    {
        ListenWhileEnabled(CameraShakeEvent_SO, OnCameraShakeEvent);
        ListenWhileEnabled(TeleportEvent_SO, OnTeleport);
    }

    private void Warn(string field, string what, string consequence) =>
        Log.Warning(Describe($"{field} has no {what}; {consequence}"));
}
