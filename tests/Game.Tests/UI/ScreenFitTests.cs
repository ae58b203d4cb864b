/*
 * Checks where AlienScreenFix puts its left and right groups of controls for a given safe area,
 * slider value or change of size. Fixture sets the screen and the safe area first, then places
 * three controls, hands them to the component and steps once, so the component finds its
 * surroundings ready. Tests then compare the X positions through Xs. The positions recorded at the
 * start, 100, 220 and -120, are the base for both kinds of shift, so shifts replace one another
 * and do not add up.
 */
using System.Numerics;
using Errata.Engine.UI;

namespace Errata.Game.Tests.UI;

/// Screen fit: the controls move inwards by half the gap at the safe area's right edge, the sliders
/// move their group by up to the control coefficient, and a change of the component's size puts
/// the safe-area shift back. The screen is 1280 pixels wide.
public sealed class ScreenFitTests
{
    private sealed class Fixture
    {
        public readonly UiRig Rig = new();
        public readonly AlienScreenFix Fix;
        public readonly RectTransform LeftA, LeftB, Right;

        public Fixture(ScreenRect? safeArea = null, bool auto = true, bool sliders = false)
        {
            var screen = Rig.World.Facility<UiScreen>();
            screen.Size = new Vector2(1280, 720);
            // A null safe area leaves the screen's own value in place; the tests that rely on this
            // expect no shift from it.
            if (safeArea is { } area) screen.SafeArea = area;
            var root = UiRig.Node("Controls");
            LeftA = UiRig.Node("Joystick", root).Get<RectTransform>()!;
            LeftA.AnchoredPosition = new Vector2(100, 80);
            LeftB = UiRig.Node("Use", root).Get<RectTransform>()!;
            LeftB.AnchoredPosition = new Vector2(220, 80);
            Right = UiRig.Node("Action", root).Get<RectTransform>()!;
            Right.AnchoredPosition = new Vector2(-120, 90);
            Fix = root.Add<AlienScreenFix>();
            // The null in the middle checks that an empty slot is tolerated and does not move the
            // entries after it.
            Fix.rectTransforms_Left = [LeftA, null, LeftB];
            Fix.rectTransforms_Right = [Right];
            Fix.autoAdjustForSafeArea = auto;
            if (sliders)
            {
                // The sliders are assigned before the root joins the rig, so the component can set
                // their start values and listen to them from its first step.
                Fix.sliderLeft = UiRig.Widget<Slider>(root, "LeftPosition");
                Fix.sliderRight = UiRig.Widget<Slider>(root, "RightPosition");
            }
            Rig.Add(root);
            Rig.Step();
        }

        /// A layout pass that gives the component's own rectangle a new size (a rotated screen).
        public void Resize()
        {
            var own = Fix.Entity.Get<RectTransform>()!;
            // The size has to differ from the last layout for the component to see a change; the
            // screen rectangle passed below stays the same.
            own.SizeDelta += new Vector2(10, 0);
            own.Layout(new ScreenRect(0, 0, 1280, 720));
        }

        public (float LeftA, float LeftB, float Right) Xs => (LeftA.AnchoredPosition.X, LeftB.AnchoredPosition.X, Right.AnchoredPosition.X);
    }

    /// <summary>
    /// The gap is 1280 - (x + width), and half of it is the shift: 1280 - (40 + 1180) = 60 gives
    /// 30. The left group moves by plus that amount and the right group by minus it.
    /// </summary>
    [Theory]
    [InlineData(0f, 1220f, 30f)]   // a cut-out at the right edge: 60 pixels of gap
    [InlineData(60f, 1220f, 0f)]   // only at the left edge: the right edge is the screen's, no shift
    [InlineData(40f, 1180f, 30f)]  // at both edges: only the right gap counts
    [InlineData(0f, 1280f, 0f)]
    public void The_groups_move_inwards_by_half_the_gap_at_the_right_edge(float x, float width, float shift)
    {
        var fixture = new Fixture(new ScreenRect(x, 0, width, 720));

        Assert.Equal((100 + shift, 220 + shift, -120 - shift), fixture.Xs);
        // The recorded places are the ones from before the shift, and the null slot is recorded as
        // zero so that both arrays keep the same indexes.
        Assert.Equal([new Vector2(100, 80), Vector2.Zero, new Vector2(220, 80)], fixture.Fix.originalLeftPositions);
        Assert.Equal([new Vector2(-120, 90)], fixture.Fix.originalRightPositions);
        Assert.Equal(80f, fixture.LeftA.AnchoredPosition.Y);
    }

