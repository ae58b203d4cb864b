using System.Numerics;
using Errata.Engine.Content;
using Errata.Engine.Core;
using Errata.Engine.Input;
using Errata.Engine.Physics;
using Errata.Engine.Scenes;
using Errata.Engine.Storage;
using Errata.Game;

namespace Errata.Bench;

/// A headless frame of the Meadow level (logic and physics) with the hero running back and forth
/// and whoever follows it: mean time and managed bytes per frame. The intro is marked as told, so
/// its conversation never stops the hero. Targets 0.25 ms and 0 B; the bytes include what the
/// physics library allocates inside its own step (the physics benchmark separates our layer's
/// share). <see cref="LevelsBench"/> does the same in every level, with jumps.
public static class MeadowBench
{
    private const float Frame = 1f / 60f;
    private const int Turn = 90;

    public static BenchResult Run(bool quick)
    {
        var folder = Path.Combine(Path.GetTempPath(), "errata-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            var (world, keyboard) = LoadMeadow(folder, out _, introTold: true);
            var hub = world.Facility<InputHub>();
            var frame = 0;
            void Step()
            {
                // Hold right, then left, turning every Turn frames, so the hero never rests.
                if (frame % Turn == 0) hub.Queue(keyboard, (frame / Turn) % 2 == 0 ? "d" : "a", new Vector2(1, 0));
                if (frame % Turn == Turn - 1) hub.Queue(keyboard, (frame / Turn) % 2 == 0 ? "d" : "a", Vector2.Zero);
                world.Step(Frame);
                frame++;
            }

            var frames = quick ? 1_800 : 7_200;
            for (var i = 0; i < 4 * Turn; i++) Step();
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < frames; i++) Step();
            var bytes = (double)(GC.GetAllocatedBytesForCurrentThread() - before) / frames;
            var ms = Measure.MeanMilliseconds(Step, warmup: 0, frames: frames, rounds: quick ? 3 : 5);
            var followers = world.FindAll<FollowController>().Count;
            Console.WriteLine($"meadow frame (hero running, {followers} follower(s)): {ms:0.0000} ms/frame, {bytes:0.##} B/frame");
            return new BenchResult($"headless Meadow frame, hero running, {followers} follower(s)", $"{ms:0.000} ms, {bytes:0.##} B", "at most 0.25 ms, 0 B", ms <= 0.25 && bytes == 0);
        }
        finally
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
    }

    internal static (World, InputDevice) LoadMeadow(string folder) => LoadMeadow(folder, out _);

    /// The persistent scene and the Meadow beside it; with <paramref name="introTold"/> the
    /// Meadow's intro is marked as told before it loads, so its trigger stays away.
    internal static (World, InputDevice) LoadMeadow(string folder, out ContentLibrary library, bool introTold = false)
    {
        var root = ContentRoot.Find(AppContext.BaseDirectory)
            ?? throw new DirectoryNotFoundException("no content folder above " + AppContext.BaseDirectory);
        library = new ContentLibrary(root, GameContentTypes.Registry());
        var world = new World();
        PhysicsSettings.LoadFrom(library).ApplyTo(world);
        world.Facility<Storage>().Use(new StoragePaths(folder, folder));
        if (introTold) world.Facility<Storage>().Settings.SetInt("Meadow.Intro", 1);
        var keyboard = world.Facility<InputHub>().Connect(DeviceKind.Keyboard);
        // As at start: the persistent scene (managers, input, the title screen), whose title's
        // continue opens Meadow beside it.
        var director = world.Facility<SceneDirector>();
        director.Use(library);
        director.Load(library.FindScene("Persistent")!);
        world.Step(Frame);
        PassTitle(world);
        return (world, keyboard);
    }

    /// Continues past the title screen as its "继续" does and runs frames until the level stands
    /// and the title has gone, so none of its work is measured.
    internal static void PassTitle(World world)
    {
        var title = world.FindEntity("UI_Title")?.Get<TitleScreen>() ?? throw new InvalidOperationException("the persistent scene has no title screen");
        title.Continue();
        for (var i = 0; i < 120 && title.IsShown; i++) world.Step(Frame);
        if (title.IsShown || SceneLoader.instance?.currentScene is null) throw new InvalidOperationException("no level stands after the title");
    }
}
