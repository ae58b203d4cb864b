/*
 * Measures whether a settled world allocates managed memory. Run fills a world with Busy
 * components, whose first frame starts two endless or very long routines and one delayed call
 * each, steps it until start-up work is over, then divides the thread's allocated bytes by the
 * frames stepped. The result passes only at exactly zero.
 */
using Errata.Engine.Core;

namespace Errata.Bench;

/// Managed bytes allocated per steady-state frame with every-frame components, routines waiting on
/// frames, seconds and conditions, and delayed calls pending. Target: 0 B.
public static class AllocationBench
{
    private sealed class Busy : Component
    {
        public int Frames;
        protected override void EveryFrame() => Frames++;
        protected override void EveryPhysicsStep() => Frames++;

        /// <summary>
        /// Both 10,000-second waits must outlast the run, so they stay pending throughout: even the
        /// full run is 10,300 steps of 1/60 s, about 172 s.
        /// </summary>
        protected override void OnFirstFrame()
        {
            StartRoutine(EveryOtherFrame());
            StartRoutine(Sleep());
            CallLater(nameof(Later), 10_000f);
        }

        public void Later() => Frames = 0;

        private IEnumerator<Wait> EveryOtherFrame()
        {
            while (true)
            {
                yield return Wait.Frame;
                yield return Wait.PhysicsStep;
            }
        }

        private IEnumerator<Wait> Sleep()
        {
            yield return Wait.Seconds(10_000f);
        }
    }

    public static BenchResult Run(bool quick)
    {
        var world = new World();
        var scene = world.CreateScene("Bench");
        for (var i = 0; i < 1_000; i++) scene.CreateEntity($"E{i}").Add<Busy>();
        // Unmeasured steps, so first-frame work and the starting of routines stay out of the
        // figure.
        for (var i = 0; i < 300; i++) world.Step(1f / 60f);

        var frames = quick ? 1_000 : 10_000;
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < frames; i++) world.Step(1f / 60f);
        var perFrame = (double)(GC.GetAllocatedBytesForCurrentThread() - before) / frames;
        Console.WriteLine($"steady-state allocation: {perFrame:0.##} B/frame ({world.Routines.Count} routines, {world.DelayedCalls.Count} delayed calls)");
        return new BenchResult("allocation per steady frame (1,000 components, 2,000 routines, 1,000 delayed calls)", $"{perFrame:0.##} B", "0 B", perFrame == 0);
    }
}
