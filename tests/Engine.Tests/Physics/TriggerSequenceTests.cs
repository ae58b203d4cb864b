/*
 * Replays trigger overlaps one physics step at a time and compares the exact text of what both
 * entities hear. The theory looks up a scenario by name, runs its setup and one quiet step, then
 * for each action acts, runs a step and takes the rig's log. Taking the log also empties it, so
 * each text covers only the steps since the last take. A new scenario needs a table entry and an
 * InlineData row with the same name and one text per action. The facts after the theory cover
 * sleeping bodies and a moving child sensor.
 */
using System.Numerics;
using Errata.Engine.Core;
using Errata.Engine.Physics;

namespace Errata.Engine.Tests.Physics;

/// Trigger notifications step by step: entered on the first step of an overlap, staying on every
/// step of it (the first included, after entered), exited on the step it ends or after either
/// collider stops being live; both entities hear each, the collider that joined first first.
public class TriggerSequenceTests
{
    /// <summary>
    /// Ends with a separator because staying always follows it within the same step; the other two
    /// texts can end a step and have none. Region comes first in all of them because the theory
    /// adds it to the rig before the hero.
    /// </summary>
    private const string Entered = "Region trigger entered Hero; Hero trigger entered Region; ";
    private const string Staying = "Region trigger staying Hero; Hero trigger staying Region";
    private const string Exited = "Region trigger exited Hero; Hero trigger exited Region";
    private const string StartsAndStays = Entered + Staying;

    private sealed record Parts(PhysicsRig Rig, Entity Region, Entity Hero);

    /// <summary>
    /// The theory's region is 2 by 2 around the origin, so 5 along x is well clear of it.
    /// </summary>
    private static readonly Vector2 Inside = Vector2.Zero, Outside = new(5, 0);

    private static void In(Parts parts) => parts.Hero.Get<PhysicsBody>()!.Teleport(Inside);

    private static void Out(Parts parts) => parts.Hero.Get<PhysicsBody>()!.Teleport(Outside);

    /// <summary>
    /// Serves as an empty setup and as an empty action; the step after it still runs, which shows
    /// what an overlap does when left alone.
    /// </summary>
    private static void Nothing(Parts parts) { }

    /// Each scenario: how the two entities differ from a static trigger region and a dynamic solid
    /// hero without gravity, then what happens before each step.
    private static readonly Dictionary<string, (Action<Parts> Setup, Action<Parts>[] Steps)> Scenarios = new()
    {
        ["an overlap starts, continues and ends"] = (Nothing, [In, Nothing, Out, Nothing]),
        ["the region's collider is disabled"] = (Nothing, [In, p => p.Region.Get<ColliderBox>()!.Enabled = false, Nothing]),
        ["the hero's collider is disabled and enabled again"] =
            (Nothing, [In, p => p.Hero.Get<ColliderCircle>()!.Enabled = false, p => p.Hero.Get<ColliderCircle>()!.Enabled = true]),
        ["the region is destroyed"] = (Nothing, [In, p => p.Rig.World.DestroyNow(p.Region), Nothing]),
        ["the hero is destroyed at the end of a frame"] = (Nothing, [In, p => p.Rig.World.Destroy(p.Hero), Nothing]),
        ["the region's entity is deactivated and activated again"] =
            (Nothing, [In, p => p.Region.SetActive(false), p => p.Region.SetActive(true)]),
        ["the hero's listener is disabled"] = (Nothing, [In, p => p.Hero.Get<Listener>()!.Enabled = false, Out]),
        ["two triggers overlap"] = (p => p.Hero.Get<ColliderCircle>()!.Trigger = true, [In, Nothing, Out]),
        ["the layers do not collide"] = (p => NotColliding(p, 1, 3), [In, Nothing, Out]),
        ["the layers stop colliding mid-overlap"] = (p => NotColliding(p, 1, 1), [In, p => p.Rig.Space.SetLayersCollide(1, 3, false), Nothing]),
        ["the hero moves to a layer the region's does not collide with"] =
            (p => p.Rig.Space.SetLayersCollide(1, 0, false), [In, p => p.Hero.Layer = 1, p => p.Hero.Layer = 0]),
        ["a kinematic body goes in and out"] = (p => p.Hero.Get<PhysicsBody>()!.Kind = BodyKind.Kinematic, [In, Nothing, Out]),
        ["a kinematic body becomes dynamic inside"] =
            (p => p.Hero.Get<PhysicsBody>()!.Kind = BodyKind.Kinematic, [In, p => p.Hero.Get<PhysicsBody>()!.Kind = BodyKind.Dynamic, Nothing]),
        ["a dynamic body becomes kinematic inside"] = (Nothing, [In, p => p.Hero.Get<PhysicsBody>()!.Kind = BodyKind.Kinematic, Nothing]),
        ["a static body is placed inside"] = (p => p.Hero.Get<PhysicsBody>()!.Kind = BodyKind.Static, [In, Nothing]),
    };

