/*
 * Tests that a CameraController turns a raised teleport into a camera jump and a raised shake
 * request into one impulse, with an unwired damped camera beside it for comparison. The
 * constructor puts both cameras in the rig's scene and runs three frames before a test begins. A
 * test raises a channel, reads what changes within that call (impulse count, subscribers), then
 * steps the rig so that the cameras move, and reads positions and log lines. The missing-field
 * test builds a second controller of its own and keeps the first one disabled.
 */
using System.Numerics;
using Errata.Engine.Camera;
using Errata.Engine.Core;
using Errata.Engine.Diagnostics;
using Errata.Game.Tests.Player;

namespace Errata.Game.Tests.Camera;

/// A hero on a wide floor, and two damped follow cameras on it: "Camera" wired through a
/// CameraController to the hero's teleport channel and a shake channel, "Plain" not.
[Collection(SharedHeroLibrary.Name)]
public sealed class CameraControllerTests : IDisposable
{
    private readonly HeroRig rig = new();
    private readonly VoidEvent_SO shake = new();
    private readonly CameraController controller;
    private readonly FollowCamera wired, plain;

    public CameraControllerTests()
    {
        wired = FollowingCamera("Camera");
        plain = FollowingCamera("Plain");
        var entity = wired.Entity;
        var impulses = entity.Add<ImpulseSource>();
        // The fields are filled before the entity joins the scene, because the controller warns
        // about an empty one when it is created there.
        controller = entity.Add<CameraController>();
        (controller.TeleportEvent_SO, controller.followCamera, controller.impulseSource, controller.CameraShakeEvent_SO) = (rig.Teleport, wired, impulses, shake);
        rig.Scene.Add(entity);
        rig.Scene.Add(plain.Entity);
        rig.Step(3);
    }

    public void Dispose() => rig.Dispose();

    private FollowCamera FollowingCamera(string name)
    {
        var follow = new Entity(name).Add<FollowCamera>();
        (follow.Target, follow.Damping) = (rig.Hero.Entity, 0.2f);
        return follow;
    }

    private static Vector2 At(Component camera) => new(camera.Transform.Position.X, camera.Transform.Position.Y);

    private Vector2 Hero => new(rig.Hero.Transform.Position.X, rig.Hero.Transform.Position.Y);

    [Fact]
    public void A_teleport_makes_the_camera_jump_to_the_hero_instead_of_gliding()
    {
        using var log = Log.Capture();
        rig.Teleport.RaiseEvent(new Vector3(30, 0, 0));
        rig.Step();

        Assert.Equal(Hero, At(wired));
        Assert.InRange(At(plain).X, 1, 29); // gliding there
        Assert.Equal(["[Info] (30, 0, 0)"], log.Lines);

        rig.Teleport.RaiseEvent(new Vector3(-30, 0, 0));
        rig.Step();
        Assert.Equal(Hero, At(wired));
    }

    [Fact]
    public void A_shake_request_emits_one_impulse_and_a_disabled_controller_hears_neither_channel()
    {
        var impulses = rig.World.Facility<CameraImpulses>();
        shake.RaiseEvent();
        // No step has run yet: the impulse is emitted inside RaiseEvent itself.
        Assert.Equal(1, impulses.Count);
        rig.Step();
        Assert.InRange(Hero.Y - At(wired).Y, 0.1f, 0.2f); // shaken downwards, by up to the source's 0.2 units

        controller.Enabled = false;
        Assert.Null(shake.OnEventRaised);
        // Other listeners stay on the teleport channel, so its delegate is not null and has to be
        // searched for this controller.
        Assert.Null(rig.Teleport.OnEventRaised!.GetInvocationList().FirstOrDefault(d => d.Target == controller));

        controller.Enabled = true;
        // Thirty frames let the first impulse run out, so a count of 1 is the new one; a double
        // subscription would give 2.
        rig.Step(30);
        shake.RaiseEvent();
        Assert.Equal(1, impulses.Count); // subscribed once again, not twice
    }

    public static TheoryData<Action<CameraController>, string, bool, bool> MissingFields() => new()
    {
        { c => c.TeleportEvent_SO = null, "TeleportEvent_SO has no channel; the camera glides after teleports", false, true },
        { c => c.followCamera = null, "followCamera has no FollowCamera; the camera glides after teleports", false, true },
        { c => c.CameraShakeEvent_SO = null, "CameraShakeEvent_SO has no channel; it hears no shake requests", true, false },
        { c => c.impulseSource = null, "impulseSource has no ImpulseSource; shake requests do nothing", true, false },
    };

    [Theory]
    [MemberData(nameof(MissingFields))]
    public void A_missing_field_is_reported_once_when_created_and_switches_off_only_what_it_carries(Action<CameraController> clear, string message, bool jumps, bool shakes)
    {
        // Both controllers would emit into the same world's impulses, so the first one, left on,
        // would make every row look shaken.
        controller.Enabled = false;
        using var log = Log.Capture();
        var entity = new Entity("Second Camera");
        var follow = entity.Add<FollowCamera>();
        (follow.Target, follow.Damping) = (rig.Hero.Entity, 1);
        var second = entity.Add<CameraController>();
        (second.TeleportEvent_SO, second.followCamera, second.impulseSource, second.CameraShakeEvent_SO) = (rig.Teleport, follow, entity.Add<ImpulseSource>(), shake);
        clear(second);
        rig.Scene.Add(entity);
        rig.Step();
        // Switching off and on again must not repeat the warning; the exact log comparison below
        // would show a second one.
        second.Enabled = false;
        second.Enabled = true;

        shake.RaiseEvent();
        rig.Teleport.RaiseEvent(new Vector3(5, 0, 0));
        var shaking = rig.World.Facility<CameraImpulses>().Count > 0;
        rig.Step();

        Assert.Equal([$"[Warning] CameraController on 'Second Camera': {message}", "[Info] (5, 0, 0)"], log.Lines);
        Assert.Equal(shakes, shaking);
        // With a damping of 1, one frame of gliding falls well short of 4.9, so passing it means a
        // jump to 5.
        Assert.Equal(jumps, At(follow).X > 4.9f);
    }
}
