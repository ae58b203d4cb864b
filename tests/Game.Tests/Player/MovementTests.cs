/*
 * Checks how the hero walks, flies, jumps, teleports and obeys forced moves by stepping a fresh
 * HeroRig and comparing what it reads with exact numbers. Most speed tests set a start velocity or
 * hold keys, then let Run take one physics step at a time and join the speeds into a string to
 * compare. Channel effects that must be immediate are asserted before any further step, the others
 * after one. The expected numbers follow from the default tuning: per step, 1.6 of acceleration
 * and 2 of deceleration, with a top speed of 7 on the ground and 3 in the air.
 */
using System.Numerics;
using Errata.Engine.Diagnostics;

namespace Errata.Game.Tests.Player;

/// The hero's movement with the default tuning and 0.02 s physics steps, fed through the keyboard.
[Collection(SharedHeroLibrary.Name)]
public sealed class MovementTests
{
    /// Horizontal speed after each step from a start velocity with keys held (walking with gravity).
    [Theory]
    [InlineData("start and accelerate to ground speed", true, 0f, "d", "1.6 3.2 4.8 6.4 7 7")]
    [InlineData("accelerate left", true, 0f, "a", "-1.6 -3.2 -4.8 -6.4 -7 -7")]
    [InlineData("air control stops at air speed", false, 0f, "d", "1.6 3 3")]
    [InlineData("air speed caps a faster start", false, 7f, "d", "3 3")]
    [InlineData("stop by deceleration from the right", true, 3f, "", "1 0 0")]
    [InlineData("stop by deceleration from the left", true, -3f, "", "-1 0 0")]
    [InlineData("turn", true, 7f, "a", "5.4 3.8 2.2 0.6 -1 -2.6")]
    [InlineData("vertical input alone decelerates", true, 3f, "w", "1 0")]
    public void Walking(string what, bool onGround, float startSpeed, string keys, string speeds)
    {
        // The airborne cases start 50 up with no floor, so nothing can touch the feet during the
        // run.
        using var rig = new HeroRig(floor: onGround, start: onGround ? Vector2.Zero : new Vector2(0, 50));
        // Only X is replaced, so an airborne hero keeps the falling speed it gained while the rig
        // was set up.
        rig.Body.Velocity = rig.Body.Velocity with { X = startSpeed };
        if (keys != "") rig.Keys(keys + "=1");

        // The number of expected speeds sets the number of steps. Turning from 7 takes off 1.6 a
        // step (5.4, 3.8, ...) and runs through zero, while braking from 3 takes off 2 and ends at
        // 0 rather than -1. In the air the second step would give 3.2 and is capped at 3.
        Assert.Equal($"{what}: {speeds}", $"{what}: {Run(rig, speeds.Split(' ').Length, v => HeroRig.Format(v.X))}");
        Assert.Equal(onGround, rig.Hero.feetTouchingSouth);
    }

    /// Free flight: the whole velocity follows the input, capped in length, slowed by its square.
    [Theory]
    [InlineData("d", 0f, 0f, "1.6,0 3.2,0 4.8,0 6.4,0 7,0 7,0")]
    [InlineData("d w", 0f, 0f, "1.13,1.13 2.26,2.26 3.39,3.39 4.53,4.53 4.95,4.95")]
    [InlineData("s", 0f, 0f, "0,-1.6 0,-3.2")]
    [InlineData("", 7f, 0f, "5,0 3,0 1,0 0,0")]
    [InlineData("", 0f, -1.4f, "0,0")]
    // The brake compares the squared speed with deceleration·dt (2 here): at 1.8 the square is
    // above 2, so the full brake applies and the hero drifts back a little before it stops.
    [InlineData("", 1.8f, 0f, "-0.2,0 0,0")]
    [InlineData("", 0f, 1.5f, "0,-0.5 0,0")]
    public void Free_flight(string keys, float startX, float startY, string velocities)
    {
        using var rig = new HeroRig(floor: false, start: new Vector2(0, 50));
        rig.NoGravity.RaiseEvent();
        // Set after the raise, because switching gravity off clears the vertical speed and would
        // wipe out startY.
        rig.Body.Velocity = new Vector2(startX, startY);
        foreach (var key in keys.Split(' ', StringSplitOptions.RemoveEmptyEntries)) rig.Keys(key + "=1");

        // A diagonal shares the step between the axes (1.6 / √2 = 1.13), and the cap of 7 on the
        // length gives 4.95 on each. Braking from 1.4 stops at once, as 1.96 is below 2, but 1.5
        // squares to 2.25, takes the full 2 and passes to -0.5.
        Assert.Equal(velocities, Run(rig, velocities.Split(' ').Length, v => $"{HeroRig.Format(v.X)},{HeroRig.Format(v.Y)}"));
        // IsGrounded holds in free flight even with no floor, so it says more than whether the
        // feet touch something.
        Assert.True(rig.Hero.IsNoGravity() && rig.Hero.IsGrounded());
    }

