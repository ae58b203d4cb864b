/*
 * Checks World.KeepAcrossScenes by moving entities out of a "level" scene and, where survival
 * matters, unloading that scene afterwards. The first test records hook calls in a Journal, which
 * shows both that the move itself is silent and that the unload tears down just what stayed
 * behind. The other two cover repeated calls, which share one holder scene, and a child entity,
 * which is cut loose from its parent and reported in the captured log.
 */
using System.Numerics;
using Errata.Engine.Core;
using Errata.Engine.Diagnostics;
using Errata.Engine.Tests.Core.Fixtures;

namespace Errata.Engine.Tests.Core;

/// Entities kept across scene changes live in a holder scene that scene unloads never touch.
public class KeepAcrossScenesTests
{
    [Fact]
    public void A_kept_root_moves_to_the_holder_scene_and_survives_the_unload_of_its_old_scene()
    {
        var journal = new Journal();
        var world = new World();
        var level = world.CreateScene("level");
        var player = level.Add(Tree.Of("player", new LoopRecorder(journal, "player"), Tree.Of("hat", new Recorder(journal, "hat"))));
        level.Add(Tree.Of("door", new Recorder(journal, "door")));
        world.Step(0.01f);
        // Dropping the start-up lines here lets the empty journal after the move prove that
        // keeping an entity runs no hook.
        journal.Take();

        world.KeepAcrossScenes(player);
        Assert.Empty(journal);
        Assert.Equal(World.KeptAcrossScenesName, player.Scene!.Name);
        Assert.Equal(World.KeptAcrossScenesName, player.Named("hat").Scene!.Name);
        Assert.Equal(["level", World.KeptAcrossScenesName], world.Scenes.Select(s => s.Name));
        Assert.DoesNotContain(player, level.Roots);

        world.UnloadScene(level);
        world.Step(0.01f);

        // Two steps of 0.01 s add up to one physics step of 0.02 s, so this second Step is the one
        // that runs EveryPhysicsStep. "hat" holds a plain Recorder, which writes no per-frame
        // lines.
        Assert.Equal(["door:OnDisabled", "door:OnDestroyed", "player:EveryPhysicsStep", "player:EveryFrame", "player:AfterEveryFrame"], journal);
        Assert.True(player.IsAlive());
        Assert.True(player.Named("hat").IsAlive());
        Assert.Same(player, world.FindEntity("player"));
        Assert.Equal([World.KeptAcrossScenesName], world.Scenes.Select(s => s.Name));
    }

    [Fact]
    public void Keeping_twice_or_a_second_entity_uses_one_holder()
    {
        var world = new World();
        var level = world.CreateScene("level");
        var first = level.Add(new Entity("first"));
        var second = level.Add(new Entity("second"));

        world.KeepAcrossScenes(first);
        world.KeepAcrossScenes(first);
        world.KeepAcrossScenes(second);

        var holder = Assert.Single(world.Scenes, s => s.Name == World.KeptAcrossScenesName);
        Assert.Equal([first, second], holder.Roots);
    }

    [Fact]
    public void A_child_is_kept_as_a_root_in_place_with_a_warning()
    {
        var world = new World();
        var level = world.CreateScene("level");
        var parent = level.Add(new Entity("parent"));
        parent.Transform.LocalPosition = new Vector3(10, 5, 0);
        var child = level.CreateEntity("child", parent);
        child.Transform.LocalPosition = new Vector3(1, 2, 0);
        using var log = Log.Capture();

        world.KeepAcrossScenes(child);
        world.UnloadScene(level);

        Assert.Equal(["[Warning] 'child' is kept across scenes only as a root entity; it is moved to the root"], log.Lines);
        Assert.True(child.IsAlive());
        Assert.Null(child.Parent);
        // The world position survives the detaching: the parent's (10, 5) plus the local (1, 2)
        // gives (11, 7).
        Assert.Equal(new Vector3(11, 7, 0), child.Transform.Position);
        Assert.False(parent.IsAlive());
    }
}
