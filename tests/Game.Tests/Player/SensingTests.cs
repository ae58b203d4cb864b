/*
 * Drives a hero through HeroRig and checks what its sensors, animator feed and sound sources make
 * of the world around it. Tests place the hero or press keys, step frames so that physics can
 * report contacts, then read the result. Some call a sensor's exit handler or raise an event
 * channel directly, to see the effect before another frame can change it. Others note one line of
 * text per stage and compare the whole list at the end, so each stage starts from the state the
 * previous one left.
 */
using System.Numerics;
using Errata.Engine.Audio;
using Errata.Engine.Core;
using Errata.Engine.Diagnostics;
using Errata.Engine.Physics;

namespace Errata.Game.Tests.Player;

/// The feet and interaction sensors, the animator feed, footsteps and the jump sound on the hero.
[Collection(SharedHeroLibrary.Name)]
public sealed class SensingTests
{
    private static readonly AudioClip Grass = HeroRig.Library.LoadSound("footstep_grass")!;
    private static readonly AudioClip Stone = HeroRig.Library.LoadSound("footstep_stone")!;
    /// <summary>
    /// Mud borrows the jump sound; it only has to differ from the two footstep clips.
    /// </summary>
    private static readonly AudioClip Mud = HeroRig.Library.LoadSound("jump")!;

    /// No floor; a tile grid at x 0..4 (grass then stone, tops at y = 0) with a footstep sound per
    /// ground type, a mud patch at x 10 with its own sound, and an untagged crate at x 20.
    private static HeroRig Grounds()
    {
        var rig = new HeroRig(floor: false, start: new Vector2(1, 0.05f));
        var level = new Entity("Level");
        level.Transform.Position = new Vector3(0, -1, 0);
        var grid = level.Add<TileGrid>();
        Set(grid, "kinds", new List<TileKind>
        {
            new() { symbol = "g", tag = FeetTrigger.GROUND_TAG, ground = "grass" },
            new() { symbol = "s", tag = FeetTrigger.GROUND_TAG, ground = "stone" },
        });
        Set(grid, "rows", new List<string> { "ggss" });
        var grassSound = level.Add<GroundWalkingSFX>();
        (grassSound.groundType, grassSound.audioResource) = ("grass", Grass);
        var stoneSound = level.Add<GroundWalkingSFX>();
        (stoneSound.groundType, stoneSound.audioResource) = ("stone", Stone);
        rig.Scene.Add(level);
        // The box is 2 wide and 1 high around (10, -0.5), so it spans x 9 to 11 with its top at y
        // = 0, level with the tiles. Its sound sits on the box's own entity and names no ground
        // type.
        rig.AddBox("Mud", new Vector2(10, -0.5f), new Vector2(2, 1), FeetTrigger.GROUND_TAG, trigger: false).Add<GroundWalkingSFX>().audioResource = Mud;
        rig.AddBox("Crate", new Vector2(20, -0.5f), new Vector2(2, 1), "Untagged", trigger: false);
        // A few frames let the feet report the grass under x = 1 before a test begins.
        rig.Step(3);
        return rig;
    }

