using System.Numerics;
using Errata.Engine.Content;
using Errata.Engine.Core;
using Errata.Engine.Storage;
using Errata.Engine.UI;
using Errata.Game;

namespace Errata.DrawBench;

/// The shipped game as the window runs it, stepped here without drawing: the boot scene in a fresh
/// data folder, the title passed by its continue (with the Meadow's opening conversation marked as
/// told, so the frame is one of play), then any level entered through the doors channel at one of its
/// arrival points, where the hero stands. The interface is laid out on the benchmark's screen with
/// the window's text measure, as the window feeds it.
internal sealed class ShippedLevels : IDisposable
{
    private const float Frame = 1f / 60f;

    /// Each level with one of its doors' arrival points.
    public static readonly (string Name, Vector3 Arrival)[] All =
    [
        ("Meadow", new(-5, -2, 0)),
        ("Workshop", new(3, -2, 0)),
        ("Cavern", new(16, -2, 0)),
        ("MirrorHall", new(-9, -2, 0)),
        ("Core", new(-14, -2, 0)),
    ];

    private readonly string folder = Directory.CreateTempSubdirectory("errata-drawbench-").FullName;
    private readonly ContentLibrary library;

    public ShippedLevels(ITextMeasure textMeasure, Vector2 screen)
    {
        var root = ContentRoot.Find(AppContext.BaseDirectory)
            ?? throw new DirectoryNotFoundException("no content folder above " + AppContext.BaseDirectory);
        library = new ContentLibrary(root, GameContentTypes.Registry());
        var folders = new StoragePaths(Path.Combine(folder, "config"), Path.Combine(folder, "data"));
        World = GameWorld.Start(library, folders, prepare: world =>
        {
            world.Facility<Storage>().Settings.SetInt("Meadow.Intro", 1);
            world.Facility<UiLayer>().TextMeasure = textMeasure;
            world.Facility<UiScreen>().Size = screen;
        }) ?? throw new InvalidOperationException("the boot scene did not load");
        Step(2);
        var title = World.FindEntity("UI_Title")?.Get<TitleScreen>() ?? throw new InvalidOperationException("the persistent scene has no title screen");
        title.Continue();
        for (var i = 0; i < 300 && (title.IsShown || SceneLoader.instance?.currentScene is null); i++) World.Step(Frame);
        if (title.IsShown || SceneLoader.instance?.currentScene is null) throw new InvalidOperationException("no level stands after the title");
    }

    public World World { get; }

    /// Brings the hero to <paramref name="name"/> (a door's way when another level stands), then
    /// runs <paramref name="settleFrames"/> frames so the arrival's fade, camera and interface rest.
    public void Enter(string name, Vector3 arrival, int settleFrames)
    {
        var level = library.LoadAsset<GameScene_SO>("scenes/" + name) ?? throw new InvalidOperationException($"no level {name}");
        var loader = SceneLoader.instance!;
        if (loader.currentScene != level)
        {
            library.LoadAsset<SceneLoadEvent_SO>("channels/SceneLoad")!.RaiseLoadRequestEvent(level, arrival, true);
            for (var i = 0; i < 600 && (loader.currentScene != level || loader.IsLoading); i++) World.Step(Frame);
            if (loader.currentScene != level) throw new InvalidOperationException($"the change to {name} did not finish");
        }
        Step(settleFrames);
    }

    private void Step(int frames)
    {
        for (var i = 0; i < frames; i++) World.Step(Frame);
    }

    public void Dispose()
    {
        World.Dispose();
        Directory.Delete(folder, recursive: true);
    }
}
