/*
 * Turns a UIWheelController by calling its drag handlers with fingers placed by angle, then steps
 * frames to watch what follows a release: a snap into a slot, coasting, or a pull back inside the
 * limits. The order is DragBegin, Drag, DragEnd, and then Rig.Step, since gliding and coasting
 * move only with frames. Fixture applies its settings and adds the buttons before the wheel enters
 * the scene, then runs one frame so the wheel is laid out and has its starting angle. Slots lie 60
 * degrees apart and are named by signed angles from -120 to 180, while slot indices run from 0 to
 * 5.
 */
using System.Numerics;
using Errata.Engine.Core;
using Errata.Engine.UI;

namespace Errata.Game.Tests.UI;

/// The skill wheel: its button layout, the slot table, following a finger, snapping into slots,
/// settling in a slot from code, coasting, angle limits with snap-back, and the upright buttons.
/// The wheel sits at the screen origin; fingers are placed by their angle around its centre.
/// Frames last 0.02 s.
public sealed class WheelTests
{
    private sealed class Fixture
    {
        public readonly UiRig Rig = new();
        public readonly UIWheelController Wheel;
        public readonly List<Button> Buttons = [];

        public Fixture(float startAngle = 0f, int buttons = 6, Action<UIWheelController>? settings = null)
        {
            var root = UiRig.Node("Wheel");
            root.Transform.LocalEulerAngles = new Vector3(0, 0, startAngle);
            Wheel = root.Add<UIWheelController>();
            // Settings go in before the first frame, so the start-up layout and the first slot
            // index already use them.
            settings?.Invoke(Wheel);
            for (var i = 0; i < buttons; i++)
            {
                var button = UiRig.Widget<Button>(root, $"Skill{i}");
                button.Entity.Add<UIRotateWheelButtonFix>();
                Buttons.Add(button);
            }
            Rig.Add(root);
            Rig.Step();
        }

        /// A finger at <paramref name="degrees"/> around the wheel's centre.
        public PointerEvent Finger(float degrees, float radius = 100f)
        {
            // Angles are measured around the wheel's actual position, so a finger stays right even
            // if the wheel is moved.
            var centre = Wheel.Transform.Position;
            var radians = degrees * MathF.PI / 180f;
            return UiRig.Pointer(centre.X + MathF.Cos(radians) * radius, centre.Y + MathF.Sin(radians) * radius);
        }

        /// Presses at 0 degrees and drags round by <paramref name="degrees"/> in steps of at most 45.
        public void Drag(float degrees)
        {
            Wheel.DragBegin(Finger(0));
            // The wheel takes the shorter way between two finger angles, so one jump of more than
            // 180 degrees would turn it backwards. Drag(50) makes two steps, at 25 and 50; Drag(0)
            // only presses.
            var steps = (int)MathF.Ceiling(MathF.Abs(degrees) / 45f);
            for (var i = 1; i <= steps; i++) Wheel.Drag(Finger(degrees * i / steps));
        }

        /// <summary>
        /// The finger is given at 0 degrees wherever the drag ended. A release does not turn the
        /// wheel, so this position has no effect on the angle.
        /// </summary>
        public void Release() => Wheel.DragEnd(Finger(0));

        public float Angle => Wheel.currentAngle;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    [InlineData(6)]
    public void Buttons_are_laid_out_counter_clockwise_from_the_right_on_the_button_radius(int count)
    {
        var fixture = new Fixture(buttons: count, settings: w => w.buttonRadius = 120f);

        for (var i = 0; i < count; i++)
        {
            // With four buttons the angles are 0, 90, 180 and 270 degrees, which gives (120, 0),
            // (0, 120), (-120, 0) and (0, -120).
            var radians = 2 * MathF.PI * i / count;
            var position = fixture.Buttons[i].Entity.Get<RectTransform>()!.AnchoredPosition;
            Assert.Equal(120f * MathF.Cos(radians), position.X, 1e-3f);
            Assert.Equal(120f * MathF.Sin(radians), position.Y, 1e-3f);
        }
    }

