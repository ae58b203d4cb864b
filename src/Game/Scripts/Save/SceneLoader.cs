using System.Numerics;
using Errata.Engine.Assets;
using Errata.Engine.Audio;
using Errata.Engine.Core;
using Errata.Engine.Diagnostics;
using Errata.Engine.Language;
using Errata.Engine.Scenes;
using Errata.Engine.Storage;
using Errata.Engine.Story;

namespace Errata.Game;

/// The one component that changes the level scene, reachable through <see cref="instance"/>. The
/// persistent scene it sits in stays loaded for the whole run; one level scene at a time is loaded
/// additively beside it and unloaded at the next change.
///
/// A scene change (<see cref="OnLoadRequestEvent"/>, heard on the transition channel) runs:
///   take control from the hero; [a level is current:] play <see cref="doorSound"/> through
///   <see cref="soundOutput"/> and fade to black (when the request fades),
///   request a save, wait <see cref="fadeDuration"/>, unload the current level; load the requested
///   level; once loaded: it becomes <see cref="currentScene"/>, request a load, teleport the hero
///   to <see cref="posToGo"/>, fade back (when the request fades), give control back, request a save.
/// The very first load has no current level, so it starts loading at once. In new-game mode no save
/// or load is requested around a change. A request while a change or an in-scene teleport runs
/// (<see cref="isLoading"/>) is dropped without a word. Requests the loader makes itself (start,
/// new game, before-boss, its own load) reach no other listener of the transition channel.
/// - Created: a live loader made earlier stops listening at once and its entity is destroyed at the
///   end of the frame; this one becomes <see cref="instance"/>. A run launched to try content
///   (<see cref="LaunchOptions.ContentTest"/>) switches on <see cref="isNewGame"/> and switches off
///   <see cref="loadSceneOnStart"/>, so it starts in the new-game scene with nothing loaded.
/// - Enabled: subscribes to the transition and before-boss channels and registers with the save
///   factory; then, with <see cref="loadSceneOnStart"/>, continues the saved game (<see cref="ContinueGame"/>);
///   in new-game mode, the new-game scene, then clears the settings store. Disabled: unsubscribes
///   and leaves the save factory. Without <see cref="loadSceneOnStart"/> (the shipped game, whose
///   title screen chooses), nothing loads until <see cref="ContinueGame"/> or <see cref="BeginNewGame"/>.
/// - Savable: stores the current scene and where the hero is to come back (under the hero's data
///   id): the arrival position of the latest accepted request, or the place of the save stone the
///   latest save was made at (<see cref="SaveHeroAt"/>). Loading takes the saved position together
///   with the saved scene only when that scene is a level (a known scene with a level asset of its
///   name, see <see cref="LevelScenes"/>), and then requests it (dropped while a change runs). Any
///   other saved scene is logged by the descriptor and the start scene and position stay.
/// - The player quitting (<see cref="QuitRequest.Quitting"/>) requests a save, as long as a level
///   is current and the run saves at all.
/// A listener that throws is logged and the change goes on, so control always comes back.
public sealed class SceneLoader : Component, ISavable
{
    private static readonly PerWorld<SceneLoader> current = new();

    /// The scene loader in use, in the current world (<see cref="World.Current"/>).
    public static SceneLoader? instance
    {
        get => current.Value;
        set => current.Value = value;
    }

    public VoidEvent_SO? LoadDataEvent;
    public VoidEvent_SO? SaveDataEvent;
    public SceneLoadEvent_SO? sceneLoadEvent;
    public FadeEvent_SO? fadeEvent;

    /// Arrival position of the latest accepted request; the content's value is the start position.
    public Vector3 posToGo;

    /// Scene of the latest accepted request; the content's value is the start scene.
    public GameScene_SO? sceneToLoad;

    /// Seconds of each fade and of the wait before unloading or teleporting.
    public float fadeDuration = 0.5f;

    /// Heard as a level is left through a door: a change away from a current level that fades.
    public AudioClip? doorSound;

    /// The mixer group <see cref="doorSound"/> plays through.
    public MixerGroup? soundOutput;

    /// The hero's data component; its data id keys the saved position.
    public PlayerData? playerData;

    public VoidEvent_SO? OverrideControlEvent_SO;
    public VoidEvent_SO? RegainControlEvent_SO;
    public Vector3Event_SO? TeleportEvent_SO;

