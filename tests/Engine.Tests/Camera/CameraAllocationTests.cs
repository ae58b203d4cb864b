/*
 * Runs a camera with group framing, confinement and shake for 200 frames to warm up, then 200 more
 * while counting what the thread allocates, which must be nothing. Each frame steps the world,
 * moving the eight members and the camera, and then asks for the view.
 */
using System.Numerics;
using Errata.Engine.Camera;
using Errata.Engine.Core;
using Errata.Engine.Tests.Physics;

namespace Errata.Engine.Tests.Camera;

/// A follow camera framing a moving group of eight, confined, shaking and snapped, allocates
/// nothing per frame once running.
public class CameraAllocationTests
{
    /// <summary>
    /// Moves its entity round an ellipse of 30 by 12, so the group's extent keeps changing; the
    /// phase spreads the members apart.
    /// </summary>
    private sealed class Circler : Component
    {
        public float Phase;

        protected override void EveryFrame()
        {
            var t = World!.Clock.Time + Phase;
            Transform.Position = new Vector3(MathF.Cos(t) * 30, MathF.Sin(t) * 12, 0);
        }
    }

    [Fact]
    public void A_confined_shaking_group_camera_allocates_nothing_per_frame()
    {
        var rig = new CameraRig(camera =>
        {
            camera.Add<TargetGroup>();
            camera.Add<CameraConfiner>();
            camera.Add<ImpulseSource>();
        });
        var group = rig.Camera.Entity.Get<TargetGroup>()!;
        (rig.Follow.Group, rig.Follow.Damping, rig.Follow.FrameGroup) = (group, 0.1f, true);
        var bounds = CameraRig.Box("Bounds", Vector2.Zero, new Vector2(60, 30));
        rig.Scene.Add(bounds.Entity);
        rig.Camera.Entity.Get<CameraConfiner>()!.BoundingCollider = bounds;
        for (var i = 0; i < 8; i++)
        {
            var member = new Entity($"Member {i}");
            member.Add<Circler>().Phase = i * 0.7f;
            // The second argument cycles through 1, 2 and 3, so the members do not all count
            // alike.
            group.Add(rig.Scene.Add(member).Transform, 1 + i % 3, 1);
        }
        var source = rig.Camera.Entity.Get<ImpulseSource>()!;
        void Frame(int i)
        {
            // A new impulse every tenth frame puts emitting inside the measured run as well.
            if (i % 10 == 0) source.Emit();
            rig.Step(1, 1f / 60);
            rig.View();
        }
        // One-time costs such as first calls and growing buffers must fall here, outside the
        // measurement.
        for (var i = 0; i < 200; i++) Frame(i);

        Assert.Equal(0, ThreadAllocations.During(() =>
        {
            for (var i = 0; i < 200; i++) Frame(i);
        }));
    }
}
