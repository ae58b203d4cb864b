using Errata.Engine.Core;
using Errata.Engine.Diagnostics;
using Errata.Engine.Tests.Core.Fixtures;

namespace Errata.Engine.Tests.Core;

/// A hook that throws is logged as an error naming the component type and entity; every other
/// component (and the thrower's own later hooks) still runs.
public class HookExceptionTests
{
    private sealed class Thrower : LoopRecorder
    {
        public string FailIn = "";

        public Thrower()
        {
            When = hook =>
            {
                if (hook != FailIn) return;
                FailIn = "";
                throw new InvalidOperationException("boom");
            };
        }
    }

    [Theory]
    [InlineData(nameof(Hook.OnCreated))]
    [InlineData(nameof(Hook.OnEnabled))]
    [InlineData(nameof(Hook.OnFirstFrame))]
    [InlineData(nameof(Hook.EveryPhysicsStep))]
    [InlineData(nameof(Hook.EveryFrame))]
    [InlineData(nameof(Hook.AfterEveryFrame))]
    [InlineData(nameof(Hook.OnDisabled))]
    [InlineData(nameof(Hook.OnDestroyed))]
    public void A_throwing_hook_is_logged_and_everything_else_runs(string hook)
    {
        var journal = new Journal();
        var (world, scene) = Tree.NewWorld();
        var before = new LoopRecorder(journal, "before");
        var thrower = new Thrower { Journal = journal, Label = "bad", FailIn = hook };
        var after = new LoopRecorder(journal, "after");
        var other = new LoopRecorder(journal, "other");
        using var log = Log.Capture();

        var entity = scene.Add(Tree.Of("broken", before, thrower, after));
        scene.Add(Tree.Of("elsewhere", other));
        world.Step(0.02f);
        world.Destroy(entity);
        world.Destroy(other.Entity);
        world.Step(0.02f);

        var error = Assert.Single(log.Entries);
        Assert.Equal(LogLevel.Error, error.Level);
        Assert.Equal($"Thrower on 'broken': {hook} threw System.InvalidOperationException: boom", error.Message.Split('\n')[0]);
        string[] lifecycle =
        [
            "OnCreated", "OnEnabled",
            "OnFirstFrame", "EveryPhysicsStep", "EveryFrame", "AfterEveryFrame",
            "EveryPhysicsStep", "EveryFrame", "AfterEveryFrame",
            "OnDisabled", "OnDestroyed",
        ];
        Assert.Equal(lifecycle, journal.Of("before"));
        Assert.Equal(lifecycle, journal.Of("bad"));
        Assert.Equal(lifecycle, journal.Of("after"));
        Assert.Equal(lifecycle, journal.Of("other"));
    }
}
