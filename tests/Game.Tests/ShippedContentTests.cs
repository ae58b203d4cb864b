using Errata.Engine.Content;
using Errata.Engine.Core;
using Errata.Engine.Diagnostics;
using Errata.Engine.Scenes;
using Errata.Engine.Storage;

namespace Errata.Game.Tests;

/// The content the game ships: it passes the content check, and the boot scene hands over to the
/// persistent scene with its managers and the hero in place, whose scene loader opens the first
/// level beside it.
public sealed class ShippedContentTests : IDisposable
{
    private readonly ContentLibrary library = ShippedContent.NewLibrary();
    private readonly string folder = Path.Combine(Path.GetTempPath(), "errata-shipped-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void EveryContentFilePassesTheCheck() => Assert.Empty(library.CheckAll().Select(e => e.ToString()));

    [Fact]
    public void BootHandsOverToThePersistentSceneWhoseSceneLoaderOpensMeadowBesideIt()
    {
        using var log = Log.Capture();
        var world = new World();
        world.Facility<Storage>().Use(new StoragePaths(folder, folder));
        var director = world.Facility<SceneDirector>();
        director.Use(library);
        director.Load(library.FindScene("Boot")!);

        world.Step(1 / 60f);
        Assert.Equal(["Persistent", World.KeptAcrossScenesName], world.Scenes.Select(s => s.Name));
        Assert.True(world.FindEntity("MainPlayer").IsAlive());
        world.Step(1 / 60f);

        Assert.Equal(["Persistent", World.KeptAcrossScenesName, "Meadow"], world.Scenes.Select(s => s.Name));
        Assert.Same(library.LoadAsset<GameScene_SO>("scenes/Meadow"), SceneLoader.instance!.currentScene);
        Assert.Equal("Persistent", SceneLoader.instance.Entity.Scene!.Name);
        Assert.True(SaveFactory.instance.IsAlive());
        Assert.True(GameManager.instance.IsAlive());
        Assert.Equal("Managers", GameManager.instance.Entity.Name);
        Assert.Same(library.LoadAsset<BoolEvent_SO>("channels/TurnLever"), GameManager.instance.TurnLeverEvent_SO);
        Assert.True(AudioClipManager.instance.IsAlive());
        Assert.DoesNotContain(log.Entries, e => e.Level != LogLevel.Info);
    }
}
