using Errata.Engine.Content;
using Errata.Engine.Core;
using Errata.Engine.Diagnostics;

namespace Errata.Engine.Scenes;

/// Loads and unloads a world's scenes from its content library (<see cref="Use"/>); reach it with
/// <c>world.Facility&lt;SceneDirector&gt;()</c>.
///
/// <see cref="LoadAsync"/> and <see cref="UnloadAsync(Scene)"/> only queue the work: it is carried
/// out in the routine pass of the next frame (step 6 of the frame; a request made during that pass
/// waits for the frame after), in the order asked, and the operation's completion is reported
/// right there, on the main thread. A single load first unloads every loaded scene except the
/// holder of entities kept across scenes (<see cref="World.KeptAcrossScenesName"/>); an additive
/// load adds beside. A scene that cannot be loaded (unknown, no library) logs an error and its
/// operation completes with no scene. <see cref="Load"/> does the same at once, for the host's
/// start scene.
public sealed class SceneDirector : IWorldFacility<SceneDirector>
{
    private readonly World world;
    private readonly List<SceneOperation> queued = [];
    private readonly List<SceneOperation> running = [];

    private SceneDirector(World world)
    {
        this.world = world;
        world.RoutinePass += RunDue;
    }

    public static SceneDirector Create(World world) => new(world);

    /// The content scenes are loaded from; null until <see cref="Use"/>.
    public ContentLibrary? Library { get; private set; }

    /// True while any asked operation is not done yet.
    public bool IsBusy => queued.Count > 0 || running.Count > 0;

    public void Use(ContentLibrary library) => Library = library;

    /// Queues a load of <paramref name="scene"/>; see the class summary for when it happens.
    public SceneOperation LoadAsync(SceneAsset? scene, SceneLoadMode mode = SceneLoadMode.Additive) =>
        Enqueue(new SceneOperation(scene, null, mode, isUnload: false, world.Clock.FrameCount));

    /// Queues the unload of a loaded scene (its entities are destroyed when it is carried out).
    public SceneOperation UnloadAsync(Scene scene) =>
        Enqueue(new SceneOperation(null, scene, SceneLoadMode.Additive, isUnload: true, world.Clock.FrameCount));

    /// Queues the unload of the latest loaded scene made from <paramref name="scene"/>.
    public SceneOperation UnloadAsync(SceneAsset scene) =>
        Enqueue(new SceneOperation(scene, null, SceneLoadMode.Additive, isUnload: true, world.Clock.FrameCount));

    /// Loads now; the host opens its start scene this way. Null (after an error line) when the
    /// scene cannot be loaded.
    public Scene? Load(SceneAsset scene, SceneLoadMode mode = SceneLoadMode.Single)
    {
        if (Library is null)
        {
            Log.Error($"cannot load scene '{scene.Name}': no content library in use");
            return null;
        }
        if (Library.KnownScenes.All(s => s.Id != scene.Id)) return Library.LoadScene(world, scene);
        if (mode == SceneLoadMode.Single)
            foreach (var loaded in world.Scenes.ToArray())
                if (loaded.Name != World.KeptAcrossScenesName) world.UnloadScene(loaded);
        return Library.LoadScene(world, scene);
    }

    /// The known scene asset a loaded scene was made from, or null.
    public SceneAsset? AssetOf(Scene scene) => Library?.KnownScenes.FirstOrDefault(s => s.Name == scene.Name);

    private SceneOperation Enqueue(SceneOperation operation)
    {
        queued.Add(operation);
        return operation;
    }

    private void RunDue()
    {
        if (queued.Count == 0) return;
        var frame = world.Clock.FrameCount;
        var due = 0;
        while (due < queued.Count && queued[due].AskedInFrame < frame) due++;
        if (due == 0) return;
        for (var i = 0; i < due; i++) running.Add(queued[i]);
        queued.RemoveRange(0, due);
        try
        {
            foreach (var operation in running) CarryOut(operation);
        }
        finally
        {
            running.Clear();
        }
    }

    private void CarryOut(SceneOperation operation)
    {
        if (!operation.IsUnload)
        {
            var loaded = operation.Asset is null ? NoScene() : Load(operation.Asset, operation.Mode);
            operation.Finish(loaded);
            return;
        }

        var scene = operation.Scene ?? world.Scenes.LastOrDefault(s => s.Name == operation.Asset?.Name);
        if (scene is null || !scene.IsLoaded)
        {
            Log.Warning($"scene '{scene?.Name ?? operation.Asset?.Name}' is not loaded; nothing to unload");
            operation.Finish(null);
            return;
        }
        world.UnloadScene(scene);
        operation.Finish(scene);
    }

    private static Scene? NoScene()
    {
        Log.Error("scene load asked for no scene");
        return null;
    }
}
