/*
 * Destroys entities and components at different moments and checks the order of their last hooks
 * and what can still be found afterwards. Most tests build a tree of recorders, empty the journal
 * of creation lines, request the destruction and step the world, since a plain destroy is only
 * carried out at the end of a frame. Recorders can run a handler inside a hook, which the tests
 * use to destroy things in mid-frame or from within another destruction. State is checked through
 * IsAlive and lookups as well as through the journal.
 */
using Errata.Engine.Core;
using Errata.Engine.Diagnostics;
using Errata.Engine.Tests.Core.Fixtures;

namespace Errata.Engine.Tests.Core;

/// Destroying entities and components: at the end of the frame, at once, or after game time;
/// OnDisabled then OnDestroyed, children before parents; gone afterwards.
public class DestroyTests
{
    /// <summary>
    /// In hierarchy order the labels are v, c, g, c2. Destruction is expected in exactly the
    /// reverse order, c2, g, c, v, so later siblings go first as well as children. Only v and c
    /// record the frame hooks; g and c2 show up just at creation and destruction.
    /// </summary>
    private static Entity Victim(Journal j) =>
        Tree.Of("victim", new LoopRecorder(j, "v"),
            Tree.Of("child", new LoopRecorder(j, "c"), Tree.Of("grand", new Recorder(j, "g"))),
            Tree.Of("child2", new Recorder(j, "c2")));

    [Fact]
    public void Destroy_in_a_frame_hook_takes_effect_at_the_end_of_the_frame_children_first()
    {
        var journal = new Journal();
        var (world, scene) = Tree.NewWorld();
        var killer = new LoopRecorder(journal, "k");
        scene.Add(Tree.Of("killer", killer));
        var victim = scene.Add(Victim(journal));
        // Taken before the destruction, so that liveness can be checked on a descendant and on a
        // component of the tree, not just on its root.
        var grand = victim.Named("grand");
        var component = victim.Rec("c");
        world.Step(0.01f);
        journal.Take();
        // The killer was added first, so its frame hook runs before the victim's. The victim's own
        // frame and after-frame hooks are still expected, because the request waits for the end of
        // the frame.
        killer.When = hook => { if (hook == nameof(Hook.EveryFrame)) world.Destroy(victim); };

        world.Step(0.01f);

        // The whole tree is disabled before anything in it is destroyed; the two passes are not
        // mixed per component.
        Assert.Equal(
        [
            "k:EveryPhysicsStep", "v:EveryPhysicsStep", "c:EveryPhysicsStep",
            "k:EveryFrame", "v:EveryFrame", "c:EveryFrame",
            "k:AfterEveryFrame", "v:AfterEveryFrame", "c:AfterEveryFrame",
            "c2:OnDisabled", "g:OnDisabled", "c:OnDisabled", "v:OnDisabled",
            "c2:OnDestroyed", "g:OnDestroyed", "c:OnDestroyed", "v:OnDestroyed",
        ], journal.Take());
        Assert.False(victim.IsAlive());
        Assert.False(grand.IsAlive());
        Assert.False(component.IsAlive());
        Assert.DoesNotContain(victim, scene.Roots);
        // Including inactive entities rules out a victim that was merely switched off.
        Assert.Null(world.FindEntity("victim", includeInactive: true));

        killer.When = null;
        world.Step(0.01f);
        // No physics step is expected here, though the frame before had one: at 0.01 s per frame
        // it does not fall in every frame.
        Assert.Equal(["k:EveryFrame", "k:AfterEveryFrame"], journal.Take());
    }

    [Fact]
    public void Alive_means_not_null_and_not_yet_destroyed()
    {
        var (world, scene) = Tree.NewWorld();
        var entity = scene.Add(Tree.Of("e", new Recorder()));
        var component = entity.Get<Recorder>();

        // The cast gives null a type, so that the extension method can be called on it.
        Assert.False(((SceneObject?)null).IsAlive());
        Assert.True(entity.IsAlive());
        // Only a request: the entity and its component both stay alive until the step below
        // reaches the end of the frame.
        world.Destroy(entity);
        Assert.True(entity.IsAlive());
        Assert.True(component.IsAlive());
        world.Step(0.01f);
        Assert.False(entity.IsAlive());
        Assert.False(component.IsAlive());
    }

