/*
 * Moves a trigger collider from side to side under a resting body and checks what it touches after
 * each step, the body's mass and the memory allocated. The sensor has no body of its own, so it
 * belongs to the hero's, and a Staying component beside it records the colliders reported. Some
 * turns are first checked by name; ten more then run inside the allocation count, with nothing in
 * the loop but the move and the step.
 */
using System.Numerics;
using Errata.Engine.Core;
using Errata.Engine.Physics;

namespace Errata.Engine.Tests.Physics;

/// A collider that only moves under its body (the hero's interaction sensor turning to the side it
/// faces) has its shapes moved instead of rebuilt: it is found at once where it went, its body's
/// mass stays, and the turns allocate nothing.
public class ColliderShiftTests
{
    /// Remembers the colliders it stayed in during the last step, without allocating.
    private sealed class Staying : Component, ITriggerListener
    {
        /// <summary>
        /// Room for four from the start, and Clear keeps that room, so recording up to four
        /// colliders allocates nothing.
        /// </summary>
        public readonly List<Collider> In = new(4);
        private long step = -1;

        public void OnTriggerStaying(Collider other)
        {
            var now = World!.Clock.PhysicsStepCount;
            // The first report of a new step empties the list and later ones in the same step add
            // to it. A step without reports leaves the list as it was.
            if (now != step) In.Clear();
            step = now;
            In.Add(other);
        }
    }

    [Theory]
    [InlineData("box")]
    [InlineData("circle")]
    public void A_sensor_turning_to_its_body_s_other_side_is_found_there_and_allocates_nothing(string shape)
    {
        var rig = new PhysicsRig();
        var left = new Entity("Left");
        left.Transform.LocalPosition = new Vector3(-1, 0, 0);
        var leftBox = left.Add<ColliderBox>();
        leftBox.Size = new Vector2(0.6f, 0.6f);
        leftBox.Trigger = true;
        rig.Add(left);
        var right = new Entity("Right");
        right.Transform.LocalPosition = new Vector3(1, 0, 0);
        var rightBox = right.Add<ColliderBox>();
        rightBox.Size = new Vector2(0.6f, 0.6f);
        rightBox.Trigger = true;
        rig.Add(right);
        var hero = new Entity("Hero");
        var body = hero.Add<PhysicsBody>();
        // Without gravity the hero stays at the origin, so the sensor at x 1 or -1 lies within one
        // of the side boxes, which reach from 0.7 to 1.3 on either side.
        body.GravityScale = 0;
        body.FreezeRotation = true;
        hero.Add<ColliderBox>().Size = new Vector2(0.6f, 0.85f);
        var sensor = new Entity("Sensor");
        if (shape == "box")
        {
            var box = sensor.Add<ColliderBox>();
            box.Size = new Vector2(0.4f, 0.4f);
            box.Trigger = true;
        }
        else
        {
            var circle = sensor.Add<ColliderCircle>();
            circle.Radius = 0.2f;
            circle.Trigger = true;
        }
        var staying = sensor.Add<Staying>();
        sensor.SetParent(hero, keepWorldPosition: false);
        sensor.Transform.LocalPosition = new Vector3(1, 0, 0);
        rig.Add(hero);
        rig.Run(2);
        var mass = body.Mass;
        var sides = new List<string>();
        void Turn(int side)
        {
            sensor.Transform.LocalPosition = new Vector3(side, 0, 0);
            rig.Run();
            // Joining the names makes a sensor found on both sides show up as two names and fail.
            // This allocates, which is why the measured loop does not call Turn.
            sides.Add(string.Join(",", staying.In.Select(c => c.Entity.Name)));
            Assert.Equal(mass, body.Mass, 5);
        }

        Turn(-1);
        Turn(1);
        Turn(-1);
        var allocated = ThreadAllocations.During(() =>
        {
            for (var i = 0; i < 10; i++)
            {
                // The turns above end at -1, so starting with 1 makes each pass a real move. The
                // last pass, i = 9, ends at -1, where Left is expected.
                sensor.Transform.LocalPosition = new Vector3(i % 2 == 0 ? 1 : -1, 0, 0);
                rig.Run();
            }
        });

        Assert.Equal(["Left", "Right", "Left"], sides);
        Assert.Equal("Left", Assert.Single(staying.In).Entity.Name);
        Assert.Equal(0, allocated);
    }
}
