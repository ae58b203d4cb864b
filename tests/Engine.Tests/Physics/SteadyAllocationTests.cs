using System.Numerics;
using Errata.Engine.Core;
using Errata.Engine.Physics;

namespace Errata.Engine.Tests.Physics;

/// Once a level is at rest, physics steps that still report their touches every step allocate
/// nothing: the library solves nothing then, so every byte would be ours.
[Collection(PhysicsCollection.Name)]
public class SteadyAllocationTests
{
    private sealed class Counting : Component, ITriggerListener, IContactListener
    {
        public int Heard;

        public void OnTriggerStaying(Collider other) => Heard++;

        public void OnContactStaying(Collider other) => Heard++;
    }

    [Fact]
    public void Resting_bodies_in_regions_are_reported_every_step_without_garbage()
    {
        var rig = new PhysicsRig();
        var ground = new Entity("Ground");
        ground.Add<ColliderChain>().Points = [new(-20, 0), new(20, 0)];
        rig.Add(ground);
        var listeners = new List<Counting>();
        for (var i = 0; i < 10; i++)
        {
            var region = new Entity($"Region{i}");
            region.Transform.LocalPosition = new Vector3(i * 2, 0.5f, 0);
            region.Add<ColliderBox>().Trigger = true;
            listeners.Add(region.Add<Counting>());
            rig.Add(region);
        }
        for (var i = 0; i < 20; i++)
        {
            var body = new Entity($"Box{i}");
            body.Transform.LocalPosition = new Vector3(i, 0.25f, 0);
            body.Add<PhysicsBody>().FreezeRotation = true;
            body.Add<ColliderBox>().Size = new Vector2(0.5f, 0.5f);
            listeners.Add(body.Add<Counting>());
            rig.Add(body);
        }
        rig.Run(200);
        Assert.All(rig.Space.Bodies, body => Assert.False(body.IsAwake));
        var heardBefore = listeners.Sum(l => l.Heard);

        var before = GC.GetAllocatedBytesForCurrentThread();
        rig.Run(100);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Every step: each box hears its ground contact, and the ten boxes inside a region hear it
        // as the region hears them.
        Assert.Equal(100 * (20 + 10 * 2), listeners.Sum(l => l.Heard) - heardBefore);
    }
}
