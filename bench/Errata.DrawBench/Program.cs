using System.Diagnostics;
using Errata;
using Errata.DrawBench;
using Errata.Engine.Diagnostics;

// Drawing benchmarks; they need a window:
//
//     xvfb-run -a -s "-screen 0 1280x720x24" dotnet run --project bench/Errata.DrawBench -c Release [-- --quick]
//
// 1. 2,000 random sprites through the engine's renderer (entities with SpriteRenderers, the
//    DrawList's sorting, the host's WorldDrawer) against the same sprites, already placed and
//    sorted, through bare SpriteBatch calls (target 1.3×).
// 2. Each shipped level's frame as the game makes it (tiles, sprites, lights, interface and its
//    texts) drawn as the window draws it against the same frame through bare SpriteBatch calls
//    prepared once (target 1.25× per level).
//
// Frames alternate between the two ways so both see the same machine load; the figure is the mean
// main-thread CPU time of the drawing code per frame (the driver's own threads and the time spent
// waiting for them are not counted, and presenting the frame is outside the measurement); the
// wall-clock time is printed beside it. Exit code 0 when every ratio meets its target.
// --sprites or --levels runs one alone (a process opens one window: the second runs in a process of
// its own); --pictures DIR writes each level's frame drawn both ways there.
if (!ThreadCpuTime.Available)
{
    Console.Error.WriteLine("drawing benchmark: the per-thread CPU clock is read on Linux only");
    return 1;
}
var quick = args.Contains("--quick");
var pictures = args.SkipWhile(arg => arg != "--pictures").Skip(1).FirstOrDefault();
// The game's own log lines would drown the tables: only what needs attention is shown.
using var log = Log.UseSinks(new ConsoleLogSink(LogLevel.Warning, Console.Out, Console.Error));
if (!args.Contains("--levels"))
{
    using var bench = new DrawBenchGame(sprites: 2_000, warmupFrames: quick ? 60 : 300, measuredFrames: quick ? 200 : 1_200);
    bench.Run();
    var sprites = bench.Report(Console.Out, target: 1.3);
    if (args.Contains("--sprites")) return sprites;
    Console.WriteLine();
    // MonoGame's desktop window cannot be opened a second time in one process.
    using var levels = Process.Start(Environment.ProcessPath!, [.. args, "--levels"]);
    levels.WaitForExit();
    return sprites | levels.ExitCode;
}
using (var bench = new LevelDrawBenchGame(warmupFrames: quick ? 60 : 200, measuredFrames: quick ? 200 : 800, pictures))
{
    bench.Run();
    return bench.Report(Console.Out, target: 1.25);
}
