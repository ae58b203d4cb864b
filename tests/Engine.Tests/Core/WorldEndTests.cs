/*
 * Checks what is left of a world once it is disposed, and which world counts as the current one
 * before and after that. Hook order is read from a Journal that the recorders write to, and small
 * counting types show how often a call or a disposal happened. The tests with two worlds rely on a
 * new or stepped world becoming the current one, which decides where PerWorld reads and writes.
 */
using Errata.Engine.Core;
using Errata.Engine.Tests.Core.Fixtures;

namespace Errata.Engine.Tests.Core;

/// Ending a world: every scene unloads (the last loaded first) with its destroy hooks, nothing of it
/// stays alive or reachable through per-world values, and it runs nothing more.
public class WorldEndTests
{
    /// <summary>
    /// Counts its disposals instead of just noting one, so that a second disposal would show.
    /// </summary>
    private sealed class HeldResource : IWorldFacility<HeldResource>, IDisposable
    {
        public static HeldResource Create(World world) => new();

        public int Disposals;

        public void Dispose() => Disposals++;
    }

    private sealed class Caller : Component
    {
        public int Calls;

        public void Call() => Calls++;
    }

    [Fact]
    public void Ending_unloads_every_scene_last_first_with_its_hooks_and_nothing_stays_alive()
    {
        var journal = new Journal();
        var world = new World();
        var persistent = world.CreateScene("Persistent");
        var hero = persistent.Add(Tree.Of("hero", new Recorder(journal, "hero"), Tree.Inactive("hidden", new Recorder(journal, "hidden"))));
        var level = world.CreateScene("Level");
        var lamp = level.Add(Tree.Of("lamp", new LoopRecorder(journal, "lamp")));
        // Gathered while the world still runs, since the scenes are empty afterwards. It mixes
        // entities and components, and includes the inactive ones.
        SceneObject[] everything = [hero, hero.Named("hidden"), hero.Rec("hidden"), lamp, lamp.Rec("lamp")];
        world.Step(0.02f);
        // Drops the lines written so far, so the check below sees only those from the ending.
        journal.Take();

        world.Dispose();

        // "hidden" adds no line, as its entity was inactive throughout.
        Assert.Equal(["lamp:OnDisabled", "lamp:OnDestroyed", "hero:OnDisabled", "hero:OnDestroyed"], journal.Take());
        Assert.True(world.IsEnded);
        Assert.Empty(world.Scenes);
        Assert.All(everything, o => Assert.False(o.IsAlive()));
    }

    [Fact]
    public void An_ended_world_runs_nothing_more_and_ending_it_again_does_nothing()
    {
        var (world, scene) = Tree.NewWorld();
        var caller = scene.Add(Tree.Of("caller", new Caller())).Get<Caller>()!;
        var resource = world.Facility<HeldResource>();
        // With no delay this call would be due at the next step, so it is still waiting when the
        // world ends.
        caller.CallLater(nameof(Caller.Call), 0);

        world.Dispose();
        world.Dispose();

        Assert.Equal(1, resource.Disposals);
        Assert.Equal(0, caller.Calls);
        Assert.Throws<ObjectDisposedException>(() => world.Step(0.02f));
        Assert.Throws<ObjectDisposedException>(() => world.CreateScene("late"));
    }

    [Fact]
    public void Per_world_values_belong_to_their_world_and_end_with_it()
    {
        var slot = new PerWorld<string>();
        var first = new World();
        slot.Value = "first";
        var second = new World();

        Assert.Same(second, World.Current);
        Assert.Null(slot.Value);
        slot.Value = "second";
        // Stepping makes "first" current and leaves it so, which is why the slot reads "first"
        // again.
        first.Step(0.02f);
        Assert.Same(first, World.Current);
        Assert.Equal("first", slot.Value);
        Assert.Equal("second", slot.In(second));

        first.Dispose();

        // No other world takes over when the current one ends, though "second" still lives; its
        // value is reached only through In.
        Assert.Null(World.Current);
        Assert.Null(slot.In(first));
        Assert.Equal("second", slot.In(second));
        Assert.Throws<InvalidOperationException>(() => slot.Value = "none current");
        second.Dispose();
    }

    [Fact]
    public void Hooks_run_with_their_own_world_current_whichever_world_was_current_before()
    {
        var seen = new List<World?>();
        var (first, scene) = Tree.NewWorld();
        var second = new World();
        var recorder = new Recorder { When = _ => seen.Add(World.Current) };

        scene.Add(Tree.Of("late", recorder));
        // Makes "second" current again just before the destroy, so both halves of the test start
        // from the wrong world.
        second.Step(0.02f);
        first.DestroyNow(recorder.Entity);

        Assert.Equal([first, first, first, first], seen);
        first.Dispose();
        second.Dispose();
    }
}
