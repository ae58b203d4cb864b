/*
 * Steps small scenes one physics step at a time and compares the exact text the listeners wrote. A
 * test builds entities with PhysicsRig, adds them, calls Run and then Take, which returns the
 * notifications since the last Take and clears them. The order of rig.Add calls matters, because
 * the expected strings list listeners in joining order. Some tests set When on a Listener before
 * the entity joins, so that it destroys, deactivates or throws from inside a notification.
 */
using System.Numerics;
using Errata.Engine.Core;
using Errata.Engine.Diagnostics;
using Errata.Engine.Physics;

namespace Errata.Engine.Tests.Physics;

/// Who hears what, in which order, and what a listener may do inside a notification.
public class ListenerTests
{
    [Fact]
    public void Solids_hear_contact_entered_staying_and_exited()
    {
        var rig = new PhysicsRig();
        rig.Add(rig.Region("Ground", new Vector2(0, -0.5f), new Vector2(10, 1), trigger: false));
        // The ground's top is at -0.5 + 0.5 = 0 and the hero's circle has radius 0.25, so at y
        // 0.25 it starts exactly touching and the first step already reports a contact.
        var hero = rig.Add(rig.Mover("Hero", new Vector2(0, 0.25f), gravityScale: 1)).Get<PhysicsBody>()!;

        rig.Run();
        var first = rig.Take();
        rig.Run();
        var second = rig.Take();
        // At y 5 the hero is far above the ground, so the next step reports only the exits, with
        // no stay for the pair that ended.
        hero.Teleport(new Vector2(0, 5));
        rig.Run();

        Assert.Equal("Ground contact entered Hero; Hero contact entered Ground; Ground contact staying Hero; Hero contact staying Ground", first);
        Assert.Equal("Ground contact staying Hero; Hero contact staying Ground", second);
        Assert.Equal("Ground contact exited Hero; Hero contact exited Ground", rig.Take());
    }

    [Fact]
    public void Within_a_step_exits_come_first_then_entries_then_stays_each_in_joining_order()
    {
        var rig = new PhysicsRig();
        rig.Add(rig.Region("A", new Vector2(0, 0), new Vector2(1, 1)));
        rig.Add(rig.Region("B", new Vector2(2, 0), new Vector2(1, 1)));
        rig.Add(rig.Region("C", new Vector2(2, 0), new Vector2(1, 1)));
        var hero = rig.Add(rig.Mover("Hero", new Vector2(0, 0))).Get<PhysicsBody>()!;
        rig.Run();
        // Drops the entry into A, so that the final string holds the step after the teleport
        // alone.
        rig.Take();

        // Leaves A, which spans x -0.5 to 0.5, and lands in both B and C, which share one place.
        // One step then holds an exit, two entries and two stays, and B comes before C only
        // because it was added first.
        hero.Teleport(new Vector2(2, 0));
        rig.Run();

        Assert.Equal(
            "A trigger exited Hero; Hero trigger exited A; "
            + "B trigger entered Hero; Hero trigger entered B; C trigger entered Hero; Hero trigger entered C; "
            + "B trigger staying Hero; Hero trigger staying B; C trigger staying Hero; Hero trigger staying C",
            rig.Take());
    }

    [Fact]
    public void A_listener_that_destroys_the_other_entity_does_not_stop_the_other_notifications()
    {
        var rig = new PhysicsRig();
        var trap = rig.Region("Trap", Vector2.Zero, new Vector2(2, 2));
        trap.Get<Listener>()!.When = (what, other) =>
        {
            // The hero is destroyed while its entry into Lamp is still to be told. Lamp hears that
            // entry and its stay all the same, the hero hears nothing, and the exits follow in the
            // next step.
            if (what == "trigger entered") rig.World.DestroyNow(other.Entity);
        };
        rig.Add(trap);
        rig.Add(rig.Region("Lamp", Vector2.Zero, new Vector2(2, 2)));
        var hero = rig.Add(rig.Mover("Hero", Vector2.Zero));

        rig.Run();
        var destroyingStep = rig.Take();
        rig.Run();

        Assert.True(hero.IsDestroyed);
        Assert.Equal("Trap trigger entered Hero; Lamp trigger entered Hero; Trap trigger staying Hero; Lamp trigger staying Hero", destroyingStep);
        Assert.Equal("Trap trigger exited Hero; Lamp trigger exited Hero", rig.Take());
    }

