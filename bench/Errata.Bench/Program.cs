using System.Diagnostics;
using Errata.Bench;

// Headless benchmarks of the engine. Each figure is measured after a warm-up, over several rounds,
// and printed as a table; compare figures as ratios within one run (machines are shared and noisy).
// Names given on the command line (such as "Physics" or "Meadow") run only the benchmarks whose
// class name contains one of them.
var quick = args.Contains("--quick");
var only = args.Where(a => !a.StartsWith("--")).ToArray();
var benches = new (string Name, Func<IEnumerable<BenchResult>> Run)[]
{
    (nameof(FrameLoopBench), () => FrameLoopBench.Run(quick)),
    (nameof(AllocationBench), () => [AllocationBench.Run(quick)]),
    (nameof(InputBench), () => InputBench.Run(quick)),
    (nameof(PhysicsBench), () => PhysicsBench.Run(quick)),
    (nameof(MeadowBench), () => [MeadowBench.Run(quick)]),
    (nameof(LevelsBench), () => LevelsBench.Run(quick)),
    (nameof(CameraBench), () => [CameraBench.Run(quick)]),
    (nameof(UiBench), () => UiBench.Run(quick)),
    (nameof(InGamePanelBench), () => [InGamePanelBench.Run(quick)]),
    (nameof(SaveBench), () => [SaveBench.Run(quick)]),
    (nameof(CrowdedMeadowBench), () => [CrowdedMeadowBench.Run(quick)]),
    (nameof(SceneChangeBench), () => [SceneChangeBench.Run(quick)]),
    (nameof(StoryBench), () => StoryBench.Run(quick)),
};
var results = new List<BenchResult>();
foreach (var (name, run) in benches)
    if (only.Length == 0 || only.Any(o => name.Contains(o, StringComparison.OrdinalIgnoreCase))) results.AddRange(run());

Console.WriteLine();
Console.WriteLine("| benchmark | goal | figure | verdict |");
Console.WriteLine("|---|---|---|---|");
foreach (var result in results) Console.WriteLine($"| {result.Name} | {result.Target} | {result.Figure} | {(result.Met ? "met" : "NOT MET")} |");
return results.All(r => r.Met) ? 0 : 1;

namespace Errata.Bench
{
    public sealed record BenchResult(string Name, string Figure, string Target, bool Met);

    public static class Measure
    {
        /// The runtime recompiles hot code in the background a while after it starts running; the
        /// warm-up lasts at least this long so the timed rounds run the final code.
        private static readonly TimeSpan WarmupTime = TimeSpan.FromMilliseconds(300);

        /// Mean milliseconds per call of <paramref name="frame"/> over the best of several rounds,
        /// after at least <paramref name="warmup"/> calls and <see cref="WarmupTime"/> of warm-up.
        public static double MeanMilliseconds(Action frame, int warmup, int frames, int rounds)
        {
            var warming = Stopwatch.StartNew();
            for (var i = 0; i < warmup || warming.Elapsed < WarmupTime; i++) frame();
            var best = double.MaxValue;
            for (var round = 0; round < rounds; round++)
            {
                var watch = Stopwatch.StartNew();
                for (var i = 0; i < frames; i++) frame();
                best = Math.Min(best, watch.Elapsed.TotalMilliseconds / frames);
            }
            return best;
        }
    }
}