    [Fact]
    public void DestroyNow_runs_the_hooks_inside_the_call_and_skips_the_rest_of_the_frame()
    {
        var journal = new Journal();
        var (world, scene) = Tree.NewWorld();
        var killer = new LoopRecorder(journal, "k");
        scene.Add(Tree.Of("killer", killer));
        var victim = scene.Add(Victim(journal));
        world.Step(0.01f);
        journal.Take();
        // The marker after DestroyNow proves that the hooks ran inside the call. The victim's
        // frame hooks would have followed the killer's, and they are missing from the expected
        // journal.
        killer.When = hook =>
        {
            if (hook != nameof(Hook.EveryFrame)) return;
            world.DestroyNow(victim);
            journal.Add("| after DestroyNow");
        };

        world.Step(0.01f);

        Assert.Equal(
        [
            "k:EveryPhysicsStep", "v:EveryPhysicsStep", "c:EveryPhysicsStep",
            "k:EveryFrame",
            "c2:OnDisabled", "g:OnDisabled", "c:OnDisabled", "v:OnDisabled",
            "c2:OnDestroyed", "g:OnDestroyed", "c:OnDestroyed", "v:OnDestroyed",
            "| after DestroyNow",
            "k:AfterEveryFrame",
        ], journal);
    }

    /// What a component gets when destroyed, by the state it is in, whether its entity or only the
    /// component is destroyed.
    public static TheoryData<string, string, bool, string[]> ByState => new()
    {
        { "a live component: disabled, then destroyed", "live", false, ["OnDisabled", "OnDestroyed"] },
        { "a live component destroyed alone: disabled, then destroyed", "live", true, ["OnDisabled", "OnDestroyed"] },
        { "a disabled component: destroyed only", "disabled", false, ["OnDestroyed"] },
        { "a disabled component destroyed alone: destroyed only", "disabled", true, ["OnDestroyed"] },
        { "created, then its entity deactivated: destroyed only", "deactivated", false, ["OnDestroyed"] },
        { "created, then its entity deactivated, destroyed alone: destroyed only", "deactivated", true, ["OnDestroyed"] },
        { "never created (entity always inactive): nothing", "never created", false, [] },
        { "never created, destroyed alone: nothing", "never created", true, [] },
    };

    [Theory]
    [MemberData(nameof(ByState))]
    public void Hooks_on_destroy_follow_the_components_state(string rule, string state, bool componentOnly, string[] expected)
    {
        _ = rule;
        var journal = new Journal();
        var (world, scene) = Tree.NewWorld();
        var target = new Recorder(journal, "t", enabled: state != "disabled");
        // An inactive holder keeps the target from ever being created. The holder sits below a
        // separate root, so destroying the entity tests a component further down the tree.
        var holder = state == "never created" ? Tree.Inactive("holder", target) : Tree.Of("holder", target);
        var entity = scene.Add(Tree.Of("e", holder));
        // Deactivating after the tree has entered the world disables a component that was already
        // created. That OnDisabled is cleared from the journal below, which leaves only
        // OnDestroyed to come.
        if (state == "deactivated") holder.SetActive(false);
        world.Step(0.01f);
        journal.Take();

        world.Destroy(componentOnly ? target : entity);
        world.Step(0.01f);

        Assert.Equal(expected, journal.Of("t"));
        Assert.False(target.IsAlive());
        // Destroying the component alone must spare its holder, while destroying the root takes
        // the holder with it.
        Assert.Equal(componentOnly, holder.IsAlive());
    }