    public bool loadSceneOnStart = true;

    /// The start scene and position as the content gave them, for a new game.
    private GameScene_SO? startScene;
    private Vector3 startPos;

    /// Where the next save puts the hero: the latest arrival position, or a save stone's place.
    private Vector3 savedPosition;

    private QuitRequest? quit;

    /// Every launch is a new game: start in the new-game scene, clear the settings store, and never
    /// request a save or a load around scene changes.
    public bool isNewGame;

    public GameScene_SO? NewGameScene;
    public Vector3 NewGamePos;
    public Vector3 beforeBossPosToGo;
    public GameScene_SO? beforeBossSceneToLoad;
    public VoidEvent_SO? goTOBeforeBossEvent_SO;

    /// The level scene now loaded; none until the first load completes.
    public GameScene_SO? currentScene;

    /// Fade flag of the latest accepted request.
    internal bool isFade;

    /// True from an accepted request (or the start of an in-scene teleport) until the hero has been
    /// placed and control given back.
    internal bool isLoading;

    /// The loaded scene made from <see cref="currentScene"/>; none when its load failed.
    private Scene? loadedScene;

    /// The level scene loaded now, a new one at every load (of the same level too); none before the
    /// first load completes, while a change unloads the old one, or when a load failed.
    public Scene? LoadedLevel => loadedScene;

    private SceneDirector Director => World!.Facility<SceneDirector>();

    /// The name of <see cref="currentScene"/>, or of <see cref="sceneToLoad"/> while there is none.
    public string SceneName => (currentScene ?? sceneToLoad)?.Name ?? "";

    /// Whether a scene change or an in-scene teleport runs (<see cref="isLoading"/>).
    public bool IsLoading => isLoading;

    protected override void OnCreated()
    {
        if (instance.IsAlive() && instance != this)
        {
            var previous = instance;
            previous.Enabled = false;
            previous.World?.Destroy(previous.Entity);
        }
        instance = this;
        (startScene, startPos, savedPosition) = (sceneToLoad, posToGo, posToGo);
        quit = World!.Facility<QuitRequest>();
        quit.Quitting += SaveOnQuit;
        if (World.Facility<LaunchOptions>().ContentTest)
        {
            isNewGame = true;
            loadSceneOnStart = false;
        }
        if (playerData is null) Log.Warning(Describe("playerData has no PlayerData; the hero's arrival position is neither saved nor loaded"));
        if (Entity.Get<DataId>() is null) Log.Warning(Describe("the entity has no DataId; its data id is empty"));
    }

    protected override void OnEnabled()
    {
        ListenWhileEnabled(sceneLoadEvent, OnLoadRequestEvent);
        ListenWhileEnabled(goTOBeforeBossEvent_SO, OnGoTOBeforeBossEvent);
        ((ISavable)this).RegisterSaveData();
        if (loadSceneOnStart) ContinueGame();
        if (isNewGame)
        {
            OnLoadRequestEvent(NewGameScene, NewGamePos, true);
            var storage = World!.Facility<Storage>();
            if (storage.IsConfigured) storage.Settings.DeleteAll();
        }
    }

    protected override void OnDisabled()
    {
        ((ISavable)this).UnregisterSaveData();
    }

    protected override void OnDestroyed() => quit?.Quitting -= SaveOnQuit;

    /// Goes on from the save: requests a load, which starts the saved scene at the saved position
    /// when there is one, then the start scene (dropped when the saved one is on its way).
    public void ContinueGame()
    {
        Raise(LoadDataEvent);
        OnLoadRequestEvent(sceneToLoad, posToGo, true);
    }

    /// Starts the content's start scene at its start position, as a new game does.
    public void BeginNewGame() => OnLoadRequestEvent(startScene, startPos, true);

    /// The next save puts the hero at <paramref name="position"/> (a save stone's place) instead of
    /// the latest arrival position; the next accepted request puts the arrival position back.
    public void SaveHeroAt(Vector3 position) => savedPosition = position;

    private void SaveOnQuit()
    {
        if (!isNewGame && currentScene is not null) Raise(SaveDataEvent);
    }

