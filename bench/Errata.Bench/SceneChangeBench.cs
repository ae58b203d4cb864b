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

/// Scene changes through the shipped scene loader on every route of the game: through every door
/// of every level to where it leads (so each way between two levels is taken, there and back, and
/// the new game's way into the Meadow, taken once: no door leads back), headless with a save folder in a temporary directory. The
/// first change is the world's first (cold: the loading code runs for the first time in this
/// world, and for the first time in the process when the benchmark runs alone) and is timed like
/// the others. Each change is asked for through the door channel as a door asks; the frames of the
/// fade to black and the half-second wait are stepped untimed, then every frame from the one that
/// asks for the unload until the new level is loaded and the hero placed is timed: the unload, the
/// additive load, the load and save requests around it, the teleport. When a door's level is not
/// the current one, the hero is first taken there, untimed. All routes are taken two or six times;
/// the figures are the first change, the mean and the worst; target at most 50 ms each.
public static class SceneChangeBench
{
    private const float Frame = 1f / 60f;

    /// Every door of every level: the level it is in, the level it leads to and where it puts the hero.
    private static List<(GameScene_SO From, GameScene_SO To, Vector3 Arrival)> Routes(ContentLibrary library)
    {
        var routes = new List<(GameScene_SO, GameScene_SO, Vector3)>();
        var levels = Directory.GetFiles(Path.Combine(library.ContentRoot, "assets", "scenes"), "*.yaml")
            .Select(file => library.LoadAsset<GameScene_SO>("scenes/" + Path.GetFileNameWithoutExtension(file))!)
            .OrderBy(level => level.Name, StringComparer.Ordinal).ToList();
        foreach (var level in levels)
        {
            using var world = new World();
            var scene = library.LoadScene(world, level.sceneAsset!.Name);
            if (scene is null) continue;
            foreach (var door in scene.AllEntities(includeInactive: true).Select(entity => entity.Get<SceneTransition>()).OfType<SceneTransition>())
                if (door.sceneToGo is { } to && levels.Contains(to)) routes.Add((level, to, door.positionToGo));
        }
        return routes;
    }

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
            var waitFrames = (int)MathF.Round(loader.fadeDuration / Frame) - 1;
            // Read in worlds of their own; the next frame makes this world the current one again.
            var routes = Routes(library);
            world.Step(Frame);
            // The scene restored from a save is another descriptor of the same scene.
            bool In(GameScene_SO level) => loader.currentScene?.sceneAsset == level.sceneAsset;
            // The routes from the level the game starts in first, so the world's first change is timed.
            routes = routes.OrderBy(route => In(route.From) ? 0 : 1).ToList();

            double Change(GameScene_SO to, Vector3 arrival)
            {
                doors.RaiseLoadRequestEvent(to, arrival, true);
                for (var i = 0; i < waitFrames; i++) world.Step(Frame);
                var watch = Stopwatch.StartNew();
                var frames = 0;
                while (!In(to) || loader.IsLoading)
                {
                    world.Step(Frame);
                    if (++frames > 10) throw new InvalidOperationException($"the change to {to.Name} did not finish");
                }
                return watch.Elapsed.TotalMilliseconds;
            }

            var times = new List<double>();
            var rounds = quick ? 2 : 6;
            for (var round = 0; round < rounds; round++)
                foreach (var (from, to, arrival) in routes)
                {
                    if (!In(from))
                    {
                        // The new game's scene is only ever the first: no door leads back to it.
                        if (!routes.Any(route => route.To == from)) continue;
                        Change(from, routes.First(route => route.To == from).Arrival);
                        for (var j = 0; j < 10; j++) world.Step(Frame);
                    }
                    times.Add(Change(to, arrival));
                    for (var j = 0; j < 10; j++) world.Step(Frame);
                }
            var first = times[0];
            var firstRoute = $"{routes[0].From.Name} to {routes[0].To.Name}";
            var mean = times.Average();
            var worst = times.Max();
            Log.UseSinks(new ConsoleLogSink());
            Console.WriteLine($"scene change beyond the fade wait, {routes.Count} routes: first ({firstRoute}) {first:0.00} ms, {mean:0.00} ms mean, {worst:0.00} ms worst over {times.Count} changes");
            return new BenchResult($"scene change through every door of every level ({routes.Count} routes), beyond the fade wait (unload, additive load, load and save requests, teleport), the world's first change included",
                $"first (cold, {firstRoute}) {first:0.00} ms; {mean:0.00} ms mean, {worst:0.00} ms worst of {times.Count}", "at most 50 ms each", worst <= 50);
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
