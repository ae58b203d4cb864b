using Errata.Engine.Core;

namespace Errata.Bench;

/// Entities each with one trivial every-frame component: a frame must cost at most 1 ms at 10,000,
/// and grow linearly with the count. Linear is judged on the cost per component beyond the frame
/// of an empty world (the fixed cost of a frame): at 1,000 and at 100,000 it is at most 1.5× the
/// cost per component at 10,000.
public static class FrameLoopBench
{
    private const double LinearTolerance = 1.5;

    private sealed class Counter : Component
    {
        public int Frames;
        protected override void EveryFrame() => Frames++;
    }

    public static IEnumerable<BenchResult> Run(bool quick)
    {
        var rounds = quick ? 3 : 7;
        var empty = Frame(0, quick ? 20_000 : 200_000, rounds);
        var measured = new List<(int Count, double Ms, double NsEach)>();
        foreach (var count in new[] { 1_000, 10_000, 100_000 })
        {
            var ms = Frame(count, Math.Max(20, (quick ? 200_000 : 2_000_000) / count), rounds);
            var nsEach = (ms - empty) * 1e6 / count;
            measured.Add((count, ms, nsEach));
            Console.WriteLine($"frame loop, {count,7:N0} entities: {ms:0.0000} ms/frame ({nsEach:0.0} ns/entity beyond the empty frame's {empty * 1e6:0} ns)");
        }
        var reference = measured.Single(m => m.Count == 10_000).NsEach;
        foreach (var (count, ms, nsEach) in measured)
        {
            var figure = $"{ms:0.000} ms, {nsEach:0.0} ns per component beyond the empty frame ({empty * 1e6:0} ns)";
            if (count == 10_000)
                yield return new BenchResult("frame, 10,000 trivial components", figure, "at most 1 ms", ms <= 1.0);
            else
                yield return new BenchResult($"frame, {count:N0} trivial components", $"{figure}: {nsEach / reference:0.00}× the cost per component at 10,000",
                    $"linear: at most {LinearTolerance}× the cost per component at 10,000", nsEach <= LinearTolerance * reference);
        }
    }

    private static double Frame(int count, int frames, int rounds)
    {
        var world = new World();
        var scene = world.CreateScene("Bench");
        for (var i = 0; i < count; i++) scene.CreateEntity($"E{i}").Add<Counter>();
        return Measure.MeanMilliseconds(() => world.Step(1f / 60f), warmup: frames, frames, rounds);
    }
}