    /// Puts the hero on layer 1 and the region on layer 3, and separates layers a and b.
    private static void NotColliding(Parts parts, int a, int b)
    {
        parts.Hero.Layer = 1;
        parts.Region.Layer = 3;
        // Equal numbers separate nothing: the mid-overlap scenario passes 1 and 1 to get only the
        // layers set, then separates 1 and 3 itself as an action.
        if (a != b) parts.Rig.Space.SetLayersCollide(a, b, false);
    }

    /// <summary>
    /// Some rows differ for a reason. A deactivated or destroyed region hears no exit itself, so
    /// only the hero's line remains. Activating it again makes it join after the hero, which turns
    /// the order round, while enabling the hero's collider again leaves the region first. Destroy
    /// acts only after the step, so that step still says staying and the next one exited. A
    /// disabled listener silences one side without ending the overlap. Changing the body's kind
    /// inside causes no exit and new entry, and a static body in a static region is not reported.
    /// </summary>
    [Theory]
    [InlineData("an overlap starts, continues and ends", StartsAndStays, Staying, Exited, "")]
    [InlineData("the region's collider is disabled", StartsAndStays, Exited, "")]
    [InlineData("the hero's collider is disabled and enabled again", StartsAndStays, Exited,
        "Region trigger entered Hero; Hero trigger entered Region; " + Staying)]
    [InlineData("the region is destroyed", StartsAndStays, "Hero trigger exited Region", "")]
    [InlineData("the hero is destroyed at the end of a frame", StartsAndStays, Staying, "Region trigger exited Hero")]
    [InlineData("the region's entity is deactivated and activated again", StartsAndStays, "Hero trigger exited Region",
        "Hero trigger entered Region; Region trigger entered Hero; Hero trigger staying Region; Region trigger staying Hero")]
    [InlineData("the hero's listener is disabled", StartsAndStays, "Region trigger staying Hero", "Region trigger exited Hero")]
    [InlineData("two triggers overlap", StartsAndStays, Staying, Exited)]
    [InlineData("the layers do not collide", "", "", "")]
    [InlineData("the layers stop colliding mid-overlap", StartsAndStays, Exited, "")]
    [InlineData("the hero moves to a layer the region's does not collide with", StartsAndStays, Exited, StartsAndStays)]
    [InlineData("a kinematic body goes in and out", StartsAndStays, Staying, Exited)]
    [InlineData("a kinematic body becomes dynamic inside", StartsAndStays, Staying, Staying)]
    [InlineData("a dynamic body becomes kinematic inside", StartsAndStays, Staying, Staying)]
    [InlineData("a static body is placed inside", "", "")]
    public void Notifications_follow_the_overlap_step_by_step(string scenario, params string[] heardPerStep)
    {
        var rig = new PhysicsRig();
        var region = rig.Add(rig.Region("Region", Vector2.Zero, new Vector2(2, 2)));
        var hero = rig.Add(rig.Mover("Hero", Outside));
        var parts = new Parts(rig, region, hero);
        var (setup, steps) = Scenarios[scenario];
        setup(parts);
        // The hero still stands outside, so this step must be silent; anything heard here would
        // come from the setup and not from the first action.
        rig.Run();
        Assert.Equal("", rig.Take());

        var heard = new List<string>();
        foreach (var step in steps)
        {
            // The action comes before the step because notifications are raised by stepping, so
            // each text shows the effect of exactly one action.
            step(parts);
            rig.Run();
            heard.Add(rig.Take());
        }
        // Comparing whole lists also fails when a row has more or fewer texts than its scenario
        // has actions.
        Assert.Equal(heardPerStep, heard);
    }