    [Fact]
    public void Without_the_automatic_fit_the_controls_stay_where_they_were()
    {
        var fixture = new Fixture(new ScreenRect(0, 0, 1220, 720), auto: false);

        Assert.Equal((100f, 220f, -120f), fixture.Xs);
        // Even a change of size, which otherwise applies the safe area again, must leave the
        // controls alone when the automatic fit is off.
        fixture.Resize();
        Assert.Equal((100f, 220f, -120f), fixture.Xs);
    }

    /// <summary>
    /// The shift is (value - 0.5) * 2 * 150, so 0.75 gives 75 and the middle gives none. Unlike the
    /// safe-area shift, it has the same sign for both groups.
    /// </summary>
    [Theory]
    [InlineData(1f, 150f)]
    [InlineData(0f, -150f)]
    [InlineData(0.75f, 75f)]
    [InlineData(0.5f, 0f)]
    public void A_slider_moves_its_group_from_the_recorded_place_replacing_the_safe_area_shift(float value, float shift)
    {
        var fixture = new Fixture(new ScreenRect(0, 0, 1220, 720));

        fixture.Fix.OnLeftSliderValueChanged(value);
        // The right group still has its safe-area shift, -120 - 30 = -150, because each slider
        // replaces the shift of its own group only.
        Assert.Equal((100 + shift, 220 + shift, -150f), fixture.Xs);

        fixture.Fix.OnRightSliderValueChanged(value);
        Assert.Equal((100 + shift, 220 + shift, -120 + shift), fixture.Xs);
    }

    [Fact]
    public void A_size_change_reads_the_safe_area_again_and_drops_the_slider_shifts()
    {
        var fixture = new Fixture();
        fixture.Fix.OnLeftSliderValueChanged(1f);
        fixture.Fix.OnRightSliderValueChanged(0f);
        Assert.Equal((250f, 370f, -270f), fixture.Xs);

        // Setting the safe area is not enough by itself; the component reads it again on the
        // resize. The gap of 80 then gives 40, counted from the recorded places and not from 250,
        // 370 and -270.
        fixture.Rig.World.Facility<UiScreen>().SafeArea = new ScreenRect(0, 0, 1200, 720);
        fixture.Resize();

        Assert.Equal((140f, 260f, -160f), fixture.Xs);
        Assert.Equal(new ScreenRect(0, 0, 1200, 720), fixture.Fix.safeArea);
    }

    [Fact]
    public void The_sliders_start_neutral_without_moving_anything_and_then_move_their_groups()
    {
        var fixture = new Fixture(new ScreenRect(0, 0, 1220, 720), sliders: true);
        Assert.Equal((0.5f, 0.5f), (fixture.Fix.sliderLeft!.Value, fixture.Fix.sliderRight!.Value));
        // Setting the sliders to 0.5 must not count as a move by the player: that would put the
        // groups back at 100, 220 and -120 and lose the shift of 30.
        Assert.Equal((130f, 250f, -150f), fixture.Xs);

        fixture.Fix.sliderLeft.Value = 1f;
        fixture.Fix.sliderRight.Value = 0.25f;

        // The right slider at 0.25 gives -75, so the right control ends at -120 - 75 = -195.
        Assert.Equal((250f, 370f, -195f), fixture.Xs);
    }

    [Fact]
    public void Once_destroyed_it_no_longer_listens_to_the_sliders()
    {
        var fixture = new Fixture(sliders: true);
        fixture.Rig.World.DestroyNow(fixture.Fix);

        // The slider itself outlives the component, so its value still changes; a handler left
        // behind would move the left group by 150.
        fixture.Fix.sliderLeft!.Value = 1f;

        Assert.Equal((100f, 220f, -120f), fixture.Xs);
    }
}