    /// <summary>
    /// Writes a non-public instance field by reflection. A misspelt or renamed field gives null
    /// from GetField, so the call throws here instead of leaving the grid unset.
    /// </summary>
    private static void Set(object target, string field, object value) =>
        target.GetType().GetField(field, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!.SetValue(target, value);

    private static string Names(AudioClip? clip) => clip == Grass ? "grass" : clip == Stone ? "stone" : clip == Mud ? "mud" : clip is null ? "none" : "other";

    [Fact]
    public void The_feet_choose_the_footstep_sound_by_ground_and_fall_back_when_it_leaves()
    {
        using var rig = Grounds();
        var source = rig.Footsteps.audioSource!;
        var heard = new List<string>();
        // Moves the hero and clears its velocity, so that a fall at one stop doesn't carry into
        // the next, then notes the clip, the current ground's entity and the south contact.
        void At(float x, float y)
        {
            rig.Body.Teleport(new Vector2(x, y));
            rig.Body.Velocity = Vector2.Zero;
            rig.Step(3);
            heard.Add($"{Names(source.Clip)} {(rig.Feet.currentGround?.Entity.Name ?? "-")} {rig.Hero.feetTouchingSouth}");
        }

        At(1, 0.05f);
        At(3, 0.05f);
        At(10, 0.05f);
        // High in the air, with nothing underneath. Coming straight from the mud, "stone" here
        // must be the fallback, as a sound left over would read "mud".
        At(30, 40);
        // The crate bears the hero, so the south flag is true, but without the ground tag it
        // becomes no current ground and the fallback sound stays.
        At(20, 0.05f);
        At(1, 0.05f);

        Assert.Equal([
            "grass Ground outline True",
            "stone Ground outline True",
            "mud Mud True",
            "stone - False",
            "stone - True",
            "grass Ground outline True",
        ], heard);
    }

    [Fact]
    public void Leaving_the_current_ground_resets_the_sound_even_with_other_ground_in_the_region()
    {
        using var rig = Grounds();
        // The mud ends at x = 11 and the patch runs from 11 to 12, so feet at 10.95 reach both.
        // Either may be reported first, hence the check that accepts both names.
        rig.Body.Teleport(new Vector2(10.95f, 0.05f));
        var patch = rig.AddBox("Patch", new Vector2(11.5f, -0.5f), new Vector2(1, 1), FeetTrigger.GROUND_TAG, trigger: false);
        rig.Step(3);
        var current = rig.Feet.currentGround!;
        Assert.Contains(current.Entity.Name, new[] { "Mud", "Patch" });

        current.Entity.SetActive(false);
        // The exit is reported by hand with no step after it, because a new frame could pick up
        // the other ground and hide the reset.
        rig.Feet.OnTriggerExited(current);

        Assert.Equal("stone", Names(rig.Footsteps.audioSource!.Clip));
        Assert.Null(rig.Feet.currentGround);
        Assert.True(patch.IsAlive());
    }

    [Fact]
    public void The_end_of_one_contact_clears_the_flag_until_the_next_report()
    {
        using var rig = new HeroRig();
        Assert.True(rig.Hero.feetTouchingSouth);
        var floor = rig.World.FindEntity("Floor")!.Get<Collider>()!;

        // The hero still stands on the floor; only the report says that the contact ended. The
        // flag drops at once and the next frame's contact raises it again.
        rig.Feet.OnContactExited(floor);
        Assert.False(rig.Hero.feetTouchingSouth);
        rig.Step();
        Assert.True(rig.Hero.feetTouchingSouth);
    }

    [Fact]
    public void The_first_interactable_reported_is_held_until_it_leaves()
    {
        using var rig = new HeroRig();
        // All three boxes cover the same space around the hero, so only the order of the reports
        // can decide which one is held.
        var first = rig.AddBox("First", new Vector2(0, 0.5f), new Vector2(0.8f, 1), "Untagged", trigger: true).Add<TestInteractable>();
        var second = rig.AddBox("Second", new Vector2(0, 0.5f), new Vector2(0.8f, 1), "Untagged", trigger: true).Add<TestInteractable>();
        var third = rig.AddBox("Third", new Vector2(0, 0.5f), new Vector2(0.8f, 1), "Untagged", trigger: true).Add<TestInteractable>();
        rig.Step(2);
        Assert.Same(first, rig.Sensor.GetInteractable());

        // Losing an interactable that isn't held must not disturb the held one.
        second.Entity.SetActive(false);
        rig.Step(2);
        Assert.Same(first, rig.Sensor.GetInteractable());
        rig.Press("e");
        Assert.Equal((1, 0, 0), (first.uses, second.uses, third.uses));

        // With the second already inactive, the third takes over although it never left and came
        // back.
        first.Entity.SetActive(false);
        rig.Step(2);
        Assert.Same(third, rig.Sensor.GetInteractable());
        third.Entity.SetActive(false);
        rig.Step(2);
        Assert.Null(rig.Sensor.GetInteractable());
        Assert.Null(rig.Sensor.heldCollider);
    }

    [Fact]
    public void An_interactable_that_cannot_be_used_is_kept_but_not_held_and_not_used()
    {
        using var rig = new HeroRig();
        var locked = rig.AddBox("Locked", new Vector2(0, 0.5f), new Vector2(0.8f, 1), "Untagged", trigger: true).Add<TestInteractable>();
        locked.canInteract = false;
        rig.Step(2);
        // The sensor still returns the locked object, while heldCollider stays null. The two
        // answers differ just when canInteract is false.
        Assert.Same(locked, rig.Sensor.GetInteractable());
        Assert.Null(rig.Sensor.heldCollider);

        rig.Press("e");
        // A locked interactable in reach must not swallow the jump: one raise, and an upward speed
        // above 5.
        rig.Press("space");
        Assert.Equal(0, locked.uses);
        Assert.Equal(1, rig.JumpRaises);
        Assert.True(rig.Body.Velocity.Y > 5);

        // Unlocking is noticed within one frame, without the hero leaving the trigger and entering
        // again.
        locked.canInteract = true;
        rig.Step();
        Assert.Same(locked.Entity.Get<Collider>(), rig.Sensor.heldCollider);
    }

    /// The animator follows moving and facing; facing holds without input; StopUpdate freezes all.
    [Fact]
    public void The_animator_is_fed_moving_and_facing()
    {
        using var rig = new HeroRig();
        // Lets the hero settle, so the first look shows it at rest.
        rig.Step(40);
        var seen = new List<string>();
        void Look() => seen.Add($"{rig.Animator.GetBoolParameter("IsMoving")} {rig.Animator.GetFloatParameter("InputX")} {rig.Animator.GetFloatParameter("InputY")} {rig.Animator.CurrentState}");

        Look();
        rig.Keys("d=1");
        rig.Step(3);
        Look();
        rig.Keys("d=0", "a=1");
        rig.Step(10);
        Look();
        rig.Keys("a=0");
        // Long enough to come to rest: IsMoving turns false while InputX keeps its last value, -1,
        // which selects StandLeft.
        rig.Step(40);
        Look();
        // The key goes down while updates are stopped, so the look after it must repeat the
        // previous line. It stays down, and one frame after StartUpdate is enough to show the
        // walk.
        rig.Visual.StopUpdate();
        rig.Keys("d=1");
        rig.Step(3);
        Look();
        rig.Visual.StartUpdate();
        rig.Step();
        Look();

        Assert.Equal([
            "False 0 0 Stand",
            "True 1 0 Walk",
            "True -1 0 WalkLeft",
            "False -1 0 StandLeft",
            "False -1 0 StandLeft",
            "True 1 0 Walk",
        ], seen);
    }

    [Fact]
    public void Footsteps_play_while_walking_on_ground_and_stop_in_the_air_or_at_rest()
    {
        using var rig = Grounds();
        var source = rig.Footsteps.audioSource!;
        var heard = new List<string>();
        void Listen() => heard.Add($"{Names(source.Clip)} {source.IsPlaying}");

        rig.Keys("d=1");
        // Starting at x = 1, the hero is still on grass after 5 frames and has reached the stone,
        // from x = 2, after 10 more.
        rig.Step(5);
        Listen();
        rig.Step(10);
        Listen();
        // The jump starts as the walking key is let go, and 3 frames later the hero is in the air.
        // Stone is also the fallback clip, so the last two lines rest on IsPlaying, not on the
        // name.
        rig.Keys("d=0", "space=1");
        rig.Step(3);
        Listen();
        rig.Keys("space=0");
        rig.Step(40);
        Listen();

        Assert.Equal(["grass True", "stone True", "stone False", "stone False"], heard);
    }

    [Fact]
    public void In_free_flight_footsteps_play_whenever_the_hero_moves()
    {
        using var rig = new HeroRig(floor: false, start: new Vector2(0, 50));
        // With gravity off there is no ground below, yet moving alone is enough to play the steps,
        // with the default clip.
        rig.NoGravity.RaiseEvent();
        rig.Keys("w=1");
        rig.Step(2);
        Assert.True(rig.Footsteps.audioSource!.IsPlaying);
        Assert.Same(rig.DefaultStep, rig.Footsteps.audioSource.Clip);
    }

    [Fact]
    public void Every_jump_raise_plays_the_jump_sound_until_the_hero_is_destroyed()
    {
        using var rig = new HeroRig();
        Assert.False(rig.JumpSound.IsPlaying);
        rig.Jump.RaiseEvent();
        Assert.True(rig.JumpSound.IsPlaying);
        rig.Step(3);
        // Stopping the source by hand makes the second check prove a fresh start and not the first
        // sound still running.
        rig.JumpSound.Stop();
        rig.Jump.RaiseEvent();
        Assert.True(rig.JumpSound.IsPlaying);

        rig.World.Destroy(rig.Hero.Entity);
        rig.Step();
        // One handler remains on the channel once the hero's own have gone. An extra entry would
        // mean that a destroyed component still listens.
        Assert.Single(rig.Jump.OnEventRaised!.GetInvocationList());
    }

    [Fact]
    public void Presentation_without_its_references_names_them_once_and_stands_idle()
    {
        using var rig = new HeroRig();
        // The capture opens before the components are added, so warnings given as they start are
        // caught.
        using var log = Log.Capture();
        var prop = new Entity("Prop");
        prop.Add<ControllerVisual>();
        prop.Add<JumpSFX>();
        prop.Add<PlayWalkingSFX>();
        rig.Scene.Add(prop);
        rig.Step(3);

        // The whole log is compared after 3 frames, so a warning repeated each frame would fail.
        // PlayWalkingSFX adds no line.
        Assert.Equal([
            "[Warning] ControllerVisual on 'Prop': controller has no Controller; it stands idle",
            "[Warning] ControllerVisual on 'Prop': animator has no SpriteAnimator; it stands idle",
            "[Warning] JumpSFX on 'Prop': audioSource has no SoundSource on the entity; it stands idle",
            "[Warning] JumpSFX on 'Prop': jumpEventSo has no channel; it stands idle",
        ], log.Lines);
    }
}