    [Fact]
    public void Gravity_channels_switch_the_mode_and_stop_vertical_motion()
    {
        using var rig = new HeroRig(floor: false, start: new Vector2(0, 50));
        // The hero must be falling first, or the zero vertical speed after the raise would prove
        // nothing.
        rig.Step(3);
        Assert.True(rig.Body.Velocity.Y < -1);

        rig.NoGravity.RaiseEvent();
        Assert.Equal((0f, 0f), (rig.Body.GravityScale, rig.Body.Velocity.Y));
        rig.Step(3);
        Assert.Equal(0f, rig.Body.Velocity.Y);

        // The 4 differs from the 10 the body was built with, which shows that the scale is read
        // from the hero when the channel is raised. Of the velocity (1, 5) only the vertical part
        // is cleared.
        rig.Hero.gravityScale = 4;
        rig.Body.Velocity = new Vector2(1, 5);
        rig.Gravity.RaiseEvent();
        Assert.Equal((4f, 1f, 0f), (rig.Body.GravityScale, rig.Body.Velocity.X, rig.Body.Velocity.Y));
    }

    /// Jump input raises the jump channel only with the feet on the ground and gravity on; an
    /// interactable in reach that can be used keeps this hero from jumping but not the raise.
    [Theory]
    [InlineData("on ground", true, false, false, 1, true)]
    [InlineData("in the air", false, false, false, 0, false)]
    [InlineData("in free flight", true, true, false, 0, false)]
    [InlineData("on ground beside an interactable", true, false, true, 1, false)]
    public void Jump_input(string what, bool onGround, bool flying, bool interactableInReach, int raises, bool jumps)
    {
        using var rig = new HeroRig(floor: onGround, start: onGround ? Vector2.Zero : new Vector2(0, 50));
        if (flying) rig.NoGravity.RaiseEvent();
        TestInteractable? other = null;
        if (interactableInReach)
        {
            // The box covers the hero's reach and is a trigger, so it is sensed without pushing
            // the hero. The steps that follow let the sensor pick it up before the key goes down.
            other = rig.AddBox("Villager", new Vector2(0, 0.5f), new Vector2(0.8f, 1), "Untagged", trigger: true).Add<TestInteractable>();
            rig.Step(2);
            Assert.Same(other, rig.Sensor.GetInteractable());
        }

        rig.Keys("space=1");
        rig.Step();

        Assert.Equal(raises, rig.JumpRaises);
        // The comparison with 9 binds first, so this reads jumps == (speed > 9). The limit sits
        // below the jump's 12 to leave room for the gravity of one step.
        Assert.True(jumps == rig.Body.Velocity.Y > 9, $"{what}: vertical speed {rig.Body.Velocity.Y}");
        // The jump key must not use the interactable, even when that is what holds the hero down.
        Assert.Equal(0, other?.uses ?? 0);
        if (!jumps) return;
        rig.Step(3);
        Assert.False(rig.Hero.feetTouchingSouth);
    }

    [Fact]
    public void The_jump_channel_replaces_the_whole_velocity()
    {
        using var rig = new HeroRig();
        rig.Body.Velocity = new Vector2(5, 0);
        // Called directly and read with no step between: the 5 sideways is lost because the
        // velocity becomes jumpForce, and the feet flag drops without waiting for the physics.
        rig.Hero.JumpEvent();
        Assert.Equal(new Vector2(0, 12), rig.Body.Velocity);
        Assert.False(rig.Hero.feetTouchingSouth);
    }