    [Fact]
    public void Updating_the_layout_keeps_the_buttons_held_and_initialising_collects_them_again()
    {
        var fixture = new Fixture(buttons: 2);
        var late = UiRig.Widget<Button>(fixture.Wheel.Entity, "Late");
        // An odd position marks the new button as untouched: it must still be there after
        // UpdateButtonLayout.
        late.Entity.Get<RectTransform>()!.AnchoredPosition = new Vector2(7, 7);

        fixture.Wheel.buttonRadius = 50f;
        fixture.Wheel.UpdateButtonLayout();
        Assert.Equal(2, fixture.Wheel.childButtons!.Length);
        // Two buttons are still held, so the second sits at 180 degrees on the new radius of 50.
        Assert.Equal(new Vector2(-50f, 0f), fixture.Buttons[1].Entity.Get<RectTransform>()!.AnchoredPosition, new Vector2Near());
        Assert.Equal(new Vector2(7, 7), late.Entity.Get<RectTransform>()!.AnchoredPosition);

        fixture.Wheel.InitializeButtonLayout();
        Assert.Equal(3, fixture.Wheel.childButtons!.Length);
        // Now third of three, it sits at 240 degrees: 50 × cos 240 = -25 and 50 × sin 240 =
        // -43.30127.
        Assert.Equal(new Vector2(-25f, -43.30127f), late.Entity.Get<RectTransform>()!.AnchoredPosition, new Vector2Near());
    }

    /// <summary>
    /// The angle is divided by 60 and halves round to even: 30 gives 0.5, so slot 0; 90 gives 1.5
    /// and 150 gives 2.5, so both land on 2, slot 120. A slot above 180 is written as negative, so
    /// 240 becomes -120, but its index is still 4.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0)]
    [InlineData(30f, 0f, 0)]
    [InlineData(60f, 60f, 1)]
    [InlineData(90f, 120f, 2)]
    [InlineData(150f, 120f, 2)]
    [InlineData(180f, 180f, 3)]
    [InlineData(-170f, 180f, 3)]
    [InlineData(210f, -120f, 4)]
    [InlineData(270f, -120f, 4)]
    [InlineData(300f, -60f, 5)]
    [InlineData(330f, 0f, 0)]
    public void A_resting_angle_maps_to_its_nearest_slot_with_halves_to_the_even_slot(float rotation, float slot, int index)
    {
        // An impossible index to start with proves that the first frame sets leftmostButtonIndex.
        var fixture = new Fixture(startAngle: rotation, settings: w => w.leftmostButtonIndex = -1);

        Assert.Equal(slot, fixture.Wheel.GetClosest60DegreeSlot());
        Assert.Equal(index, fixture.Wheel.GetSelectedSlotIndex());
        Assert.Equal(index, fixture.Wheel.leftmostButtonIndex);
    }

    /// <summary>
    /// The turn is finger change × sensitivity × direction, and the speed is the turn over 0.02 s.
    /// With sensitivity 2.5, 10 degrees turn 25, which would be 1250 a second and is held to 1000.
    /// From 170 to -170 the finger moves 20 degrees across the half-turn, not -340.
    /// </summary>
    [Theory]
    // from finger angle, to finger angle, sensitivity, direction, speed limit on: wheel turn, speed
    [InlineData(0f, 10f, 1f, 1, true, 10f, 500f)]
    [InlineData(0f, 10f, 1f, -1, true, -10f, -500f)]
    [InlineData(0f, 10f, 2.5f, 1, true, 25f, 1000f)]
    [InlineData(0f, 30f, 1f, 1, false, 30f, 1500f)]
    [InlineData(20f, -20f, 0.5f, -1, true, 20f, 1000f)]
    [InlineData(170f, -170f, 1f, 1, true, 20f, 1000f)]
    [InlineData(-170f, 170f, 1f, -1, true, 20f, 1000f)]
    public void A_drag_turns_the_wheel_by_the_fingers_angle_change_and_measures_its_speed(
        float from, float to, float sensitivity, int direction, bool speedLimit, float turn, float speed)
    {
        var fixture = new Fixture(settings: w => (w.rotationSensitivity, w.RotationDirection, w.useSpeedLimit) = (sensitivity, direction, speedLimit));

        fixture.Wheel.DragBegin(fixture.Finger(from));
        fixture.Wheel.Drag(fixture.Finger(to));

        Assert.Equal(turn, fixture.Angle, 1e-3f);
        // ShortestAngle makes the comparison signed, so a turn of -10 matches even if the
        // transform reports 350.
        Assert.Equal(turn, UIWheelController.ShortestAngle(0f, fixture.Wheel.Transform.EulerAngles.Z), 1e-3f);
        Assert.Equal(speed, fixture.Wheel.currentAngularVelocity, 0.1f);
    }