    /// Requests a change to <paramref name="scene"/>, arriving at <paramref name="pos"/>; dropped
    /// while a change or a teleport runs. A request naming no scene is logged and ignored.
    public void OnLoadRequestEvent(GameScene_SO? scene, Vector3 pos, bool fade)
    {
        if (isLoading) return;
        if (scene is null)
        {
            Log.Warning(Describe("a scene change was asked for no scene; it is ignored"));
            return;
        }
        sceneToLoad = scene;
        isLoading = true;
        posToGo = savedPosition = pos;
        isFade = fade;
        Raise(OverrideControlEvent_SO);
        if (currentScene is not null) StartRoutine(UnloadThenLoad());
        else StartLoading();
    }

    /// Reads the current level from disk again and puts it in place of the loaded one, for a content
    /// author to see an edit at once. The level's scene file, and the templates and assets it names,
    /// are checked first: when they have problems, each is logged as a warning
    /// "file:line:column: message", then one line says the level runs on as it was, and nothing
    /// changes. Otherwise the templates are read anew too; the game is saved, the old level unloaded
    /// and the new one loaded in the routine pass of the next frame (no frame runs between them),
    /// then the save is loaded into it, so levers, lights and story marks stay as they were. The
    /// translation tables are read again too. The hero, in the persistent scene, keeps its place, size, skills and speed; nothing fades and
    /// control stays with the player. In new-game mode nothing is saved or loaded around it. Nothing
    /// happens, after a warning, while a change or a teleport runs, while a story block runs (a
    /// conversation) or when no level is loaded.
    public void ReloadLevel()
    {
        if (isLoading || loadedScene is not { IsLoaded: true } level || currentScene?.sceneAsset is not { } asset || Director.Library is not { } library)
        {
            Log.Warning("no level to reload now (none is loaded, or a scene change runs)");
            return;
        }
        // A conversation's flowchart may be in the level: its control and panels would be left hanging.
        if (World!.FindAll<Flowchart>().Any(flowchart => flowchart.HasExecutingBlocks()))
        {
            Log.Warning($"level '{level.Name}' not reloaded while a story block runs; finish the conversation first");
            return;
        }
        var problems = library.CheckScene(level.Name);
        if (problems.Count > 0)
        {
            foreach (var problem in problems) Log.Warning(problem.ToString());
            Log.Warning($"level '{level.Name}' not reloaded: its files have problems (above); it runs on as it was");
            return;
        }
        library.ForgetTemplates();
        World.Facility<Texts>().Reread();
        isLoading = true;
        if (!isNewGame) Raise(SaveDataEvent);
        loadedScene = null;
        Director.UnloadAsync(level);
        Director.LoadAsync(asset, SceneLoadMode.Additive).Completed += FinishReload;
    }

    private void FinishReload(SceneOperation operation)
    {
        if (IsDestroyed) return;
        loadedScene = operation.Scene;
        if (!isNewGame) Raise(LoadDataEvent);
        isLoading = false;
        Log.Info($"level '{SceneName}' reloaded from {Director.Library!.ContentRoot}");
    }

    /// Starts <see cref="TeleportInScene"/> on this loader.
    public void TeleportTo(Vector3 pos, bool isFade) => StartRoutine(TeleportInScene(pos, isFade));

    /// Moves the hero inside the current level: fade to black (when <paramref name="isFade"/>), take
    /// control, wait <see cref="fadeDuration"/>, teleport, fade back, give control back. It does not
    /// look at <see cref="isLoading"/>, requests no save or load and leaves <see cref="posToGo"/>.
    public IEnumerator<Wait> TeleportInScene(Vector3 pos, bool isFade)
    {
        if (isFade) FadeToBlack();
        isLoading = true;
        Raise(OverrideControlEvent_SO);
        yield return Wait.Seconds(fadeDuration);
        RaiseTeleport(pos);
        if (isFade) FadeBack();
        isLoading = false;
        Raise(RegainControlEvent_SO);
    }

    public Vector3 GetPosToGo() => posToGo;

    /// Where the hero comes back to in the current level: the place of the save stone the latest
    /// save was made at in it, else the latest arrival position (the place the next save keeps).
    public Vector3 RespawnPosition => savedPosition;

    /// Whether the current level is the before-boss shortcut's scene. Descriptors are compared by
    /// the scene they name, so the scene restored from the save counts as the same scene as its asset.
    public bool InBeforeBossScene => beforeBossSceneToLoad?.sceneAsset is { } boss && boss == currentScene?.sceneAsset;

