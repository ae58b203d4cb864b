using Errata.Engine.Core;

namespace Errata.Engine.Tests.Core;

/// A running world with nothing new happening allocates nothing per frame: hook lists, waiting
/// routines, pending delayed calls and pending timed destroys are all walked without garbage, and
/// entities switched off and on again (a blinking marker) cost nothing once the world has warmed up.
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

    /// Switches the first child of its entity off and on, one switch every frame.
    private sealed class Switcher : Component
    {
        protected override void EveryFrame()
        {
            var child = Entity.Children[0];
            child.SetActive(!child.ActiveSelf);
        }
    }

    /// Counts its enables and disables; runs before plain components, so a switched entity that
    /// lists it after one needs sorting.
    [ExecutionOrder(-10)]
    private sealed class Switched : Component
    {
        public int Enables, Disables;

        protected override void OnEnabled() => Enables++;
        protected override void OnDisabled() => Disables++;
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

        var allocated = ThreadAllocations.During(() =>
        {
            for (var i = 0; i < 100; i++) world.Step(1f / 60);
        });

        Assert.Equal(1000, components.Count);
        Assert.All(components, c => Assert.Equal(400, c.Frames));
        Assert.Equal(0, allocated);
        Assert.Equal(400, world.Routines.Count);
        Assert.Equal(100, world.DelayedCalls.Count);
    }

    [Fact]
    public void Entities_switched_off_and_on_every_frame_allocate_nothing_once_warmed_up()
    {
        var world = new World();
        var scene = world.CreateScene("main");
        var switched = new List<Switched>();
        for (var i = 0; i < 20; i++)
        {
            var lamp = scene.Add(new Entity($"lamp {i}"));
            lamp.Add<Switcher>();
            var light = scene.CreateEntity($"light {i}", lamp);
            light.Add<Busy>();
            switched.Add(light.Add<Switched>());
            switched.Add(scene.CreateEntity($"glow {i}", light).Add<Switched>());
        }
        for (var i = 0; i < 10; i++) world.Step(1f / 60);

        var allocated = ThreadAllocations.During(() =>
        {
            for (var i = 0; i < 100; i++) world.Step(1f / 60);
        });

        Assert.Equal(0, allocated);
        Assert.All(switched, s => Assert.Equal((56, 55), (s.Enables, s.Disables)));
    }
}
