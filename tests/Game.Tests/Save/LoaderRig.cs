using System.Numerics;
using Errata.Engine.Content;
using Errata.Engine.Core;
using Errata.Engine.Physics;
using Errata.Engine.Scenes;

namespace Errata.Game.Tests.Save;

/// A scene loader in a <see cref="SaveRig"/> world (storage in a temporary folder, a save factory on
/// the rig's save and load channels), with three small level scenes of a fixture content folder:
/// LevelA, LevelB and Boss, each with a scene asset of the same name under assets/scenes, and two
/// scenes that are no level (Boot, and Title whose scene asset has another name). Every
/// channel the loader raises or hears is journaled (<see cref="SceneChangeJournal"/>, frames from
/// 0). Frames last 1/60 s.
internal sealed class LoaderRig : IDisposable
{
    public readonly SaveRig Save = new();
    public readonly ContentLibrary Library;
    public readonly SceneLoadEvent_SO Doors = new();
    public readonly FadeEvent_SO Fade = new();
    public readonly VoidEvent_SO TakeControl = new(), GiveControl = new(), BeforeBoss = new();
    public readonly Vector3Event_SO Teleport = new();
    private readonly SceneChangeJournal journal;

    public LoaderRig()
    {
        var content = Path.Combine(Save.Root, "content");
        foreach (var level in new[] { "LevelA", "LevelB", "Boss" })
        {
            Write(content, $"scenes/{level}.yaml", $"entities:\n  - name: {level}Ground\n");
            Write(content, $"assets/scenes/{level}.yaml", $"type: GameScene_SO\nsceneAsset: {{ scene: {level} }}\n");
        }
        // Scenes that are no level: Boot has no level asset, Title's asset has another name.
        Write(content, "scenes/Boot.yaml", "entities:\n  - name: BootLoader\n");
        Write(content, "scenes/Title.yaml", "entities:\n  - name: TitleScreen\n");
        Write(content, "assets/scenes/TitleLevel.yaml", "type: GameScene_SO\nsceneAsset: { scene: Title }\n");
        Library = new ContentLibrary(content, GameContentTypes.Registry());
        World.Facility<SceneDirector>().Use(Library);
        journal = new SceneChangeJournal(World, Doors, Fade, TakeControl, GiveControl, Save.SaveChannel, Save.LoadChannel, Teleport);
    }

    public World World => Save.World;

    /// The journal's lines so far.
    public List<string> Journal => journal.Lines;

    public void ClearJournal() => journal.Clear();

    public GameScene_SO Level(string name) => Library.LoadAsset<GameScene_SO>("scenes/" + name)!;

    /// The hero ("MainPlayer", data id "MainPlayer", with a body and its PlayerData) and the loader on
    /// an entity of its own (data id "SceneLoader"), set up with this rig's channels, the start scene
    /// LevelA at (1, 2, 0), the new-game scene LevelB at (3, 4, 0) and the before-boss point
    /// Boss (9, 9, 0); <paramref name="configure"/> changes fields before it enters the scene.
    /// Add the save factory first: it must hear the loader's first requests.
    public SceneLoader AddLoader(Action<SceneLoader>? configure = null)
    {
        var hero = new Entity("MainPlayer");
        var body = hero.Add<PhysicsBody>();
        body.GravityScale = 0;
        hero.Add<DataId>().id = "MainPlayer";
        var playerData = hero.Add<PlayerData>();
        playerData.rb = body;
        Save.Scene.Add(hero);

        var entity = new Entity("SceneLoader");
        entity.Add<DataId>().id = "SceneLoader";
        var loader = entity.Add<SceneLoader>();
        loader.LoadDataEvent = Save.LoadChannel;
        loader.SaveDataEvent = Save.SaveChannel;
        loader.sceneLoadEvent = Doors;
        loader.fadeEvent = Fade;
        loader.OverrideControlEvent_SO = TakeControl;
        loader.RegainControlEvent_SO = GiveControl;
        loader.TeleportEvent_SO = Teleport;
        loader.goTOBeforeBossEvent_SO = BeforeBoss;
        loader.playerData = playerData;
        loader.sceneToLoad = Level("LevelA");
        loader.posToGo = new Vector3(1, 2, 0);
        loader.NewGameScene = Level("LevelB");
        loader.NewGamePos = new Vector3(3, 4, 0);
        loader.beforeBossSceneToLoad = Level("Boss");
        loader.beforeBossPosToGo = new Vector3(9, 9, 0);
        configure?.Invoke(loader);
        Save.Scene.Add(entity);
        return loader;
    }

    /// Steps <paramref name="frames"/> frames, journaling a change of the loaded levels after each.
    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            World.Step(1 / 60f);
            journal.AfterFrame();
        }
    }

    /// Steps until the journal's last line is <paramref name="line"/>, at most 300 frames.
    public void StepUntil(string line)
    {
        for (var i = 0; i < 300 && (Journal.Count == 0 || Journal[^1] != line); i++) Step();
        Assert.Equal(line, Journal[^1]);
    }

    private static void Write(string root, string path, string text)
    {
        var full = Path.Combine(root, path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
    }

    public void Dispose()
    {
        Save.Dispose();
    }
}
