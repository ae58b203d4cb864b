/*
 * Checks which lifecycle hooks run, and in what order, when entities are switched on and off or
 * moved, and when components are enabled or disabled. Recorder components write "name:hook"
 * entries into a shared Journal, and each test compares that journal with the expected sequence.
 * The table-driven test first steps the world once and empties the journal, so its rows hold only
 * what the change itself caused. Recorders also have a When callback, which the tests use to make
 * further changes from inside a running hook.
 */
using Errata.Engine.Core;
using Errata.Engine.Tests.Core.Fixtures;

namespace Errata.Engine.Tests.Core;

/// Activating and deactivating entities, enabling and disabling components, on a tree that has
/// already entered the world and run its first frame.
public class ActivationTests
{
    /// <summary>
    /// The tree separates two orders. In the hierarchy the live components read a, b, d, but by
    /// execution order they run d, a, b, since d is an EarlyRecorder and b a LateRecorder.
    /// Component c starts disabled, and h sits on an inactive entity, so neither has been enabled
    /// when the changes begin.
    /// </summary>
    private static Entity Sample(Journal j) =>
        Tree.Of("root", new Recorder(j, "a"),
            Tree.Of("child", new LateRecorder(j, "b"), new Recorder(j, "c", enabled: false),
                Tree.Of("grand", new EarlyRecorder(j, "d"))),
            Tree.Inactive("hidden", new Recorder(j, "h")));