    [Fact]
    public void A_finger_near_the_centre_is_ignored_and_the_next_drag_measures_from_the_last_accepted_one()
    {
        var fixture = new Fixture();

        // A press 9 units from the centre starts no drag, so the Drag that follows has nothing to
        // continue.
        fixture.Wheel.DragBegin(fixture.Finger(0, radius: 9f));
        fixture.Wheel.Drag(fixture.Finger(40));
        Assert.False(fixture.Wheel.isDragging);
        Assert.Equal(0f, fixture.Angle);

        fixture.Wheel.DragBegin(fixture.Finger(0));
        fixture.Wheel.Drag(fixture.Finger(20));
        fixture.Wheel.Drag(fixture.Finger(120, radius: 5f));
        Assert.Equal(20f, fixture.Angle, 1e-3f);
        // Measured from 20, the last accepted angle, this adds 30 and gives 50. Had the ignored
        // finger at 120 been stored, the change would be -70.
        fixture.Wheel.Drag(fixture.Finger(50));
        Assert.Equal(50f, fixture.Angle, 1e-3f);
    }

    public static TheoryData<float, int> SlotsAndSides()
    {
        var data = new TheoryData<float, int>();
        foreach (var slot in new[] { 0f, 60f, 120f, 180f, -120f, -60f })
            foreach (var side in new[] { 1, -1 })
                data.Add(slot, side);
        return data;
    }

    [Theory]
    [MemberData(nameof(SlotsAndSides))]
    public void A_release_ten_degrees_short_of_a_slot_glides_into_it_and_publishes_its_index(float slot, int side)
    {
        // The wheel starts on the slot before (side 1: clockwise of it) and is turned 50 degrees towards it.
        var fixture = new Fixture(startAngle: slot - side * 60f);

        fixture.Drag(side * 50f);
        fixture.Release();
        fixture.Rig.Step(30);

        Assert.False(fixture.Wheel.isSnapping);
        // Exact, without a tolerance, because the end of a snap puts the wheel on the slot itself.
        Assert.Equal(slot, fixture.Angle);
        Assert.Equal(0f, UIWheelController.ShortestAngle(slot, fixture.Wheel.Transform.EulerAngles.Z), 1e-4f);
        // Negative slots are shifted by a full turn first: -120 becomes 240, and 240 / 60 = 4.
        var index = (int)MathF.Round((slot < 0 ? slot + 360f : slot) / 60f) % 6;
        Assert.Equal(index, fixture.Wheel.leftmostButtonIndex);
    }

