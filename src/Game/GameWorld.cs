using Errata.Engine.Content;
using Errata.Engine.Core;
using Errata.Engine.Diagnostics;
using Errata.Engine.Physics;
using Errata.Engine.Rendering;
using Errata.Engine.Scenes;
using Errata.Engine.Storage;

namespace Errata.Game;

/// Builds the world a run of the game plays in, the same way at the start, at every restart and in
/// tests that play the game as shipped: a new world (current from now on) with the content's physics
/// and drawing settings and the storage on the given folders; then what the caller adds (the launch
/// options, the host's input feed, a safe area); then the stored language (see
/// <see cref="GameLanguage"/>); then the start scene, loaded at once. Null, after
/// an error line, when the start scene does not load; that world is ended.
public static class GameWorld
{
    /// The scene a run starts in, and every restart.
    public const string BootScene = "Boot";

    public static World? Start(ContentLibrary library, StoragePaths folders, string startScene = BootScene, Action<World>? prepare = null)
    {
        var world = new World();
        PhysicsSettings.LoadFrom(library).ApplyTo(world);
        world.Facility<DrawList>().Use(RenderingSettings.ReadFrom(library));
        world.Facility<Storage>().Use(folders);
        prepare?.Invoke(world);
        GameLanguage.Start(world, library);
        var director = world.Facility<SceneDirector>();
        director.Use(library);
        if (library.FindScene(startScene) is { } scene && director.Load(scene) is not null) return world;
        Log.Error($"scene '{startScene}' did not load from {library.ContentRoot}: nothing to run");
        world.Dispose();
        return null;
    }
}
