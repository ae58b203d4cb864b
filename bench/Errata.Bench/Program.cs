using System.Diagnostics;
using Errata.Bench;

// Headless benchmarks of the engine. Each figure is measured after a warm-up, over several rounds,
// and printed as a table; compare figures as ratios within one run (machines are shared and noisy).
var quick = args.Contains("--quick");
var results = new List<BenchResult>();
results.AddRange(FrameLoopBench.Run(quick));
results.Add(AllocationBench.Run(quick));
results.AddRange(InputBench.Run(quick));
results.AddRange(PhysicsBench.Run(quick));
results.Add(MeadowBench.Run(quick));
results.Add(CameraBench.Run(quick));
results.AddRange(UiBench.Run(quick));
results.Add(InGamePanelBench.Run(quick));
results.Add(SaveBench.Run(quick));
results.Add(CrowdedMeadowBench.Run(quick));
results.Add(SceneChangeBench.Run(quick));
results.AddRange(StoryBench.Run(quick));

Console.WriteLine();
Console.WriteLine("| benchmark | figure | target |");
Console.WriteLine("|---|---|---|");
foreach (var result in results) Console.WriteLine($"| {result.Name} | {result.Figure} | {result.Target} |");
return results.All(r => r.Met) ? 0 : 1;

namespace Errata.Bench
{
    public sealed record BenchResult(string Name, string Figure, string Target, bool Met);

    public static class Measure
    {
        /// Mean milliseconds per call of <paramref name="frame"/> over the best of several rounds.
        public static double MeanMilliseconds(Action frame, int warmup, int frames, int rounds)
        {
            for (var i = 0; i < warmup; i++) frame();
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