    [Fact]
    public void A_destroyed_component_is_removed_from_its_entity_which_lives_on()
    {
        var journal = new Journal();
        var (world, scene) = Tree.NewWorld();
        var entity = scene.Add(Tree.Of("e", new LateRecorder(journal, "gone"), new LoopRecorder(journal, "stays")));
        world.Step(0.01f);
        journal.Take();

        world.Destroy(entity.Get<LateRecorder>());
        // Still attached after the request; removal happens at the end of the frame, after the
        // remaining component's frame hooks.
        Assert.NotNull(entity.Get<LateRecorder>());
        world.Step(0.01f);

        Assert.Null(entity.Get<LateRecorder>());
        Assert.Equal([typeof(LoopRecorder)], entity.Components.Select(c => c.GetType()));
        Assert.Equal(["stays:EveryPhysicsStep", "stays:EveryFrame", "stays:AfterEveryFrame", "gone:OnDisabled", "gone:OnDestroyed"], journal.Take());
        world.Step(0.01f);
        Assert.Equal(["stays:EveryFrame", "stays:AfterEveryFrame"], journal.Take());
    }

    /// <summary>
    /// The values are delay, frame length, time scale and expected frame. Time adds up until it
    /// reaches the delay: 0.25 s at 0.1 s frames passes 0.1 and 0.2 and is met at 0.3, frame 3. At
    /// half speed each frame adds 0.05 s, so 0.5 s takes 10. In the last row a 1 s frame must count
    /// as at least 0.1 s and less than 0.125 s for the fifth frame to be the one.
    /// </summary>
    public static TheoryData<string, float, float, float, int> Timed => new()
    {
        { "half a second at 0.1 s frames: the end of frame 5", 0.5f, 0.1f, 1f, 5 },
        { "a quarter second at 0.1 s frames: the first frame end at or past it", 0.25f, 0.1f, 1f, 3 },
        { "one second at 0.05 s frames: frame 20", 1f, 0.05f, 1f, 20 },
        { "game time, not frames: half speed takes twice the frames", 0.5f, 0.1f, 0.5f, 10 },
        { "clamped frame time counts, not the length asked for", 0.5f, 1f, 1f, 5 },
    };

    [Theory]
    [MemberData(nameof(Timed))]
    public void Destroy_after_seconds_of_game_time(string rule, float delay, float frame, float timeScale, int destroyedAtFrame)
    {
        _ = rule;
        var (world, scene) = Tree.NewWorld();
        world.Clock.TimeScale = timeScale;
        var entity = scene.Add(Tree.Of("e", new Recorder()));

        world.Destroy(entity, delay);
        var frames = 0;
        // The limit ends the loop if the entity never dies; the result would then be 100 and fail
        // the comparison.
        while (entity.IsAlive() && frames < 100)
        {
            world.Step(frame);
            frames++;
        }

        Assert.Equal(destroyedAtFrame, frames);
    }

    [Fact]
    public void Destroying_from_OnDestroyed_of_another_finishes_in_the_same_end_of_frame()
    {
        var journal = new Journal();
        var (world, scene) = Tree.NewWorld();
        var first = scene.Add(Tree.Of("first", new Recorder(journal, "first")));
        var deferred = scene.Add(Tree.Of("deferred", new Recorder(journal, "deferred")));
        var immediate = scene.Add(Tree.Of("immediate", new Recorder(journal, "immediate")));
        // Runs during the end-of-frame destruction and makes three requests: one deferred, one
        // immediate and one for the entity already being destroyed, which must have no further
        // effect.
        first.Rec("first").When = hook =>
        {
            if (hook != nameof(Hook.OnDestroyed)) return;
            world.Destroy(deferred);
            world.DestroyNow(immediate);
            world.Destroy(first);
        };
        // Drops the creation lines. No frame has run yet, so the first-frame hooks still appear in
        // the expected journal.
        journal.Take();

        world.Destroy(first);
        world.Step(0.01f);

        // The immediate one comes before the deferred one although it was requested second: it is
        // destroyed inside the hook, while the other waits for the current destruction to finish.
        // Both are gone within the single step.
        Assert.Equal(
        [
            "first:OnFirstFrame", "deferred:OnFirstFrame", "immediate:OnFirstFrame",
            "first:OnDisabled", "first:OnDestroyed",
            "immediate:OnDisabled", "immediate:OnDestroyed",
            "deferred:OnDisabled", "deferred:OnDestroyed",
        ], journal);
        Assert.False(deferred.IsAlive());
        Assert.Empty(scene.Roots);
    }

