using System.Numerics;
using Errata.Engine.Core;
using Errata.Engine.Story;
using Errata.Engine.UI;
using Errata.Game;

namespace Errata.Bench;

/// The busiest headless Meadow frame: the hero with four copies of itself in the camera's target
/// group, two followers, the full in-game panel gathered for drawing every frame, and a story block
/// running (the persistent flowchart's answer to too many copies, waiting on its line). The copies'
/// limit is raised for the run so all four stay. Mean time and managed bytes per frame; the bytes of
/// a frame with bodies in contact include the physics library's own contact allocations, reported
/// by the physics benchmark apart from ours.
public static class CrowdedMeadowBench
{
    private const float Frame = 1f / 60f;

    public static BenchResult Run(bool quick)
    {
        var folder = Path.Combine(Path.GetTempPath(), "errata-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            var (world, keyboard) = MeadowBench.LoadMeadow(folder, out var library);
            var layer = world.Facility<UiLayer>();
            void Step()
            {
                world.Step(Frame);
                layer.Gather();
            }

            var meadow = world.FindEntity("Villager")!.Scene!;
            world.Spawn(library.LoadTemplate("Follower")!.Root, meadow).Transform.Position = new Vector3(-8, -2, 0);
            library.LoadTemplate("PlayerCopy")!.Root.Get<DuplicatePlayer>()!.maxCount = 8;
            world.FindEntity("MainPlayer")!.Get<DuplicatePlayer>()!.maxCount = 8;
            var duplicate = library.LoadAsset<VoidEvent_SO>("channels/DuplicatePlayer")!;
            for (var copy = 0; copy < 4; copy++)
            {
                duplicate.RaiseEvent();
                for (var i = 0; i < 80; i++) Step();
            }
            var copies = world.FindEntity("MainPlayer")!.Get<DuplicatePlayer>()!.targetGroup!.Count - 1;
            PersistentFlowchart.Flowchart!.ExecuteBlock(DuplicatePlayer.TOO_MANY_PLAYERS_MESSAGE);
            for (var i = 0; i < 240; i++) Step();

            var frames = quick ? 1_800 : 7_200;
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < frames; i++) Step();
            var bytes = (double)(GC.GetAllocatedBytesForCurrentThread() - before) / frames;
            var ms = Measure.MeanMilliseconds(Step, warmup: 0, frames: frames, rounds: quick ? 3 : 5);
            var followers = world.FindAll<FollowController>().Count;
            var running = PersistentFlowchart.Flowchart.HasExecutingBlocks();
            Console.WriteLine($"crowded meadow frame ({copies} copies, {followers} followers, block running: {running}): {ms:0.0000} ms/frame, {bytes:0.##} B/frame");
            return new BenchResult($"headless Meadow frame with {copies} hero copies, {followers} followers, the in-game panel gathered and a story block running",
                $"{ms:0.000} ms, {bytes:0.##} B", "at most 0.25 ms, 0 B", ms <= 0.25 && bytes == 0);
        }
        finally
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
    }
}