    [Fact]
    public void The_snap_turns_by_the_remaining_angle_times_strength_and_frame_time_until_within_a_tenth()
    {
        var fixture = new Fixture();
        fixture.Drag(50f);
        fixture.Release();
        var remaining = new List<float>();

        while (fixture.Wheel.isSnapping)
        {
            fixture.Rig.Step();
            remaining.Add(60f - fixture.Angle);
        }

        // Each frame covers 15 × 0.02 = 0.3 of what is left, so 10 degrees go to 7, then 4.9. The
        // last frame is left out because it jumps to the slot instead of following this curve.
        var expected = Enumerable.Range(1, remaining.Count - 1).Select(n => 10f * MathF.Pow(1f - 15f * 0.02f, n)).ToList();
        Assert.Equal(expected, remaining.Take(remaining.Count - 1), new FloatNear(1e-3f));
        // After 12 frames 0.138 is left and after 13 it is 0.097, so the curve must stop at the
        // first value within a tenth.
        Assert.True(expected[^1] <= 0.1f && expected[^2] > 0.1f);
        Assert.Equal(0f, remaining[^1]);
        Assert.Equal(1, fixture.Wheel.leftmostButtonIndex);
    }

    /// <summary>
    /// Button k sits at 60 × k degrees on the wheel and left is 180, so the slot is 180 - 60 × k:
    /// button 4 gives -60.
    /// </summary>
    [Theory]
    [InlineData(0, 180f)]
    [InlineData(1, 120f)]
    [InlineData(2, 60f)]
    [InlineData(3, 0f)]
    [InlineData(4, -60f)]
    [InlineData(5, -120f)]
    public void Each_button_has_the_slot_that_brings_it_to_the_left(int button, float slot)
    {
        // The wheel is already turned by 60, which shows that the answer depends on the button's
        // place on the wheel and not on the current angle.
        var fixture = new Fixture(startAngle: 60f);

        Assert.Equal(slot, fixture.Wheel.SlotBringingLeft(fixture.Buttons[button]));
    }

    [Theory]
    [InlineData(true, 0f, 180f, 3)]
    [InlineData(true, 120f, -60f, 5)]
    [InlineData(true, -60f, 120f, 2)]
    [InlineData(false, 0f, 180f, 3)]
    [InlineData(false, 60f, -120f, 4)]
    public void Settling_in_a_slot_from_a_drag_ends_the_drag_and_stands_exactly_in_it_as_a_snap_does(bool snapSlots, float startAngle, float slot, int index)
    {
        var fixture = new Fixture(startAngle, settings: w => w.useSnapSlots = snapSlots);
        fixture.Drag(20f);

        // Called with the finger still down and no release before it, so the call itself has to
        // end the drag.
        fixture.Wheel.SettleInSlot(slot);
        // With snap slots the wheel glides there over the next frames; without them no snap runs.
        Assert.Equal(snapSlots, fixture.Wheel.isSnapping);
        Assert.Equal(slot, fixture.Wheel.HeadingSlot);
        // The wheel has 160 degrees to go in each case. At the snap's rate of 0.7 left per frame
        // that is under a tenth after 21 frames, so 40 are plenty.
        fixture.Rig.Step(40);
        // A late move from the old finger. It must be ignored, or the angle checks below would
        // fail.
        fixture.Wheel.Drag(fixture.Finger(90f));

        Assert.False(fixture.Wheel.isSnapping);
        Assert.Equal(slot, fixture.Angle);
        Assert.Equal(0f, UIWheelController.ShortestAngle(slot, fixture.Wheel.Transform.EulerAngles.Z), 1e-4f);
        Assert.Equal(index, fixture.Wheel.leftmostButtonIndex);
        Assert.Equal(slot, fixture.Wheel.HeadingSlot);
    }

    /// <summary>
    /// 20 and -16 are too far from slot 0 to snap, while the ten degrees used in the tests above
    /// are near enough. 59.95 is so close to 60 that no snap starts, and as the index is published
    /// by a snap, it stays 0 although slot 1 is nearest.
    /// </summary>
    [Theory]
    [InlineData(20f, 20f)]
    [InlineData(59.95f, 59.95f)]
    [InlineData(-16f, -16f)]
    public void A_release_beyond_the_snap_range_or_within_a_tenth_of_a_slot_stays_and_keeps_the_index(float turn, float rests)
    {
        var fixture = new Fixture();

        fixture.Drag(turn);
        fixture.Release();
        fixture.Rig.Step(30);

        Assert.False(fixture.Wheel.isSnapping);
        Assert.Equal(rests, fixture.Angle, 1e-3f);
        Assert.Equal(0, fixture.Wheel.leftmostButtonIndex);
    }

