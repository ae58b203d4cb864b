/*
 * Tests where a follow camera puts itself, given a single target or a weighted group, with and
 * without damping, offset and group framing. Each test builds a CameraRig, changes the target or
 * the Follow settings, advances the world with Step and compares the camera's position or view
 * with hand-worked numbers. Position changes show after a Step, whereas framing, pixel snapping
 * and HalfHeight take effect in the next View() without one. The first update lands on the aim
 * whatever the damping, so a test that measures a glide must spend one Step before the move it
 * measures.
 */
using System.Numerics;
using Errata.Engine.Camera;
using Errata.Engine.Core;
using Errata.Engine.Diagnostics;

namespace Errata.Engine.Tests.Camera;

public class FollowCameraTests
{
    /// Moves its entity one unit right every frame.
    private sealed class Walker : Component
    {
        /// <summary>
        /// Walking in EveryFrame moves the target during the step, so the test can tell whether the
        /// camera reads the position before or after that movement.
        /// </summary>
        protected override void EveryFrame() => Transform.LocalPosition += Vector3.UnitX;
    }

    [Fact]
    public void Without_damping_the_camera_takes_its_targets_position_after_every_frame_keeps_its_z_and_holds_when_the_target_is_gone()
    {
        // The camera starts at z -10 and the target at z 7, so a copied z would show up in the
        // comparisons.
        var rig = new CameraRig(camera => camera.Transform.LocalPosition = new Vector3(0, 0, -10));
        rig.Target.Transform.LocalPosition = new Vector3(0, 2, 7);
        rig.Target.Add<Walker>();

        // The target walks from x 0 to 1 within this step and the camera is already expected at 1;
        // an update that ran before EveryFrame would leave it at 0.
        rig.Step();
        Assert.Equal(new Vector3(1, 2, -10), rig.Camera.Transform.Position);
        Assert.Equal(new Vector2(1, 2), rig.Centre);

        rig.Step();
        Assert.Equal(new Vector3(2, 2, -10), rig.Camera.Transform.Position);

        // The target stands at x 2 here and the camera ends at 3 after two more steps, so the
        // destroyed target still walks once, and after that the camera holds its last place.
        rig.World.Destroy(rig.Target);
        rig.Step(2);
        Assert.Equal(new Vector3(3, 2, -10), rig.Camera.Transform.Position);
    }

    /// Damping 0.1 s is a half-life: after 0.1 s of frames, half of a 10-unit jump of the target
    /// is left, at any frame length.
    [Theory]
    [InlineData(0.05f, 1, 7.0710678f)]
    [InlineData(0.05f, 2, 5f)]
    [InlineData(0.1f, 1, 5f)]
    [InlineData(0.025f, 4, 5f)]
    [InlineData(0.02f, 5, 5f)]
    [InlineData(0.05f, 6, 1.25f)]
    public void Damping_closes_half_the_distance_every_half_life_whatever_the_frame_length(float frameSeconds, int frames, float left)
    {
        var rig = new CameraRig();
        rig.Follow.Damping = 0.1f;
        rig.MoveTarget(-3, 1);
        // Without this step the move to x 7 would meet the first update, which jumps, and there
        // would be no glide to measure.
        rig.Step();
        Assert.Equal(new Vector2(-3, 1), rig.Position); // the first update starts on the target

        rig.MoveTarget(7, 1);
        rig.Step(frames, frameSeconds);

        // What is left is 10 * 0.5^(frames * frameSeconds / 0.1). One frame of 0.05 s is half a
        // half-life and leaves 7.071; six of them are three half-lives and leave 1.25, so the
        // camera is at x 5.75.
        Assert.Equal(7 - left, rig.Position.X, 4);
        Assert.Equal(1f, rig.Position.Y, 5);
    }

    [Fact]
    public void Cancelled_damping_makes_exactly_the_next_update_jump_to_the_target()
    {
        var rig = new CameraRig();
        rig.Follow.Damping = 0.1f;
        // This uses up the jump of the first update, so the jump below can come from CancelDamping
        // alone.
        rig.Step();
        rig.MoveTarget(10, 4);

        rig.Follow.CancelDamping();
        Assert.Equal(Vector2.Zero, rig.Position); // nothing moves until the next update

        // Half a half-life would close about 2.9 of the 10 units if damping were still at work.
        rig.Step(1, 0.05f);
        Assert.Equal(new Vector2(10, 4), rig.Position);

        // The cancel is spent, so one half-life covers half of the way from 10 to 20.
        rig.MoveTarget(20, 4);
        rig.Step(1, 0.1f);
        Assert.Equal(15f, rig.Position.X, 4);
    }

