using Errata.Engine.Core;

namespace Errata.Engine.Tests.Core;

/// A running world with nothing new happening allocates nothing per frame: hook lists, waiting
/// routines, pending delayed calls and pending timed destroys are all walked without garbage.
public class SteadyStateAllocationTests
{
    private sealed class Busy : Component
    {
        public int Frames, Steps, AfterFrames, Rings;

        protected override void EveryPhysicsStep() => Steps++;
        protected override void EveryFrame() => Frames++;
        protected override void AfterEveryFrame() => AfterFrames++;

        public void Ring() => Rings++;
    }

    private static IEnumerator<Wait> Ticking(float seconds)
    {
        while (true) yield return Wait.Seconds(seconds);
    }

    private static IEnumerator<Wait> EveryFrame()
    {
        while (true) yield return Wait.Frame;
    }

    private static IEnumerator<Wait> EveryPhysicsStep()
    {
        while (true) yield return Wait.PhysicsStep;
    }

    [Fact]
    public void A_world_of_a_thousand_components_allocates_nothing_per_frame()
    {
        var world = new World();
        var scene = world.CreateScene("main");
        var components = new List<Busy>();
        for (var i = 0; i < 100; i++)
        {
            var root = scene.Add(new Entity($"root {i}"));
            for (var j = 0; j < 10; j++)
            {
                var busy = (j == 0 ? root : scene.CreateEntity($"child {i}.{j}", root)).Add<Busy>();
                components.Add(busy);
                if (j == 0) busy.StartRoutine(Ticking(1000));
                if (j == 1) busy.StartRoutine(Ticking(0.05f));
                if (j == 2) busy.StartRoutine(EveryFrame());
                if (j == 3) busy.StartRoutine(EveryPhysicsStep());
                if (j == 4) busy.CallLater(nameof(Busy.Ring), 1000);
                if (j == 5) world.Destroy(busy.Entity.Parent is null ? busy : busy.Entity, 1000);
            }
        }
        for (var i = 0; i < 300; i++) world.Step(1f / 60);

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++) world.Step(1f / 60);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(1000, components.Count);
        Assert.All(components, c => Assert.Equal(400, c.Frames));
        Assert.Equal(0, allocated);
        Assert.Equal(400, world.Routines.Count);
        Assert.Equal(100, world.DelayedCalls.Count);
    }
}