    [Fact]
    public void Without_snap_slots_a_flick_coasts_from_at_most_the_inertia_speed_for_the_inertia_duration()
    {
        var fixture = new Fixture(settings: w => w.useSnapSlots = false);

        fixture.Wheel.DragBegin(fixture.Finger(0));
        fixture.Wheel.Drag(fixture.Finger(40));
        // 40 degrees in 0.02 s would be 2000 a second; the drag limit holds it to 1000, and the
        // release then cuts it to the inertia limit of 500.
        Assert.Equal(1000f, fixture.Wheel.currentAngularVelocity);
        fixture.Release();
        Assert.Equal((500f, 1.5f), (fixture.Wheel.currentAngularVelocity, fixture.Wheel.inertiaTimer));

        fixture.Rig.Step();
        // The timer drops from 1.5 to 1.48 first, and the speed is scaled by the share of time
        // left, so this frame turns about 9.87 degrees.
        Assert.Equal(40f + 500f * (1.48f / 1.5f) * 0.02f, fixture.Angle, 1e-3f);
        var previous = fixture.Angle;
        // 1.5 s is 75 frames. The loop stops at 74 and five spare frames follow, because float
        // rounding in the timer can shift the last one.
        for (var frame = 2; frame <= 74; frame++)
        {
            fixture.Rig.Step();
            // Compared through ShortestAngle because the wheel may pass 180 and carry on from a
            // negative angle.
            Assert.True(UIWheelController.ShortestAngle(previous, fixture.Angle) >= 0f && fixture.Wheel.currentAngularVelocity > 0f, $"frame {frame} still coasts");
            previous = fixture.Angle;
        }
        fixture.Rig.Step(5);
        var stopped = fixture.Angle;
        fixture.Rig.Step(20);

        Assert.Equal(stopped, fixture.Angle);
        Assert.Equal(0f, fixture.Wheel.currentAngularVelocity);
    }

    [Fact]
    public void A_new_drag_ends_coasting()
    {
        var fixture = new Fixture(settings: w => w.useSnapSlots = false);
        fixture.Drag(40f);
        fixture.Release();
        fixture.Rig.Step(3);

        fixture.Wheel.DragBegin(fixture.Finger(0));
        // Read after DragBegin, so any further movement in the next three frames would be coasting
        // that had not ended.
        var held = fixture.Angle;
        fixture.Rig.Step(3);

        Assert.Equal((0f, held), (fixture.Wheel.inertiaTimer, fixture.Angle));
    }

    [Fact]
    public void A_drag_past_a_limit_is_damped_and_the_snap_back_pulls_the_wheel_inside_after_release()
    {
        var fixture = new Fixture(startAngle: 80f, settings: w =>
        {
            (w.useAngleLimit, w.minAngle, w.maxAngle, w.dragResistance) = (true, -90f, 90f, 0.5f);
            (w.useSnapBack, w.useSnapSlots, w.useInertia) = (true, false, false);
        });

        fixture.Wheel.DragBegin(fixture.Finger(0));
        fixture.Wheel.Drag(fixture.Finger(5));
        Assert.Equal(85f, fixture.Angle, 1e-3f);
        // The finger's 20 degrees would lead to 105, past the limit of 90, so the whole step is
        // halved: 85 + 10 = 95. Damping only the part beyond 90 would give 97.5.
        fixture.Wheel.Drag(fixture.Finger(25));
        Assert.Equal(95f, fixture.Angle, 1e-3f);
        fixture.Wheel.Drag(fixture.Finger(45));
        Assert.Equal(105f, fixture.Angle, 1e-3f);
        // While the finger is down, frames do not pull the wheel back; only the release allows
        // that.
        fixture.Rig.Step(3);
        Assert.Equal(105f, fixture.Angle, 1e-3f);

        fixture.Release();
        fixture.Rig.Step();
        // The wheel is 15 degrees over, and at a strength of 5 one frame takes 15 × 5 × 0.02 =
        // 1.5, which leaves 103.5.
        Assert.Equal(105f - 15f * 5f * 0.02f, fixture.Angle, 1e-3f);
        fixture.Rig.Step(200);
        // Losing a tenth of the excess each frame brings the wheel close to 90 from above without
        // crossing it, hence a range and not an exact value.
        Assert.InRange(fixture.Angle, 90f, 90.1f);
    }

