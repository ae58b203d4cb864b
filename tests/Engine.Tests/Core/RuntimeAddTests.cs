/*
 * Checks when OnCreated and OnEnabled run for a component added to an entity in a world, and when
 * such an addition is refused. The Additions table feeds Adding_a_component, which compares the
 * whole journal, so both the hooks and their order count. A "| returned" line marks the point
 * where Add came back, separating hooks run inside the call from later ones. The remaining tests
 * cover building by type, through HookCounter, and the errors for components already owned and
 * entities destroyed or being destroyed.
 */
using Errata.Engine.Core;
using Errata.Engine.Diagnostics;
using Errata.Engine.Tests.Core.Fixtures;

namespace Errata.Engine.Tests.Core;

/// Components added to entities that are already in the world. (Components added during a frame
/// and their first frame: <see cref="FirstFrameTests"/>.)
public class RuntimeAddTests
{
    public static TheoryData<string, Action<Journal, Entity>, string[]> Additions => new()
    {
        {
            "added to an active entity: created and enabled inside the call",
            (j, root) =>
            {
                root.Add(new Recorder(j, "new"));
                j.Add("| returned");
            },
            ["new:OnCreated", "new:OnEnabled", "| returned"]
        },
        {
            "added disabled: created inside the call, not enabled",
            (j, root) =>
            {
                root.Add(new Recorder(j, "new", enabled: false));
                j.Add("| returned");
            },
            ["new:OnCreated", "| returned"]
        },
        {
            "added to an inactive entity: created and enabled when it becomes active",
            (j, root) =>
            {
                var hidden = root.Named("hidden");
                hidden.Add(new Recorder(j, "new"));
                j.Add("| returned");
                hidden.SetActive(true);
            },
            ["| returned", "new:OnCreated", "new:OnEnabled"]
        },
        {
            "added from another component's OnCreated while its tree enters: created once, inside that call",
            (j, root) =>
            {
                var tree = Tree.Of("tree", new Recorder(j, "a"), Tree.Of("leaf", new Recorder(j, "b")));
                // The addition happens while the tree is still entering and "leaf" has not been
                // reached. "new" gets both its hooks inside Add, before "a" is enabled, and must
                // not be created again when the entry gets to "leaf" and its "b".
                tree.Rec("a").When = hook => { if (hook == nameof(Hook.OnCreated)) tree.Named("leaf").Add(new EarlyRecorder(j, "new")); };
                tree.SetParent(root);
            },
            ["a:OnCreated", "new:OnCreated", "new:OnEnabled", "a:OnEnabled", "b:OnCreated", "b:OnEnabled"]
        },
    };

    [Theory]
    [MemberData(nameof(Additions))]
    public void Adding_a_component(string rule, Action<Journal, Entity> add, string[] expected)
    {
        _ = rule;
        var journal = new Journal();
        var (world, scene) = Tree.NewWorld();
        var root = scene.Add(Tree.Of("root", Tree.Inactive("hidden")));
        // Runs a frame first, so the additions meet a world that is already going.
        world.Step(0.01f);

        add(journal, root);

        Assert.Equal(expected, journal);
    }

    [Fact]
    public void Adding_by_type_builds_the_component_and_runs_its_hooks()
    {
        var (_, scene) = Tree.NewWorld();
        var entity = scene.Add(Tree.Of("e"));

        var counter = entity.Add<HookCounter>();
        var byType = (HookCounter)entity.Add(typeof(HookCounter));

        // OnCreated and OnEnabled each add one, so 2 right after Add means both ran inside the
        // call.
        Assert.Equal(2, counter.Hooks);
        Assert.Equal(2, byType.Hooks);
        Assert.Equal([counter, byType], entity.GetAll<HookCounter>());
    }

    [Fact]
    public void A_component_belongs_to_one_entity_and_a_destroyed_entity_takes_no_more()
    {
        var (world, scene) = Tree.NewWorld();
        var first = scene.Add(Tree.Of("first"));
        var second = scene.Add(Tree.Of("second"));
        var component = first.Add<HookCounter>();

        Assert.Throws<InvalidOperationException>(() => second.Add(component));
        // Destroying at once, not at the end of the frame, makes the entity refuse components on
        // the very next line.
        world.DestroyNow(second);
        Assert.Throws<InvalidOperationException>(() => second.Add<HookCounter>());
    }

    [Fact]
    public void An_entity_being_destroyed_takes_no_more_components()
    {
        var (world, scene) = Tree.NewWorld();
        var recorder = new Recorder();
        var entity = scene.Add(Tree.Of("dying", recorder));
        // OnDisabled runs in the middle of DestroyNow, when the entity already counts as
        // destroyed. Add throws inside the hook; the exception is logged and does not reach the
        // caller of DestroyNow.
        recorder.When = hook => { if (hook == nameof(Hook.OnDisabled)) entity.Add<HookCounter>(); };
        using var log = Log.Capture();

        world.DestroyNow(entity);

        var error = Assert.Single(log.Entries);
        Assert.Equal("Recorder on 'dying': OnDisabled threw System.InvalidOperationException: 'dying' is destroyed", error.Message.Split('\n')[0]);
        Assert.Equal([recorder], entity.Components);
    }

    /// <summary>
    /// Needs no constructor arguments, so Add can build it from the type alone.
    /// </summary>
    private sealed class HookCounter : Component
    {
        public int Hooks;
        protected override void OnCreated() => Hooks++;
        protected override void OnEnabled() => Hooks++;
    }
}
