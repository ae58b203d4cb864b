using System.Numerics;
using Errata.Engine.Core;
using Errata.Engine.Diagnostics;
using Errata.Engine.Input;
using Errata.Engine.Scenes;
using Errata.Game;

namespace Errata.Bench;

/// A headless frame (logic and physics) in each shipped level with the hero running back and forth
/// and jumping as it runs: the game starts as the Meadow benchmark starts, then each level is
/// entered through the doors channel at one of its doors' arrival points. Per level: mean time and
/// managed bytes per frame, everything the frame does included (the physics library's own bytes
/// too). Targets: at most 0.25 ms and 0 B in every level. Then the game's own record, as the walk
/// left it, is saved as the game saves it: at most 5 ms a save.
public static class LevelsBench
{
    private const float Frame = 1f / 60f;
    private const int Hop = 45;

    /// Each level with a door's arrival point and the way from it that leads away from the doors
    /// (the hero runs six units that way and back).
    private static readonly (string Level, Vector3 Arrival, string Away, string Back)[] Levels =
    [
        ("Meadow", new(-5, -2, 0), "d", "a"),
        ("Workshop", new(3, -2, 0), "a", "d"),
        ("Cavern", new(16, -2, 0), "a", "d"),
        ("MirrorHall", new(-9, -2, 0), "d", "a"),
        ("Core", new(-14, -2, 0), "d", "a"),
    ];

    public static IEnumerable<BenchResult> Run(bool quick)
    {
        var folder = Path.Combine(Path.GetTempPath(), "errata-bench-levels-" + Guid.NewGuid().ToString("N"));
        var results = new List<BenchResult>();
        try
        {
            var (world, keyboard) = MeadowBench.LoadMeadow(folder, out var library, introTold: true);
            var hub = world.Facility<InputHub>();
            var doors = library.LoadAsset<SceneLoadEvent_SO>("channels/SceneLoad")!;
            var loader = SceneLoader.instance!;
            var frame = 0;
            var (away, back) = ("d", "a");
            var start = 0f;
            var heading = "";
            Transform? hero = null;
            void Hold(string key)
            {
                if (heading != "") hub.Queue(keyboard, heading, Vector2.Zero);
                hub.Queue(keyboard, key, new Vector2(1, 0));
                heading = key;
            }
            void Step()
            {
                // Runs away from the doors until six units from the arrival, then back to it, and
                // taps jump every Hop frames.
                var travelled = MathF.Abs(hero!.Position.X - start);
                if (heading != away && travelled < 0.5f) Hold(away);
                else if (heading != back && travelled > 6) Hold(back);
                if (frame % Hop == 10) hub.Queue(keyboard, "space", new Vector2(1, 0));
                if (frame % Hop == 12) hub.Queue(keyboard, "space", Vector2.Zero);
                world.Step(Frame);
                frame++;
            }

            var frames = quick ? 1_800 : 7_200;
            foreach (var (name, arrival, awayKey, backKey) in Levels)
            {
                (away, back) = (awayKey, backKey);
                var level = library.LoadAsset<GameScene_SO>("scenes/" + name)!;
                if (loader.currentScene != level)
                {
                    if (heading != "") hub.Queue(keyboard, heading, Vector2.Zero);
                    Log.UseSinks();
                    doors.RaiseLoadRequestEvent(level, arrival, true);
                    for (var i = 0; i < 300 && (loader.currentScene != level || loader.IsLoading); i++) world.Step(Frame);
                    Log.UseSinks(new ConsoleLogSink());
                    if (loader.currentScene != level) throw new InvalidOperationException($"the change to {name} did not finish");
                }
                hero = world.FindEntity(PlayerController.HERO_NAME)!.Transform;
                start = arrival.X;
                (frame, heading) = (0, "");
                // The first seconds in a level hold one-off work (a story line on arrival hides the
                // on-screen controls and shows them again; lists grow to their size): warmed past.
                for (var i = 0; i < 20 * Hop; i++) Step();
                var before = GC.GetAllocatedBytesForCurrentThread();
                for (var i = 0; i < frames; i++) Step();
                var bytes = (double)(GC.GetAllocatedBytesForCurrentThread() - before) / frames;
                var ms = Measure.MeanMilliseconds(Step, warmup: 0, frames: frames, rounds: quick ? 3 : 5);
                var stayed = loader.currentScene == level && !loader.IsLoading;
                var figure = $"{ms:0.000} ms, {bytes:0.##} B" + (stayed ? "" : " (the hero left the level: not a steady frame)");
                Console.WriteLine($"{name} frame (hero running and jumping): {figure}");
                results.Add(new BenchResult($"headless {name} frame, hero running and jumping", figure, "at most 0.25 ms, 0 B", stayed && ms <= 0.25 && bytes == 0));
            }

            // The game's own record after a walk through every level: what each level's savables
            // and the story hold, written as the game writes it.
            var factory = SaveFactory.instance!;
            Log.UseSinks();
            var saves = quick ? 200 : 1_000;
            var saveMs = Measure.MeanMilliseconds(factory.Save, warmup: saves / 4, frames: saves, rounds: quick ? 3 : 5);
            Log.UseSinks(new ConsoleLogSink());
            var record = Directory.EnumerateFiles(folder, "data.sav", SearchOption.AllDirectories).Select(f => new FileInfo(f).Length).FirstOrDefault();
            Console.WriteLine($"save write of the game's record ({record} B file): {saveMs:0.000} ms/save");
            results.Add(new BenchResult($"save write of the game's own record after the walk through every level ({record:N0} B file)", $"{saveMs:0.000} ms", "at most 5 ms", record > 0 && saveMs <= 5));
        }
        finally
        {
            Log.UseSinks(new ConsoleLogSink());
            SceneLoader.instance = null;
            SaveFactory.instance = null;
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
        return results;
    }
}
