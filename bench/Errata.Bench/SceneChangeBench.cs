using System.Diagnostics;
using System.Numerics;
using Errata.Engine.Content;
using Errata.Engine.Core;
using Errata.Engine.Diagnostics;
using Errata.Engine.Physics;
using Errata.Engine.Scenes;
using Errata.Engine.Storage;
using Errata.Game;

namespace Errata.Bench;

/// Scene changes through the shipped scene loader, Meadow to the Workshop draft and back, headless
/// with a save folder in a temporary directory. Each change is asked for through the door channel;
/// the frames of the fade to black and the half-second wait are stepped untimed, then every frame
/// from the one that asks for the unload until the new level is loaded and the hero placed is
/// timed: the unload, the additive load, the load and save requests around it, the teleport. The
/// figure is the mean and the worst of those sums per change; target at most 50 ms.
public static class SceneChangeBench
{
    private const float Frame = 1f / 60f;

    public static BenchResult Run(bool quick)
    {
        var folder = Path.Combine(Path.GetTempPath(), "errata-bench-change-" + Guid.NewGuid().ToString("N"));
        Log.UseSinks();
        try
        {
            var root = ContentRoot.Find(AppContext.BaseDirectory)
                ?? throw new DirectoryNotFoundException("no content folder above " + AppContext.BaseDirectory);
            var library = new ContentLibrary(root, GameContentTypes.Registry());
            var world = new World();
            // Worlds of earlier benchmarks must not hand their savables to this world's save factory;
            // an empty frame makes this world the current one first (run alone, there is no other).
            world.Step(Frame);
            SaveFactory.instance = null;
            SceneLoader.instance = null;
            PhysicsSettings.LoadFrom(library).ApplyTo(world);
            world.Facility<Storage>().Use(new StoragePaths(folder, folder));
            var director = world.Facility<SceneDirector>();
            director.Use(library);
            director.Load(library.FindScene("Persistent")!);
            world.Step(Frame);
            MeadowBench.PassTitle(world);
            for (var i = 0; i < 30; i++) world.Step(Frame);

            var loader = SceneLoader.instance!;
            var doors = library.LoadAsset<SceneLoadEvent_SO>("channels/SceneLoad")!;
            var meadow = library.LoadAsset<GameScene_SO>("scenes/Meadow")!;
            var workshop = library.LoadAsset<GameScene_SO>("scenes/Workshop")!;
            var waitFrames = (int)MathF.Round(loader.fadeDuration / Frame) - 1;

            double Change(GameScene_SO to, Vector3 arrival)
            {
                doors.RaiseLoadRequestEvent(to, arrival, true);
                for (var i = 0; i < waitFrames; i++) world.Step(Frame);
                var watch = Stopwatch.StartNew();
                var frames = 0;
                while (loader.currentScene != to || loader.IsLoading)
                {
                    world.Step(Frame);
                    if (++frames > 10) throw new InvalidOperationException($"the change to {to.Name} did not finish");
                }
                return watch.Elapsed.TotalMilliseconds;
            }

            var changes = quick ? 10 : 40;
            var times = new List<double>();
            for (var i = 0; i < changes + 4; i++)
            {
                var ms = i % 2 == 0 ? Change(workshop, new Vector3(3, -2, 0)) : Change(meadow, new Vector3(-9, -2, 0));
                if (i >= 4) times.Add(ms);
                for (var j = 0; j < 10; j++) world.Step(Frame);
            }
            var mean = times.Average();
            var worst = times.Max();
            Log.UseSinks(new ConsoleLogSink());
            Console.WriteLine($"scene change beyond the fade wait: {mean:0.00} ms mean, {worst:0.00} ms worst over {times.Count} changes");
            return new BenchResult("scene change Meadow ↔ Workshop beyond the fade wait (unload, additive load, load and save requests, teleport)",
                $"{mean:0.00} ms mean, {worst:0.00} ms worst", "at most 50 ms", worst <= 50);
        }
        finally
        {
            Log.UseSinks(new ConsoleLogSink());
            SceneLoader.instance = null;
            SaveFactory.instance = null;
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
    }
}