    /// To the point before the boss: an in-scene teleport when the current level is that scene
    /// (<see cref="InBeforeBossScene"/>), otherwise a scene change.
    public void OnGoTOBeforeBossEvent()
    {
        if (InBeforeBossScene) StartRoutine(TeleportInScene(beforeBossPosToGo, true));
        else OnLoadRequestEvent(beforeBossSceneToLoad, beforeBossPosToGo, true);
    }

    public string GetDataID() => Entity.Get<DataId>()?.id ?? "";

    public void SaveToData(GameData data)
    {
        data.SaveGameScene(currentScene);
        if (playerData is not null) data.characterPosDic.AddOrUpdate(playerData.GetDataID(), new SerializedVector3(savedPosition));
    }

    public void LoadFromData(GameData data)
    {
        var descriptor = data.LoadGameScene(LevelScenes());
        if (descriptor.sceneAsset is not null)
        {
            if (playerData is not null && data.characterPosDic.TryGetValue(playerData.GetDataID(), out var saved)) posToGo = savedPosition = saved.ToVector3();
            sceneToLoad = descriptor;
        }
        OnLoadRequestEvent(sceneToLoad, posToGo, true);
    }

    /// The known scenes a save may name: those with a level asset of their own name
    /// (assets/scenes/&lt;name&gt;.yaml) that names them, but the new-game scene, which no save is
    /// made in. Boot, the persistent scene and test scenes have no level asset, so a save naming
    /// one of them cannot load it as the level.
    private List<SceneAsset> LevelScenes()
    {
        if (Director.Library is not { } library) return [];
        return library.KnownScenes.Where(scene => scene != NewGameScene?.sceneAsset &&
            File.Exists(Path.Combine(library.ContentRoot, "assets", "scenes", scene.Name + ".yaml"))
            && library.LoadAsset<GameScene_SO>("scenes/" + scene.Name)?.sceneAsset?.Id == scene.Id).ToList();
    }

    private IEnumerator<Wait> UnloadThenLoad()
    {
        if (isFade)
        {
            if (doorSound is not null) World!.Facility<AudioPlayback>().PlayOnce(doorSound, 1f, soundOutput);
            FadeToBlack();
        }
        if (!isNewGame) Raise(SaveDataEvent);
        yield return Wait.Seconds(fadeDuration);
        if (loadedScene is { IsLoaded: true } scene)
        {
            loadedScene = null;
            yield return Wait.For(Director.UnloadAsync(scene));
        }
        StartLoading();
    }

    private void StartLoading() => Director.LoadAsync(sceneToLoad!.sceneAsset, SceneLoadMode.Additive).Completed += FinishLoading;

    /// Runs whatever the load's outcome: a level that failed to load still counts as current.
    private void FinishLoading(SceneOperation operation)
    {
        if (IsDestroyed) return;
        loadedScene = operation.Scene;
        currentScene = sceneToLoad;
        if (!isNewGame) Raise(LoadDataEvent);
        RaiseTeleport(posToGo);
        if (isFade) FadeBack();
        isLoading = false;
        Raise(RegainControlEvent_SO);
        if (!isNewGame) Raise(SaveDataEvent);
    }

    private void FadeToBlack()
    {
        if (fadeEvent is { } fade) Guarded(fade, () => fade.FadeIn(fadeDuration));
    }

    private void FadeBack()
    {
        if (fadeEvent is { } fade) Guarded(fade, () => fade.FadeOut(fadeDuration));
    }

    private void RaiseTeleport(Vector3 pos)
    {
        if (TeleportEvent_SO is { } teleport) Guarded(teleport, () => teleport.RaiseEvent(pos));
    }

    private void Raise(VoidEvent_SO? channel)
    {
        if (channel is not null) Guarded(channel, channel.RaiseEvent);
    }

    /// A listener that throws is logged; the raise's other listeners after it miss this raise.
    private void Guarded(DataAsset channel, Action raise)
    {
        try
        {
            raise();
        }
        catch (Exception e)
        {
            Log.Error(Describe($"a listener of {channel.Name} threw ({e.GetType().Name}: {e.Message}); the scene change goes on"));
        }
    }
}
