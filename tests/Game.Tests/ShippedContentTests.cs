using Errata.Engine.Content;
using Errata.Engine.Core;
using Errata.Engine.Diagnostics;
using Errata.Engine.Physics;
using Errata.Engine.Scenes;

namespace Errata.Game.Tests;

/// The content the game ships: it passes the content check, and the boot scene hands over to the
/// persistent scene with its managers in place, which opens the first level beside itself.
public sealed class ShippedContentTests : IDisposable
{
    private readonly ContentLibrary library = ShippedContent.NewLibrary();

    /// As the host does: the project's physics settings name the layers scenes use.
    public ShippedContentTests() => PhysicsSettings.LoadFrom(library);

    public void Dispose()
    {
        GameManager.instance = null;
        AudioClipManager.instance = null;
        GameInput.Instance = null;
    }

    [Fact]
    public void EveryContentFilePassesTheCheck() => Assert.Empty(library.CheckAll().Select(e => e.ToString()));

    [Fact]
    public void BootHandsOverToThePersistentSceneWhichOpensMeadowBesideIt()
    {
        using var log = Log.Capture();
        var world = new World();
        var director = world.Facility<SceneDirector>();
        director.Use(library);
        director.Load(library.FindScene("Boot")!);

        world.Step(1 / 60f);
        Assert.Equal(["Persistent", World.KeptAcrossScenesName], world.Scenes.Select(s => s.Name));
        world.Step(1 / 60f);

        Assert.Equal(["Persistent", World.KeptAcrossScenesName, "Meadow"], world.Scenes.Select(s => s.Name));
        Assert.True(world.FindEntity("MainPlayer").IsAlive());
        Assert.True(GameManager.instance.IsAlive());
        Assert.Equal("Managers", GameManager.instance.Entity.Name);
        Assert.Same(library.LoadAsset<BoolEvent_SO>("channels/TurnLever"), GameManager.instance.TurnLeverEvent_SO);
        Assert.True(AudioClipManager.instance.IsAlive());
        Assert.DoesNotContain(log.Entries, e => e.Level != LogLevel.Info);
    }
}