    [Fact]
    public void A_listener_that_deactivates_its_own_entity_hears_nothing_more_and_the_others_go_on()
    {
        var rig = new PhysicsRig();
        var region = rig.Add(rig.Region("Region", Vector2.Zero, new Vector2(2, 2)));
        var hero = rig.Mover("Hero", Vector2.Zero);
        hero.Get<Listener>()!.When = (what, _) =>
        {
            // Region joined first and has heard its entry by now. The hero has just recorded its
            // own, so its stay is the notification that goes missing, and later its exit.
            if (what == "trigger entered") hero.SetActive(false);
        };
        rig.Add(hero);

        rig.Run();
        var first = rig.Take();
        rig.Run();

        Assert.Equal("Region trigger entered Hero; Hero trigger entered Region; Region trigger staying Hero", first);
        Assert.Equal("Region trigger exited Hero", rig.Take());
        Assert.True(region.Get<ColliderBox>()!.IsLive);
    }

    [Fact]
    public void A_listener_that_throws_is_logged_and_the_others_still_hear()
    {
        var rig = new PhysicsRig();
        var region = rig.Region("Region", Vector2.Zero, new Vector2(2, 2));
        region.Get<Listener>()!.When = (what, _) =>
        {
            // Record writes its line before it calls When, so the entry that throws still appears
            // in the expected text.
            if (what == "trigger entered") throw new InvalidOperationException("boom");
        };
        rig.Add(region);
        rig.Add(rig.Mover("Hero", Vector2.Zero));
        using var log = Log.Capture();

        rig.Run();

        var error = Assert.Single(log.Entries);
        Assert.Equal(LogLevel.Error, error.Level);
        // The exception's text goes on with a stack trace that varies by machine, so only the
        // first line is compared.
        Assert.Equal("Listener on 'Region': OnTriggerEntered threw System.InvalidOperationException: boom", error.Message.Split('\n')[0]);
        Assert.Equal("Region trigger entered Hero; Hero trigger entered Region; Region trigger staying Hero; Hero trigger staying Region", rig.Take());
    }

    /// <summary>
    /// Each step moves the follower 10 * 0.02 = 0.2. With radius 0.25 against a region from -0.5 to
    /// 0.5, they overlap while the centre is between -0.75 and 0.75. Run 0 ends at -0.8, outside;
    /// run 1 at -0.6, inside; run 7 at 0.6, still inside; run 8 at 0.8, outside. That gives the
    /// entry at 1 and the exit at 8.
    /// </summary>
    [Fact]
    public void A_kinematic_body_moving_by_its_velocity_passes_through_a_region()
    {
        var rig = new PhysicsRig();
        rig.Add(rig.Region("Region", Vector2.Zero, new Vector2(1, 1)));
        var follower = rig.Add(rig.Mover("Follower", new Vector2(-1, 0), BodyKind.Kinematic)).Get<PhysicsBody>()!;
        follower.Velocity = new Vector2(10, 0);

        var heard = new List<string>();
        for (var i = 0; i < 12; i++)
        {
            rig.Run();
            // Silent steps are skipped and the rest keep their index, so the list shows when
            // something was heard as well as what.
            if (rig.Take() is { Length: > 0 } line) heard.Add($"{i}: {line}");
        }

        Assert.Equal(-1 + 12 * 10 * PhysicsRig.StepLength, follower.Position.X, 0.001f);
        Assert.Equal(
        [
            "1: Region trigger entered Follower; Follower trigger entered Region; Region trigger staying Follower; Follower trigger staying Region",
            "2: Region trigger staying Follower; Follower trigger staying Region",
            "3: Region trigger staying Follower; Follower trigger staying Region",
            "4: Region trigger staying Follower; Follower trigger staying Region",
            "5: Region trigger staying Follower; Follower trigger staying Region",
            "6: Region trigger staying Follower; Follower trigger staying Region",
            "7: Region trigger staying Follower; Follower trigger staying Region",
            "8: Region trigger exited Follower; Follower trigger exited Region",
        ], heard);
    }
}