    [Fact]
    public void A_body_asleep_inside_a_region_keeps_staying()
    {
        var rig = new PhysicsRig();
        rig.Add(rig.Region("Region", Vector2.Zero, new Vector2(2, 2)));
        var hero = rig.Add(rig.Mover("Hero", Vector2.Zero)).Get<PhysicsBody>()!;
        // Without gravity or velocity the body falls asleep within these steps. The take after
        // them throws away the entering and the staying heard on the way.
        rig.Run(100);
        rig.Take();

        // Checked before the last step, so that the staying heard there is known to come from a
        // sleeping body.
        Assert.False(hero.IsAwake);
        rig.Run();
        Assert.Equal(Staying, rig.Take());
    }

    /// As the physics library has it: a pair of which neither side moves is not looked at again, so
    /// a region that appears around a sleeping body is entered only once the body wakes, and one
    /// moved off a sleeping body keeps it staying until then.
    [Fact]
    public void Regions_that_appear_or_move_around_a_sleeping_body_count_once_it_wakes()
    {
        var rig = new PhysicsRig();
        var hero = rig.Add(rig.Mover("Hero", Vector2.Zero)).Get<PhysicsBody>()!;
        rig.Run(100);
        var region = rig.Add(rig.Region("Region", Vector2.Zero, new Vector2(2, 2)));
        // Three steps, to show that the new region stays unheard and is not merely a step late.
        rig.Run(3);
        var appeared = rig.Take();
        // The body is already here: the teleport changes no position and serves only to wake it,
        // which makes the pair be looked at again.
        hero.Teleport(Vector2.Zero);
        rig.Run();
        var woken = rig.Take();
        // Lets the body fall asleep again, this time inside the region, before the region is moved
        // away from it.
        rig.Run(100);
        rig.Take();
        region.Transform.LocalPosition = new Vector3(Outside, 0);
        // The region is now 5 away, yet the sleeping hero still hears staying; the teleport below
        // wakes it and brings the exit.
        rig.Run();
        var moved = rig.Take();
        hero.Teleport(Vector2.Zero);
        rig.Run();

        // The hero joined first, so it hears first.
        const string staying = "Hero trigger staying Region; Region trigger staying Hero";
        // The last text is taken inside the assertion, after the step that follows the second
        // waking.
        Assert.Equal(
            ("", "Hero trigger entered Region; Region trigger entered Hero; " + staying, staying, "Hero trigger exited Region; Region trigger exited Hero"),
            (appeared, woken, moved, rig.Take()));
    }

    [Fact]
    public void A_child_sensor_moved_under_its_body_every_step_stays_without_leaving()
    {
        var rig = new PhysicsRig();
        // Reaches 2 from the centre on each side, so the sensor, whose far edge gets to 0.75 at
        // most, never leaves it.
        rig.Add(rig.Region("Region", Vector2.Zero, new Vector2(4, 4)));
        var hero = rig.Mover("Hero", Vector2.Zero);
        var sensor = new Entity("Sensor");
        var box = sensor.Add<ColliderBox>();
        box.Size = new Vector2(0.5f, 0.5f);
        box.Trigger = true;
        rig.Listen(sensor);
        // The sensor is made a child before the hero joins the rig, so its box belongs to the
        // hero's body from the first step.
        sensor.SetParent(hero, keepWorldPosition: false);
        rig.Add(hero);
        rig.Run();
        // Drops the entered texts of the first step, so the loop should hear only staying.
        rig.Take();

        var heard = new List<string>();
        for (var i = 1; i <= 5; i++)
        {
            sensor.Transform.LocalPosition = new Vector3(0.1f * i, 0, 0);
            rig.Run();
            heard.Add(rig.Take());
        }

        // An exit or a new entry caused by moving the box would show up in a line. The hero and
        // its own sensor do not report each other.
        Assert.All(heard, line => Assert.Equal(Staying + "; Region trigger staying Sensor; Sensor trigger staying Region", line));
        // Shows that the collider really followed: after five moves of 0.1 its centre is at 0.5,
        // and half its size is 0.25, which gives x from 0.25 to 0.75.
        Assert.True(box.TryGetBounds(out var min, out var max));
        Assert.Equal(new Vector2(0.25f, -0.25f), min, new Vector2Comparer(0.02f));
        Assert.Equal(new Vector2(0.75f, 0.25f), max, new Vector2Comparer(0.02f));
    }
}
