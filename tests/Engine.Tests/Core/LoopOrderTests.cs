using Errata.Engine.Core;
using Errata.Engine.Tests.Core.Fixtures;

namespace Errata.Engine.Tests.Core;

/// The per-frame hooks of live components run by execution order, then by the order the
/// components (last) became live.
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
}