    [Fact]
    public void Control_taken_mid_move_slows_the_hero_to_rest_and_ignores_jumps_until_given_back()
    {
        using var rig = new HeroRig();
        rig.Keys("d=1");
        rig.Step(6);
        Assert.Equal(7f, rig.Body.Velocity.X);

        rig.Override.RaiseEvent();
        // Taken twice but given back once below, which shows that the control state is a switch
        // and not a count.
        rig.Override.RaiseEvent();
        // The d key is still held, yet the hero brakes by 2 a step as if no key were down.
        Assert.Equal("5 3 1 0", Run(rig, 4, v => HeroRig.Format(v.X)));
        rig.Press("space");
        Assert.Equal(0, rig.JumpRaises);

        rig.Regain.RaiseEvent();
        rig.Press("space");
        Assert.Equal(1, rig.JumpRaises);
    }

    /// A forced move steers for its time in frame time, whatever the input and the control state.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_forced_move_finishes_on_time(bool controlTaken)
    {
        using var rig = new HeroRig();
        if (controlTaken) rig.Override.RaiseEvent();
        // The key points against the forced move, so input leaking into the move would show in the
        // speeds.
        rig.Keys("a=1");

        rig.Hero.HandleFlowchartMove(new Vector2(1, 0), 0.09f);

        // The move steers for five frames, since 0.08 s is short of 0.09 and 0.1 is not. The speed
        // climbs to the cap of 7, then falls by 2 a step with control taken, or by 1.6 as the held
        // a key turns the hero.
        var expected = controlTaken ? "1.6 3.2 4.8 6.4 7 5 3 1 0" : "1.6 3.2 4.8 6.4 7 5.4 3.8 2.2 0.6";
        Assert.Equal(expected, Run(rig, 9, v => HeroRig.Format(v.X)));
        Assert.Equal(Vector2.Zero, rig.Hero.forceMoveDirection);
    }

    /// 1/60 s frames against 0.02 s physics steps: the move ends after the frame whose time
    /// reaches its length (0.05 s: frame 3, when two steps have run; 0.09 s: frame 6, not 5).
    [Theory]
    [InlineData(0.05f, "1 1 0 0 0 0 0")]
    [InlineData(0.09f, "1 1 1 1 1 0 0")]
    public void A_forced_move_counts_frame_time_not_physics_steps(float time, string directions)
    {
        using var rig = new HeroRig();
        var seen = new List<string>();

        rig.Hero.HandleFlowchartMove(new Vector2(1, 0), time);
        for (var frame = 0; frame < 7; frame++)
        {
            // Steps the world directly, because rig.Step is tied to frames of 0.02 s.
            rig.World.Step(1 / 60f);
            seen.Add(HeroRig.Format(rig.Hero.forceMoveDirection.X));
        }

        Assert.Equal(directions, string.Join(" ", seen));
    }

    [Fact]
    public void A_second_forced_move_takes_over_and_ends_with_the_first()
    {
        using var rig = new HeroRig();
        var directions = new List<string>();
        rig.Hero.HandleFlowchartMove(new Vector2(1, 0), 0.09f);
        for (var frame = 0; frame < 8; frame++)
        {
            // The second move asks for 1 s but keeps the first one's end: the direction flips at
            // the third frame and clears after the fifth, when 0.1 s has passed the first move's
            // 0.09 s.
            if (frame == 2) rig.Hero.HandleFlowchartMove(new Vector2(-1, 0), 1f);
            rig.Step();
            directions.Add(HeroRig.Format(rig.Hero.forceMoveDirection.X));
        }

        Assert.Equal("1 1 -1 -1 0 0 0 0", string.Join(" ", directions));
        // The facing outlives the move: the forced direction is back at 0, but the hero still
        // looks left.
        Assert.Equal(-1f, rig.Hero.GetInputX());
    }

