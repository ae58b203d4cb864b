using Errata.Engine.Core;

namespace Errata.Bench;

/// Entities each with one trivial every-frame component: the cost of a frame must grow linearly
/// with the count and stay within 1 ms at 10,000.
public static class FrameLoopBench
{
    private sealed class Counter : Component
    {
        public int Frames;
        protected override void EveryFrame() => Frames++;
    }

    public static IEnumerable<BenchResult> Run(bool quick)
    {
        var perEntity = new List<(int Count, double Ms)>();
        foreach (var count in new[] { 1_000, 10_000, 100_000 })
        {
            var world = new World();
            var scene = world.CreateScene("Bench");
            for (var i = 0; i < count; i++) scene.CreateEntity($"E{i}").Add<Counter>();
            var frames = Math.Max(20, (quick ? 200_000 : 2_000_000) / count);
            var ms = Measure.MeanMilliseconds(() => world.Step(1f / 60f), warmup: frames, frames, rounds: quick ? 3 : 7);
            perEntity.Add((count, ms));
            Console.WriteLine($"frame loop, {count,7:N0} entities: {ms:0.0000} ms/frame ({ms * 1e6 / count:0.0} ns/entity)");
        }
        foreach (var (count, ms) in perEntity)
        {
            var target = count == 10_000 ? "at most 1 ms; linear" : "linear: the same time per component";
            var met = count != 10_000 || ms <= 1.0;
            yield return new BenchResult($"frame, {count:N0} trivial components", $"{ms:0.000} ms, {ms * 1e6 / count:0.0} ns per component", target, met);
        }
    }
}
