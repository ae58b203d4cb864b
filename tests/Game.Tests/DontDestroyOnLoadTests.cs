/*
 * Checks what survives World.UnloadScene. One test unloads a scene holding a marked entity, with a
 * child and a manager, beside an unmarked lamp; the other marks an entity that is itself a child.
 * Both start from a fresh World with a Level1 scene, made in the constructor for each test and
 * disposed after it.
 */
using Errata.Engine.Core;
using Errata.Engine.Diagnostics;
using Errata.Game;

namespace Errata.Game.Tests;

public sealed class DontDestroyOnLoadTests : IDisposable
{
    private readonly World world = new();
    private readonly Scene level;

    public DontDestroyOnLoadTests() => level = world.CreateScene("Level1");

    public void Dispose() => world.Dispose();

    [Fact]
    public void Marked_entity_outlives_the_unload_of_the_scene_it_was_made_in()
    {
        var lever = new BoolEvent_SO();
        var services = new Entity("Services");
        services.Add<DontDestroyOnLoad>();
        var manager = services.Add<GameManager>();
        manager.TurnLeverEvent_SO = lever;
        new Entity("Child").SetParent(services);
        level.Add(services);
        var lamp = level.CreateEntity("Lamp");

        world.UnloadScene(level);
        world.Step(1 / 60f);
        // Raised only after the unload, so a true LeverIsOn shows that the surviving manager still
        // hears its channel.
        lever.RaiseEvent(true);

        Assert.Equal(World.KeptAcrossScenesName, services.Scene!.Name);
        Assert.True(services.IsAlive());
        Assert.True(services.FindChild("Child").IsAlive());
        Assert.False(lamp.IsAlive());
        Assert.Same(services, world.FindEntity("Services"));
        Assert.True(manager.LeverIsOn());
    }

    [Fact]
    public void Marked_child_is_moved_to_the_root_with_a_warning()
    {
        var parent = level.CreateEntity("Parent");
        var child = new Entity("Child");
        child.Add<DontDestroyOnLoad>();
        // Opened before SetParent and UnloadScene, so the single expected line covers the warnings
        // of both.
        using var log = Log.Capture();

        child.SetParent(parent);
        world.UnloadScene(level);

        Assert.Equal(["[Warning] 'Child' is kept across scenes only as a root entity; it is moved to the root"], log.Lines);
        Assert.Null(child.Parent);
        Assert.True(child.IsAlive());
        Assert.False(parent.IsAlive());
    }
}