    /// <summary>
    /// Each row holds the rule in words, the change, and the journal expected from that change
    /// alone.
    /// </summary>
    public static TheoryData<string, Action<World, Entity>, string[]> Changes => new()
    {
        {
            "deactivating calls OnDisabled on each live component of the subtree, in hierarchy order",
            (_, root) => root.SetActive(false),
            ["a:OnDisabled", "b:OnDisabled", "d:OnDisabled"]
        },
        {
            "reactivating enables again by execution order, with no second OnCreated or OnFirstFrame",
            (world, root) =>
            {
                // The order differs by direction: disabling follows the hierarchy (a, b, d) and
                // enabling follows execution order (d, a, b). The steps in between give a repeated
                // OnFirstFrame the chance to appear.
                root.SetActive(false);
                world.Step(0.02f);
                root.SetActive(true);
                world.Step(0.02f);
            },
            ["a:OnDisabled", "b:OnDisabled", "d:OnDisabled", "d:OnEnabled", "a:OnEnabled", "b:OnEnabled"]
        },
        {
            "deactivating and reactivating a child leaves its parent alone",
            (_, root) =>
            {
                root.Named("grand").SetActive(false);
                root.Named("grand").SetActive(true);
            },
            ["d:OnDisabled", "d:OnEnabled"]
        },
        {
            "deactivating an entity that is already inactive in the hierarchy calls nothing",
            (_, root) =>
            {
                root.Named("child").SetActive(false);
                // With child already off, grand is inactive in the hierarchy, so switching its own
                // flag calls no hooks. The only d:OnDisabled comes from the line before.
                root.Named("grand").SetActive(false);
                root.Named("grand").SetActive(true);
            },
            ["b:OnDisabled", "d:OnDisabled"]
        },
        {
            "a component on an inactive entity is created when its entity first becomes active",
            (world, root) =>
            {
                root.Named("hidden").SetActive(true);
                // The first frame hook waits for a step, so without this one OnFirstFrame would be
                // missing from the journal. The later off and on shows that OnCreated and
                // OnFirstFrame do not come again.
                world.Step(0.02f);
                root.Named("hidden").SetActive(false);
                root.Named("hidden").SetActive(true);
            },
            ["h:OnCreated", "h:OnEnabled", "h:OnFirstFrame", "h:OnDisabled", "h:OnEnabled"]
        },
        {
            "activating a child under an inactive parent creates nothing until the parent is active",
            (_, root) =>
            {
                var hidden = root.Named("hidden");
                // The change receives only the world and the root, so the leaf borrows the journal
                // from the recorder already on hidden.
                var leaf = Tree.Inactive("leaf", new Recorder(((Recorder)hidden.Components[0]).Journal!, "leaf"));
                leaf.SetParent(hidden);
                // This sets only the leaf's own flag, because its parent is inactive. The next
                // line makes both active, and h is created and enabled before leaf is created.
                leaf.SetActive(true);
                hidden.SetActive(true);
            },
            ["h:OnCreated", "h:OnEnabled", "leaf:OnCreated", "leaf:OnEnabled"]
        },
        {
            "moving an entity under an inactive parent disables it; moving it back enables it",
            (_, root) =>
            {
                root.Named("grand").SetParent(root.Named("hidden"));
                // It goes back under root rather than its old parent child; an active parent is
                // enough to enable it again.
                root.Named("grand").SetParent(root);
            },
            ["d:OnDisabled", "d:OnEnabled"]
        },
        {
            "disabling and enabling one component calls only its own hooks",
            (_, root) =>
            {
                root.Rec("b").Enabled = false;
                // Setting the flag to the value it already has must not call OnDisabled a second
                // time.
                root.Rec("b").Enabled = false;
                root.Rec("b").Enabled = true;
            },
            ["b:OnDisabled", "b:OnEnabled"]
        },
        {
            "a component created disabled gets OnEnabled when enabled and its first frame at the next frame",
            (world, root) =>
            {
                // c had its OnCreated when the tree entered the world, although it was disabled,
                // so only OnEnabled and the first frame remain. The second step shows that the
                // first frame is not repeated.
                root.Rec("c").Enabled = true;
                world.Step(0.02f);
                world.Step(0.02f);
            },
            ["c:OnEnabled", "c:OnFirstFrame"]
        },
        {
            "enabling or disabling a component on an inactive entity calls nothing; activation honours the flag",
            (_, root) =>
            {
                root.Rec("h").Enabled = false;
                root.Rec("h").Enabled = true;
                // The flag ends up false, so activation creates h but does not enable it: creation
                // depends on the entity being active, enabling on the component's flag as well.
                root.Rec("h").Enabled = false;
                root.Named("hidden").SetActive(true);
            },
            ["h:OnCreated"]
        },
        {
            "a disabled component stays quiet when its entity is deactivated and reactivated",
            (_, root) =>
            {
                root.Named("child").SetActive(false);
                // c is on the same entity and is disabled, so it appears in neither half of the
                // expected list.
                root.Named("child").SetActive(true);
            },
            ["b:OnDisabled", "d:OnDisabled", "d:OnEnabled", "b:OnEnabled"]
        },
        {
            "a hook that switches other entities during a change runs those changes whole, then the outer change goes on in order",
            (_, root) =>
            {
                root.SetActive(false);
                // Set after root was switched off, so it acts only on the way back. Enabling runs
                // d, then a; a's hook wakes hidden (h is created and enabled) and switches grand
                // off (d is disabled). Only then does the outer change reach b.
                root.Rec("a").When = hook =>
                {
                    if (hook != nameof(Hook.OnEnabled)) return;
                    root.Named("hidden").SetActive(true);
                    root.Named("grand").SetActive(false);
                };
                root.SetActive(true);
            },
            [
                "a:OnDisabled", "b:OnDisabled", "d:OnDisabled",
                "d:OnEnabled", "a:OnEnabled", "h:OnCreated", "h:OnEnabled", "d:OnDisabled", "b:OnEnabled",
            ]
        },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void Changing_activity(string rule, Action<World, Entity> change, string[] expected)
    {
        // The rule is there to name the case in the test output; the discard marks it as
        // deliberately unused.
        _ = rule;
        var journal = new Journal();
        var (world, scene) = Tree.NewWorld();
        var root = scene.Add(Sample(journal));
        world.Step(0.02f);
        // Empties the journal of the hooks from entering the world and the first frame, which are
        // not part of the expected lists.
        journal.Take();

        change(world, root);

        Assert.Equal(expected, journal);
    }

    /// <summary>
    /// Each row names the hook in which the component disables itself and the hooks it should have
    /// received in total.
    /// </summary>
    public static TheoryData<string, string, string[]> SelfChanges => new()
    {
        { "disabling itself in OnCreated: never enabled, so never disabled", nameof(Hook.OnCreated), ["OnCreated"] },
        { "disabling itself in OnEnabled: disabled right after", nameof(Hook.OnEnabled), ["OnCreated", "OnEnabled", "OnDisabled"] },
        { "disabling itself in its first frame: disabled, first frame not repeated", nameof(Hook.OnFirstFrame), ["OnCreated", "OnEnabled", "OnFirstFrame", "OnDisabled"] },
    };

    [Theory]
    [MemberData(nameof(SelfChanges))]
    public void A_component_disabling_itself_inside_a_hook(string rule, string hook, string[] expected)
    {
        _ = rule;
        var journal = new Journal();
        var (world, scene) = Tree.NewWorld();
        var self = new Recorder(journal, "self");
        // Assigned after construction because the callback refers to the recorder itself.
        self.When = h => { if (h == hook) self.Enabled = false; };

        scene.Add(Tree.Of("e", self));
        world.Step(0.02f);
        // A second step would expose a repeated first frame or a late OnEnabled.
        world.Step(0.02f);

        Assert.Equal(expected, journal.Of("self"));
    }

    [Fact]
    public void Reactivating_a_child_from_a_parents_OnCreated_enables_it_once()
    {
        var journal = new Journal();
        var (_, scene) = Tree.NewWorld();
        var root = Tree.Of("root", new Recorder(journal, "a"), Tree.Of("child", new Recorder(journal, "b")));
        // The inner switch off and on happens while root is still entering the scene. It creates
        // and enables b inside a's OnCreated, so b's two hooks come before a:OnEnabled, and the
        // outer pass must then find b already enabled and skip it.
        root.Rec("a").When = h =>
        {
            if (h != nameof(Hook.OnCreated)) return;
            root.Named("child").SetActive(false);
            root.Named("child").SetActive(true);
        };

        scene.Add(root);

        Assert.Equal(["a:OnCreated", "b:OnCreated", "b:OnEnabled", "a:OnEnabled"], journal);
    }

    [Fact]
    public void Per_frame_hooks_run_only_while_live()
    {
        var journal = new Journal();
        var (world, scene) = Tree.NewWorld();
        var entity = scene.Add(Tree.Of("e", new LoopRecorder(journal, "t")));
        world.Step(0.01f);
        journal.Take();

        // Three steps follow: one while inactive, one while live and one while the component is
        // disabled. Only the middle one may add per-frame hooks, which come in the order physics
        // step, frame, after frame. OnFirstFrame is absent because it ran before the journal was
        // emptied.
        entity.SetActive(false);
        world.Step(0.02f);
        entity.SetActive(true);
        world.Step(0.02f);
        entity.Rec("t").Enabled = false;
        world.Step(0.02f);

        Assert.Equal(
        [
            "t:OnDisabled",
            "t:OnEnabled", "t:EveryPhysicsStep", "t:EveryFrame", "t:AfterEveryFrame",
            "t:OnDisabled",
        ], journal);
    }
}
