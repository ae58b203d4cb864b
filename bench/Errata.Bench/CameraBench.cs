using System.Numerics;
using Errata.Engine.Camera;
using Errata.Engine.Core;
using Errata.Engine.Physics;
using Errata.Engine.Rendering;

namespace Errata.Bench;

/// A follow camera on a target group of 8 moving members, damped, framing them, shaking (a new
/// impulse every 10 frames) and confined by a box, its view made for 1280x720 every frame. The
/// update's cost is the frame with the camera minus the same frame (members, box) without it; the view (framing,
/// confinement, pixel snap) is timed on its own. Target: 0 B per frame.
public static class CameraBench
{
    private const float Frame = 1f / 60f;
    private static readonly Vector2 Screen = new(1280, 720);

    private sealed class Circler : Component
    {
        public float Phase;

        protected override void EveryFrame()
        {
            var t = World!.Clock.Time + Phase;
            Transform.Position = new Vector3(MathF.Cos(t) * 30, MathF.Sin(t) * 12, 0);
        }
    }

    public static BenchResult Run(bool quick)
    {
        var frames = quick ? 20_000 : 100_000;
        var rounds = quick ? 3 : 5;
        var (withCamera, camera, source) = Build(withCamera: true);
        var (without, _, _) = Build(withCamera: false);
        var frame = 0;
        void Step()
        {
            if (frame++ % 10 == 0) source!.Emit();
            withCamera.Step(Frame);
        }
        void Bare() => without.Step(Frame);
        void View() => camera!.View(Screen);

        for (var i = 0; i < 1_000; i++) Step();
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < frames; i++)
        {
            Step();
            View();
        }
        var bytes = (double)(GC.GetAllocatedBytesForCurrentThread() - before) / frames;
        var stepMs = Measure.MeanMilliseconds(Step, warmup: 1_000, frames: frames, rounds: rounds);
        var bareMs = Measure.MeanMilliseconds(Bare, warmup: 1_000, frames: frames, rounds: rounds);
        var viewMs = Measure.MeanMilliseconds(View, warmup: 1_000, frames: frames, rounds: rounds);
        var updateNs = Math.Max(0, (stepMs - bareMs) * 1e6);
        var viewNs = viewMs * 1e6;
        Console.WriteLine($"camera, group of 8 and a confiner: update {updateNs:0} ns, view {viewNs:0} ns, {bytes:0.##} B/frame");
        return new BenchResult("follow camera update, group of 8 (damped, framed, shaking) and a confiner; its view for the window",
            $"update {updateNs:0} ns + view {viewNs:0} ns; {bytes:0.##} B per frame", "0 B", bytes == 0);
    }

    private static (World, WorldCamera?, ImpulseSource?) Build(bool withCamera)
    {
        var world = new World();
        var scene = world.CreateScene("Bench");
        var members = new List<Transform>();
        for (var i = 0; i < 8; i++)
        {
            var member = new Entity($"Member {i}");
            member.Add<Circler>().Phase = i * 0.7f;
            members.Add(scene.Add(member).Transform);
        }
        // Both worlds hold the bounding box, so the physics world steps in both.
        var bounds = new Entity("WorldBoundary");
        var box = bounds.Add<ColliderBox>();
        (box.Size, box.Trigger) = (new Vector2(60, 30), true);
        scene.Add(bounds);
        if (!withCamera) return (world, null, null);

        var entity = new Entity("Camera");
        var camera = entity.Add<WorldCamera>();
        var group = entity.Add<TargetGroup>();
        for (var i = 0; i < members.Count; i++) group.Add(members[i], 1 + i % 3, 1);
        var follow = entity.Add<FollowCamera>();
        (follow.Group, follow.Damping, follow.FrameGroup) = (group, 0.1f, true);
        entity.Add<CameraConfiner>().BoundingCollider = box;
        var source = entity.Add<ImpulseSource>();
        scene.Add(entity);
        return (world, camera, source);
    }
}