    [Fact]
    public void With_full_resistance_a_drag_beyond_the_limit_does_not_turn_the_wheel()
    {
        var fixture = new Fixture(startAngle: -85f, settings: w => (w.useAngleLimit, w.minAngle, w.maxAngle, w.dragResistance) = (true, -90f, 90f, 1f));

        fixture.Wheel.DragBegin(fixture.Finger(0));
        fixture.Wheel.Drag(fixture.Finger(-10));

        // The step to -95 is multiplied by zero, so the wheel stays at -85 and does not move up to
        // the limit at -90.
        Assert.Equal(-85f, fixture.Angle, 1e-3f);
    }

    [Fact]
    public void In_a_paused_frame_a_drag_turns_the_wheel_but_measures_no_speed()
    {
        var fixture = new Fixture(settings: w => w.useSnapSlots = false);
        fixture.Rig.World.Clock.TimeScale = 0f;
        // The new time scale needs a frame to take effect: after this step the current frame has a
        // length of zero, which leaves no time to divide the turn by.
        fixture.Rig.Step();

        fixture.Drag(30f);
        fixture.Release();

        Assert.Equal(30f, fixture.Angle, 1e-3f);
        Assert.Equal(0f, fixture.Wheel.currentAngularVelocity);
    }

    [Fact]
    public void The_buttons_stay_upright_and_a_press_on_one_starts_a_drag_without_a_click()
    {
        var fixture = new Fixture();
        fixture.Drag(50f);
        // The buttons are turned upright during a frame, so one has to run after the drag.
        fixture.Rig.Step();
        var fix = fixture.Buttons[2].Entity.Get<UIRotateWheelButtonFix>()!;
        var pointer = fixture.Finger(120);
        // Marks the button as pressed, so the handler has something to clear. With Pressed empty
        // the release finds no click target, and with the threshold off the drag starts at the
        // first movement.
        pointer.Pressed = fix.Entity;

        fix.PointerDown(pointer);

        Assert.Equal(50f, fixture.Wheel.Transform.EulerAngles.Z, 1e-3f);
        // The wheel itself stands at 50 degrees, so upright buttons must have been turned back
        // against it.
        Assert.All(fixture.Buttons, b => Assert.Equal(0f, UIWheelController.ShortestAngle(0f, b.Transform.EulerAngles.Z), 1e-4f));
        Assert.Null(pointer.Pressed);
        Assert.False(pointer.UseDragThreshold);
    }

    private sealed class FloatNear(float tolerance) : IEqualityComparer<float>
    {
        public bool Equals(float x, float y) => MathF.Abs(x - y) <= tolerance;
        /// <summary>
        /// Values within the tolerance count as equal and must share a hash code, so one constant
        /// serves them all.
        /// </summary>
        public int GetHashCode(float value) => 0;
    }

    private sealed class Vector2Near : IEqualityComparer<Vector2>
    {
        /// <summary>
        /// Measures the straight distance between the points, not each axis by itself.
        /// </summary>
        public bool Equals(Vector2 x, Vector2 y) => Vector2.Distance(x, y) <= 1e-3f;
        public int GetHashCode(Vector2 value) => 0;
    }
}
