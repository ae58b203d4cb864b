using Errata.DrawBench;

// Drawing benchmark: 2,000 sprites through the engine's renderer (entities with SpriteRenderers,
// the DrawList's sorting, the host's WorldDrawer) against the same sprites, already placed and
// sorted, through bare SpriteBatch calls. It needs a window:
//
//     xvfb-run -a -s "-screen 0 1280x720x24" dotnet run --project bench/Errata.DrawBench -c Release
//
// Frames alternate between the two ways so both see the same machine load; the figure is the mean
// main-thread CPU time of the drawing code per frame (the driver's own threads and the time spent
// waiting for them are not counted, and presenting the frame is outside the measurement); the
// wall-clock time is printed beside it. Exit code 0 when the ratio is at most the target.
if (!ThreadCpuTime.Available)
{
    Console.Error.WriteLine("drawing benchmark: the per-thread CPU clock is read on Linux only");
    return 1;
}
var quick = args.Contains("--quick");
using var bench = new DrawBenchGame(sprites: 2_000, warmupFrames: quick ? 60 : 300, measuredFrames: quick ? 200 : 1_200);
bench.Run();
return bench.Report(Console.Out, target: 1.3);
