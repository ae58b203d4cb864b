using System.Numerics;
using Errata.Engine.Core;
using Errata.Engine.Physics;

namespace Errata.Engine.Tests.Physics;

/// Once a level is at rest, physics steps that still report their touches every step allocate
/// nothing: the library solves nothing then, so every byte would be ours.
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

        var allocated = ThreadAllocations.During(() => rig.Run(100));

        Assert.Equal(0, allocated);
        // Every step: each box hears its ground contact, and the ten boxes inside a region hear it
        // as the region hears them.
        Assert.Equal(100 * (20 + 10 * 2), listeners.Sum(l => l.Heard) - heardBefore);
    }

    /// Kinematic bodies get their trigger overlaps from our own search after each step (the library
    /// reports none for them): a follower standing in a region and on a trigger chain is heard
    /// every step without garbage, whatever its shape (a concave polygon is several pieces).
    [Theory]
    [InlineData("circle")]
    [InlineData("box")]
    [InlineData("concave polygon")]
    public void A_kinematic_body_in_regions_is_reported_every_step_without_garbage(string shape)
    {
        var rig = new PhysicsRig();
        var ground = new Entity("Ground");
        var chain = ground.Add<ColliderChain>();
        chain.Points = [new(-20, 0), new(0, 0), new(20, 0.5f)];
        chain.Trigger = true;
        rig.Add(ground);
        var region = new Entity("Region");
        region.Transform.LocalPosition = new Vector3(0, 0.5f, 0);
        var box = region.Add<ColliderBox>();
        box.Size = new Vector2(2, 2);
        box.Trigger = true;
        rig.Add(region);
        var follower = new Entity("Follower");
        follower.Transform.LocalPosition = new Vector3(0.2f, 0.3f, 0);
        follower.Add<PhysicsBody>().Kind = BodyKind.Kinematic;
        switch (shape)
        {
            case "circle": follower.Add<ColliderCircle>().Radius = 0.4f; break;
            case "box": follower.Add<ColliderBox>().Size = new Vector2(0.6f, 0.8f); break;
            default: follower.Add<ColliderPolygon>().Paths = [[new(-0.4f, -0.4f), new(0.4f, -0.4f), new(0.4f, 0.4f), new(0, 0), new(-0.4f, 0.4f)]]; break;
        }
        var counting = follower.Add<Counting>();
        rig.Add(follower);
        rig.Run(10);
        var heardBefore = counting.Heard;

        var allocated = ThreadAllocations.During(() => rig.Run(100));

        Assert.Equal(0, allocated);
        // Every step the follower hears the region and the ground chain.
        Assert.Equal(100 * 2, counting.Heard - heardBefore);
    }

    /// Moving dynamic bodies in regions: a drifting body of each shape, with a trigger child of
    /// its own, crosses a row of regions and a trigger chain, and every overlap is heard every
    /// step without garbage (no solid contact, so the library itself solves nothing).
    [Theory]
    [InlineData("circle")]
    [InlineData("box")]
    [InlineData("concave polygon")]
    public void Moving_bodies_in_regions_are_reported_every_step_without_garbage(string shape)
    {
        var rig = new PhysicsRig();
        var ground = new Entity("Ground");
        var chain = ground.Add<ColliderChain>();
        chain.Points = [new(-20, 0), new(0, 0.2f), new(20, 0)];
        chain.Trigger = true;
        rig.Add(ground);
        var region = new Entity("Region");
        var box = region.Add<ColliderBox>();
        box.Size = new Vector2(30, 4);
        box.Trigger = true;
        rig.Add(region);
        var counters = new List<Counting>();
        for (var i = 0; i < 3; i++)
        {
            var drifter = new Entity($"Drifter{i}");
            drifter.Transform.LocalPosition = new Vector3(-6 + i, 0.1f, 0);
            var body = drifter.Add<PhysicsBody>();
            body.GravityScale = 0;
            body.FreezeRotation = true;
            body.Velocity = new Vector2(1, 0);
            switch (shape)
            {
                case "circle": drifter.Add<ColliderCircle>().Radius = 0.3f; break;
                case "box": drifter.Add<ColliderBox>().Size = new Vector2(0.5f, 0.6f); break;
                default: drifter.Add<ColliderPolygon>().Paths = [[new(-0.3f, -0.3f), new(0.3f, -0.3f), new(0.3f, 0.3f), new(0, 0), new(-0.3f, 0.3f)]]; break;
            }
            counters.Add(drifter.Add<Counting>());
            var feet = new Entity("Feet");
            var feetBox = feet.Add<ColliderBox>();
            feetBox.Size = new Vector2(0.3f, 0.2f);
            feetBox.Trigger = true;
            counters.Add(feet.Add<Counting>());
            feet.SetParent(drifter, keepWorldPosition: false);
            rig.Add(drifter);
        }
        rig.Run(10);
        var heardBefore = counters.Sum(c => c.Heard);

        var allocated = ThreadAllocations.During(() => rig.Run(100));

        Assert.Equal(0, allocated);
        Assert.All(rig.Space.Bodies, body => Assert.True(body.IsAwake));
        // Every step each drifter and its feet hear the region and the chain.
        Assert.Equal(100 * 3 * 2 * 2, counters.Sum(c => c.Heard) - heardBefore);
    }
}