    [Fact]
    public void Destroying_part_of_a_tree_from_its_own_destroy_hooks_is_ignored()
    {
        var journal = new Journal();
        var (world, scene) = Tree.NewWorld();
        var root = scene.Add(Tree.Of("root", new Recorder(journal, "r"), Tree.Of("child", new Recorder(journal, "c"))));
        var parentComponent = root.Rec("r");
        // The child is disabled first, so at this point its parent has had neither hook. If the
        // nested requests were honoured, the parent's hooks would run early or twice instead of in
        // the usual order.
        root.Rec("c").When = hook =>
        {
            if (hook != nameof(Hook.OnDisabled)) return;
            world.DestroyNow(parentComponent);
            world.DestroyNow(root);
        };
        journal.Take();

        world.DestroyNow(root);

        Assert.Equal(["c:OnDisabled", "r:OnDisabled", "c:OnDestroyed", "r:OnDestroyed"], journal);
    }

    [Fact]
    public void Destroying_twice_runs_the_hooks_once()
    {
        var journal = new Journal();
        var (world, scene) = Tree.NewWorld();
        var entity = scene.Add(Tree.Of("e", new Recorder(journal, "e")));
        journal.Take();

        // Four requests overlap: the entity twice, a timed one, and its component. The 0.01 s
        // delay equals the frame length, so the timed request is due in the same frame as the
        // others.
        world.Destroy(entity);
        world.Destroy(entity);
        world.Destroy(entity, 0.01f);
        world.Destroy(entity.Get<Recorder>());
        world.Step(0.01f);
        // Destroying an entity that is already gone must do nothing, and the extra step would
        // reveal any request left over.
        world.DestroyNow(entity);
        world.Step(0.01f);

        Assert.Equal(["e:OnFirstFrame", "e:OnDisabled", "e:OnDestroyed"], journal);
    }

    [Fact]
    public void A_routine_started_while_being_destroyed_is_refused()
    {
        var (world, scene) = Tree.NewWorld();
        var steps = 0;
        // Never ends, so an accepted routine would remain in the world's count. The body of an
        // iterator runs only when it is advanced, so calling Forever alone does not raise the step
        // count.
        IEnumerator<Wait> Forever()
        {
            while (true)
            {
                steps++;
                yield return Wait.Frame;
            }
        }
        var dying = new Recorder();
        // Tries in both destroy hooks, which is why two identical warnings are expected.
        dying.When = hook => { if (hook is nameof(Hook.OnDisabled) or nameof(Hook.OnDestroyed)) dying.StartRoutine(Forever()); };
        var entity = scene.Add(Tree.Of("dying", dying));
        using var log = Log.Capture();

        world.Destroy(entity);
        world.Step(0.01f);
        // A second frame gives a wrongly accepted routine the chance to advance.
        world.Step(0.01f);

        Assert.Equal(0, steps);
        Assert.Equal(0, world.Routines.Count);
        Assert.Equal(
        [
            "[Warning] Recorder on 'dying': cannot start a routine once it is being destroyed",
            "[Warning] Recorder on 'dying': cannot start a routine once it is being destroyed",
        ], log.Lines);
    }

    [Fact]
    public void Unloading_a_scene_destroys_its_entities_now()
    {
        var journal = new Journal();
        var world = new World();
        var scene = world.CreateScene("level");
        var entity = scene.Add(Victim(journal));
        world.Step(0.01f);
        journal.Take();

        // No step follows, so the hooks must have run inside this call, in the same order as for a
        // destroyed entity.
        world.UnloadScene(scene);

        Assert.Equal(
        [
            "c2:OnDisabled", "g:OnDisabled", "c:OnDisabled", "v:OnDisabled",
            "c2:OnDestroyed", "g:OnDestroyed", "c:OnDestroyed", "v:OnDestroyed",
        ], journal);
        Assert.False(entity.IsAlive());
        Assert.False(scene.IsLoaded);
        Assert.DoesNotContain(scene, world.Scenes);
    }
}