    [Fact]
    public void A_flowchart_move_without_time_only_turns_the_hero()
    {
        using var rig = new HeroRig();
        rig.Hero.HandleFlowchartMove(new Vector2(-1, 0), 0);
        rig.Step(3);
        Assert.Equal((-1f, 0f, 0f), (rig.Hero.GetInputX(), rig.Hero.forceMoveDirection.X, rig.Body.Velocity.X));
    }

    [Fact]
    public void A_teleport_moves_the_hero_and_destroys_its_copies()
    {
        using var rig = new HeroRig();
        // The copy listens to the same teleport channel, so both hear the raise; the one named
        // HERO_NAME stays, and a single position is logged.
        var copy = rig.BuildHero("MainPlayer(Clone)", new Vector2(3, 0));
        rig.Step();
        using var log = Log.Capture();

        rig.Teleport.RaiseEvent(new Vector3(5, 3, 1));

        Assert.Equal(["[Info] (5, 3, 1)"], log.Lines);
        Assert.True(copy.Entity.IsDestroyed);
        Assert.Equal(new Vector3(5, 3, 1), rig.Hero.Transform.Position);
        // The transform moved at once; this step shows that the physics body went along and does
        // not pull the hero back. Only X is compared, as gravity already acts on Y.
        rig.Step();
        Assert.Equal(5f, rig.Body.Position.X, 3);
    }

    [Fact]
    public void The_sensor_is_placed_ahead_along_the_full_input()
    {
        using var rig = new HeroRig();
        rig.Keys("d=1", "w=1");
        rig.Step();
        var hero = rig.Hero.Transform.Position;
        var sensor = rig.Sensor.Transform.Position;
        // The diagonal input is scaled to length 1 before the reach of 0.5 is applied, giving
        // about 0.354 on each axis.
        Assert.Equal(0.5f * MathF.Sqrt(0.5f), sensor.X - hero.X, 3);
        Assert.Equal(0.5f * MathF.Sqrt(0.5f), sensor.Y - hero.Y, 3);
        // With both axes held, the facing reports only the horizontal one, although the sensor
        // follows both.
        Assert.Equal((1f, 0f), (rig.Hero.GetInputX(), rig.Hero.GetInputY()));
    }

    [Fact]
    public void Missing_references_are_named_once_and_the_controller_stands_idle()
    {
        using var rig = new HeroRig();
        using var log = Log.Capture();
        var ghost = new Errata.Engine.Core.Entity("Ghost");
        var controller = ghost.Add<PlayerController>();
        rig.Scene.Add(ghost);
        rig.Step(3);
        // These calls go straight to the handlers, as no channel can reach this controller. They
        // must neither throw nor log, and comparing the whole list below also catches a warning
        // repeated over the three steps.
        controller.GameInput_OnJumpAction(null, EventArgs.Empty);
        controller.JumpEvent();
        controller.Teleport(new Vector3(1, 1, 0));

        Assert.Equal([
            "[Warning] PlayerController on 'Ghost': rb has no PhysicsBody on the entity; it stands idle",
            "[Warning] PlayerController on 'Ghost': interactTrigger has no InteractTrigger; it moves but neither interacts nor places a sensor",
            "[Warning] PlayerController on 'Ghost': OverrideControlEvent_SO has no channel; it cannot have control taken",
            "[Warning] PlayerController on 'Ghost': RegainControlEvent_SO has no channel; it cannot be given control back",
            "[Warning] PlayerController on 'Ghost': GravityEvent_SO has no channel; it does not hear gravity switched on",
            "[Warning] PlayerController on 'Ghost': NoGravityEvent_SO has no channel; it does not hear gravity switched off",
            "[Warning] PlayerController on 'Ghost': JumpEvent_SO has no channel; it cannot jump",
            "[Warning] PlayerController on 'Ghost': TeleportEvent_SO has no channel; it cannot be teleported",
        ], log.Lines);
        Assert.False(controller.GetIsMoving());
    }

    private static string Run(HeroRig rig, int steps, Func<Vector2, string> format)
    {
        // Reads the velocity after each step, so the start value is not in the result and n steps
        // give n entries.
        var seen = new List<string>();
        for (var i = 0; i < steps; i++)
        {
            rig.Step();
            seen.Add(format(rig.Body.Velocity));
        }
        return string.Join(" ", seen);
    }
}