    /// The offset is part of the aim: the first update starts on target + offset, a changed offset
    /// is glided to as a moved target is, and a cancelled damping jumps to the sum.
    [Fact]
    public void The_offset_is_added_to_the_aim_and_glided_to_as_the_aim_is()
    {
        var rig = new CameraRig();
        rig.Follow.Damping = 0.1f;
        rig.MoveTarget(2, 1);
        rig.Follow.Offset = new Vector2(3, -1);
        rig.Step();
        Assert.Equal(new Vector2(5, 0), rig.Position);

        // The aim becomes (2 - 7, 1 - 1) = (-5, 0), 10 units from the camera at x 5; one half-life
        // leaves it at x 0.
        rig.Follow.Offset = new Vector2(-7, -1);
        rig.Step(1, 0.1f);
        Assert.Equal(0f, rig.Position.X, 4);
        Assert.Equal(0f, rig.Position.Y, 4);

        rig.Follow.CancelDamping();
        rig.Step(1, 0.1f);
        Assert.Equal(new Vector2(-5, 0), rig.Position);
    }

    [Fact]
    public void With_a_group_the_camera_follows_the_groups_weighted_centre_and_falls_back_to_its_target()
    {
        var rig = new CameraRig(camera => camera.Add<TargetGroup>());
        var group = rig.Camera.Entity.Get<TargetGroup>()!;
        rig.Follow.Group = group;
        // The target stands well away from the members, so the position tells which of the two is
        // being followed.
        rig.MoveTarget(-5, -5);
        var a = rig.Scene.CreateEntity("A").Transform;
        var b = rig.Scene.CreateEntity("B").Transform;
        b.Position = new Vector3(6, 3, 0);
        group.Add(a, 1, 1);
        group.Add(b, 2, 1);

        // Weights 1 at the origin and 2 at (6, 3) give (12, 6) / 3 = (4, 2).
        rig.Step();
        Assert.Equal(new Vector2(4, 2), rig.Position);

        // A group without members has no centre, which sends the next update back to the target.
        group.Remove(a);
        group.Remove(b);
        rig.Step();
        Assert.Equal(new Vector2(-5, -5), rig.Position);
    }

    [Fact]
    public void Framing_widens_the_view_until_every_members_circle_fits_but_never_narrows_it()
    {
        var rig = new CameraRig(camera => camera.Add<TargetGroup>());
        var group = rig.Camera.Entity.Get<TargetGroup>()!;
        rig.Follow.Group = group;
        (Vector2 At, float Weight, float Radius)[] members = [(new(0, 0), 1, 1), (new(6, 0), 2, 2), (new(4, 9), 3, 0.5f)];
        foreach (var (at, weight, radius) in members)
        {
            var member = rig.Scene.CreateEntity("Member");
            member.Transform.Position = new Vector3(at, 0);
            group.Add(member.Transform, weight, radius);
        }
        rig.Step();
        Assert.Equal(5f, rig.View().HalfHeight); // framing is off by default

        rig.Follow.FrameGroup = true;
        // Snapping could shift the centre by up to half a pixel and spoil the exact comparison
        // below.
        rig.Camera.SnapToPixels = false;
        var view = rig.View();
        // Centre (4, 4.5); framing box (-1, -2) to (8, 9.5): 6.5 units reach the bottom edge.
        Assert.Equal(new Vector2(4, 4.5f), view.Center);
        Assert.Equal(6.5f, view.HalfHeight, 5);
        foreach (var (at, _, radius) in members)
        {
            var halfWidth = view.HalfHeight * CameraRig.Screen.X / CameraRig.Screen.Y;
            Assert.InRange(at.X - radius, view.Center.X - halfWidth, view.Center.X + halfWidth);
            Assert.InRange(at.X + radius, view.Center.X - halfWidth, view.Center.X + halfWidth);
            // The circle of radius 2 at (6, 0) touches the bottom edge at y -2, so the lower bound
            // needs a little room for float rounding.
            Assert.InRange(at.Y - radius, view.Center.Y - view.HalfHeight - 1e-4f, view.Center.Y + view.HalfHeight);
            Assert.InRange(at.Y + radius, view.Center.Y - view.HalfHeight - 1e-4f, view.Center.Y + view.HalfHeight);
        }

        // A half height of 10 is more than the 6.5 the framing needs, and the larger of the two is
        // used.
        rig.Camera.HalfHeight = 10;
        Assert.Equal(10f, rig.View().HalfHeight);
    }

    [Theory]
    [InlineData(-1f, "-1")]
    [InlineData(float.NaN, "NaN")]
    public void A_damping_below_zero_is_replaced_by_none_with_a_warning(float damping, string shown)
    {
        // The capture must start before the rig is built, because the callback sets the damping
        // during construction.
        using var log = Log.Capture();
        var rig = new CameraRig(camera => camera.Get<FollowCamera>()!.Damping = damping);

        // NaN fails every ordered comparison, so a plain test for "below 0" would let it through;
        // the second row guards against that.
        Assert.Equal(0f, rig.Follow.Damping);
        Assert.Equal([$"[Warning] FollowCamera on 'Camera': damping must be 0 or more seconds, got {shown}; using 0"], log.Lines);
    }
}
