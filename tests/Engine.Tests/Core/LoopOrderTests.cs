using Errata.Engine.Core;
using Errata.Engine.Tests.Core.Fixtures;

namespace Errata.Engine.Tests.Core;

/// The per-frame hooks of live components run by execution order, then by the order the
/// components (last) became live; a change made during a pass applies to the rest of that pass at
/// once when a component stops being live, and from the next pass when one joins.
public class LoopOrderTests
{
    [Fact]
    public void Frame_hooks_run_by_execution_order_then_the_order_components_became_live()
    {
        var journal = new Journal();
        var (world, scene) = Tree.NewWorld();
        var entity = scene.Add(Tree.Of("e", new LoopRecorder(journal, "a"), new LoopRecorder(journal, "b")));
        world.Step(0.02f);

        entity.Add(new EarlyLoopRecorder(journal, "early"));
        entity.Rec("a").Enabled = false;
        world.Step(0.02f);
        entity.Rec("a").Enabled = true;
        journal.Take();
        world.Step(0.02f);

        Assert.Equal(
        [
            "early:EveryPhysicsStep", "b:EveryPhysicsStep", "a:EveryPhysicsStep",
            "early:EveryFrame", "b:EveryFrame", "a:EveryFrame",
            "early:AfterEveryFrame", "b:AfterEveryFrame", "a:AfterEveryFrame",
        ], journal.Where(l => l.Contains("Every", StringComparison.Ordinal)));
    }

    /// "a" acts from its first EveryFrame on the components after it, "b" and "c", each on an
    /// entity of its own ("tb" and "tc", children of a's entity).
    public static TheoryData<string, Action<World, Entity>, string[], string[]> ChangesDuringAPass => new()
    {
        {
            "a component disabled by an earlier one is skipped in the same pass",
            (_, root) => root.Rec("b").Enabled = false,
            ["a", "c"], ["a", "c"]
        },
        {
            "a component whose entity an earlier one deactivates is skipped in the same pass",
            (_, root) => root.Named("tb").SetActive(false),
            ["a", "c"], ["a", "c"]
        },
        {
            "a component destroyed at once by an earlier one is skipped in the same pass",
            (world, root) => world.DestroyNow(root.Named("tb")),
            ["a", "c"], ["a", "c"]
        },
        {
            "a component destroyed at the end of the frame still runs in this one",
            (world, root) => world.Destroy(root.Named("tb")),
            ["a", "b", "c"], ["a", "c"]
        },
        {
            "a component added during the pass runs from the next frame, after those already there",
            (_, root) => root.Named("tb").Add(new LoopRecorder(root.Rec("b").Journal!, "n")),
            ["a", "b", "c"], ["a", "b", "c", "n"]
        },
        {
            "a component that disables itself finishes its hook, the pass goes on, and it runs no more",
            (_, root) => root.Rec("a").Enabled = false,
            ["a", "b", "c"], ["b", "c"]
        },
    };

    [Theory]
    [MemberData(nameof(ChangesDuringAPass))]
    public void Changes_during_a_frame_pass(string rule, Action<World, Entity> change, string[] frame1, string[] frame2)
    {
        _ = rule;
        var journal = new Journal();
        var (world, scene) = Tree.NewWorld();
        var root = scene.Add(Tree.Of("ta", new LoopRecorder(journal, "a"),
            Tree.Of("tb", new LoopRecorder(journal, "b")), Tree.Of("tc", new LoopRecorder(journal, "c"))));
        world.Step(0.02f);
        journal.Take();
        var acted = false;
        root.Rec("a").When = hook =>
        {
            if (hook != nameof(Hook.EveryFrame) || acted) return;
            acted = true;
            change(world, root);
        };

        world.Step(0.02f);
        var first = FrameHooks(journal.Take());
        world.Step(0.02f);
        var second = FrameHooks(journal.Take());

        Assert.Equal(frame1, first);
        Assert.Equal(frame2, second);
    }

    private static string[] FrameHooks(string[] lines) =>
        lines.Where(l => l.EndsWith(":" + nameof(Hook.EveryFrame), StringComparison.Ordinal)).Select(l => l.Split(':')[0]).ToArray();
}
