using System.Numerics;
using Errata.Engine.Content;
using Errata.Engine.Core;
using Errata.Engine.Input;
using Errata.Engine.Storage;
using Errata.Engine.Story;

namespace Errata.Game.Tests;

/// The game as shipped, started headless as the host starts it (<see cref="GameWorld"/>: the boot
/// scene, which hands over to the persistent scene and its title screen, whose "继续" has the
/// scene loader open the saved level or the Meadow), with a keyboard and a mouse to play it and its
/// own content library and storage folders. <see cref="Restart"/> starts it again on the same folders, as the host does; disposing
/// it ends its world and deletes the folders.
/// <c>contentRoot</c> names another content folder to play instead (a copy a test edits).
public sealed class ShippedGame(string? contentRoot = null) : IDisposable
{
    public const float FrameSeconds = 1f / 60f;

    private readonly string folder = Path.Combine(Path.GetTempPath(), "errata-game-" + Guid.NewGuid().ToString("N"));

    public ContentLibrary Library { get; } = contentRoot is null ? ShippedContent.NewLibrary() : new ContentLibrary(contentRoot, GameContentTypes.Registry());

    public World World { get; private set; } = null!;

    public InputHub Hub => World.Facility<InputHub>();

    public InputDevice Keyboard { get; private set; } = null!;

    public InputDevice Mouse { get; private set; } = null!;

    public SettingsStore Settings => World.Facility<Storage>().Settings;

    /// The data folder, where the save folder goes.
    public string DataFolder => Path.Combine(folder, "data");

    public StoragePaths Folders => new(Path.Combine(folder, "config"), DataFolder);

    public Entity Hero => World.FindEntity("MainPlayer")!;

    public Vector3 HeroAt => Hero.Transform.Position;

    /// The level the scene loader has open.
    public string CurrentLevel => SceneLoader.instance!.currentScene!.sceneAsset!.Name;

    /// The highest the hero has been since <see cref="WatchJumps"/>.
    public float Highest { get; private set; }

    /// Runs after every frame <see cref="Step"/> runs.
    public event Action? Stepped;

    /// Starts the game and runs <paramref name="frames"/> frames, a second unless told, by which
    /// the first level stands. <paramref name="prepare"/> runs on the new world before its first
    /// scene loads (a settings value, say); <paramref name="contentTest"/> starts it as the command
    /// line's content test does. The title screen is passed first, as a player passes it
    /// (<see cref="PassTitle"/>), unless <paramref name="passTitle"/> is off: the game then stays at
    /// the title for those frames.
    public ShippedGame Start(Action<World>? prepare = null, bool contentTest = false, int frames = 60, bool passTitle = true)
    {
        World = GameWorld.Start(Library, Folders, prepare: world =>
        {
            world.Facility<LaunchOptions>().ContentTest = contentTest;
            var hub = world.Facility<InputHub>();
            Keyboard = hub.Connect(DeviceKind.Keyboard);
            Mouse = hub.Connect(DeviceKind.Mouse);
            hub.Queue(Mouse, "position", new Vector2(640, 700));
            prepare?.Invoke(world);
        }) ?? throw new InvalidOperationException("the shipped game did not start");
        if (passTitle && !contentTest) PassTitle();
        Step(frames);
        return this;
    }

    /// Starts the game again on the same folders, as the host's restart does: the settings are
    /// saved, the world ends and a new one starts, passing the title unless <paramref name="passTitle"/> is off.
    public ShippedGame Restart(Action<World>? prepare = null, int frames = 60, bool passTitle = true)
    {
        Settings.Flush();
        World.Dispose();
        return Start(prepare, frames: frames, passTitle: passTitle);
    }

    /// The title screen, once the persistent scene stands.
    public TitleScreen Title => World.FindEntity("UI_Title")!.Get<TitleScreen>()!;

    private bool TitleShown => World.FindEntity("UI_Title")?.Get<TitleScreen>() is { IsShown: true };

    /// Waits for the title screen (at most 10 frames), continues as its "继续" does and runs
    /// frames until the level stands (at most 60), while the title dissolves over it. Without a
    /// save that begins at the Meadow and, unlike a new game, keeps whatever the test put in the
    /// settings.
    public void PassTitle()
    {
        for (var i = 0; i < 10 && !TitleShown; i++) Step();
        if (!TitleShown) throw new InvalidOperationException("the title screen did not show");
        Title.Continue();
        for (var i = 0; i < 60 && SceneLoader.instance!.currentScene is null; i++) Step();
        if (SceneLoader.instance!.currentScene is null) throw new InvalidOperationException("no level stands after the title");
    }

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            World.Step(FrameSeconds);
            if (World.FindEntity("MainPlayer") is { } hero) Highest = MathF.Max(Highest, hero.Transform.Position.Y);
            Stepped?.Invoke();
        }
    }

    /// Starts watching the hero's jumps from where it stands now, the height returned.
    public float WatchJumps() => Highest = HeroAt.Y;

    public void Hold(string key, bool down) => Hub.Queue(Keyboard, key, down ? 1f : 0f);

    /// Holds a key for some frames, then lets it go and waits five.
    public void Walk(string key, int frames)
    {
        Hold(key, true);
        Step(frames);
        Hold(key, false);
        Step(5);
    }

    /// Presses a key for one frame and lets it go for one.
    public void Tap(string key)
    {
        Hold(key, true);
        Step();
        Hold(key, false);
        Step();
    }

    /// Presses Enter until no story block of any flowchart runs (at most 100 presses), then waits
    /// a few frames for control to come back.
    public void FinishConversations()
    {
        for (var i = 0; i < 100 && World.FindAll<Flowchart>().Any(flowchart => flowchart.HasExecutingBlocks()); i++)
        {
            Tap("enter");
            Step(3);
        }
        Step(5);
    }

    public void MouseTo(float x, float y)
    {
        Hub.Queue(Mouse, "position", new Vector2(x, y));
        Step();
    }

    public void MouseButton(bool down)
    {
        Hub.Queue(Mouse, "leftButton", down ? 1f : 0f);
        Step();
    }

    public void Click(float x, float y)
    {
        MouseTo(x, y);
        MouseButton(down: true);
        MouseButton(down: false);
    }

    /// Asks the scene loader for a level, arriving at a point, and runs the change to its end.
    public void GoTo(string level, Vector2 arrival)
    {
        SceneLoader.instance!.OnLoadRequestEvent(Library.LoadAsset<GameScene_SO>($"scenes/{level}")!, new Vector3(arrival, 0), false);
        FinishSceneChange();
    }

    /// Walks until the level changes (at most 240 frames) and runs the change to its end.
    public void WalkThroughDoor(string key)
    {
        var before = CurrentLevel;
        Hold(key, true);
        for (var i = 0; i < 240 && CurrentLevel == before && !SceneLoader.instance!.IsLoading; i++) Step();
        Hold(key, false);
        FinishSceneChange();
    }

    /// Runs frames until the scene loader is done (at most 300), then ten more.
    private void FinishSceneChange()
    {
        for (var i = 0; i < 300 && SceneLoader.instance!.IsLoading; i++) Step();
        Step(10);
    }

    public void Dispose()
    {
        World.Dispose();
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }
}
