/*
 * Exercises a slider's value through each way of setting it: the property, the silent setter,
 * pointer presses and drags, and navigation. MakeSlider sets the range, enters the slider into the
 * rig and returns it with a list that collects its notices, so tests can compare both the value
 * and what listeners heard. The fill and handle test builds its own widgets and reads their
 * anchors.
 */
using System.Numerics;
using Errata.Engine.UI;

namespace Errata.Engine.Tests.UI;

/// A slider's value: clamped, rounded with whole numbers, notified only on a change, set from the
/// pointer's place across its rectangle and stepped by navigation; its fill and handle follow it.
public class SliderTests
{
    private readonly WidgetRig rig = new();

    /// A slider 200 wide and 20 high centred on (100, 50): its left edge is at x 0, its right at 200.
    private (Slider Slider, List<float> Notices) MakeSlider(float min, float max, bool whole, float start = float.NaN)
    {
        var slider = WidgetRig.Make<Slider>("Slider", new Vector2(100, 50), new Vector2(200, 20));
        (slider.MinValue, slider.MaxValue, slider.WholeNumbers) = (min, max, whole);
        rig.Enter(slider);
        // NaN stands for no start given and leaves the slider's own value. The start is set
        // silently and before the listener is added, so the list begins empty.
        if (!float.IsNaN(start)) slider.SetValueWithoutNotify(start);
        var notices = new List<float>();
        slider.OnValueChanged.AddListener(notices.Add);
        return (slider, notices);
    }

    /// <summary>
    /// Each case starts from 0 clamped into the range, and a value that ends where it began gives
    /// no notice: -1 clamps back to 0, and 0.4 rounds to it. Halves round away from zero, so 3.5
    /// gives 4 and -2.5 gives -3. A range given backwards, 10 to 0, works like 0 to 10, and NaN
    /// changes nothing.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, false, 0.5f, 0.5f, true)]
    [InlineData(0f, 1f, false, 2f, 1f, true)]
    [InlineData(0f, 1f, false, -1f, 0f, false)]
    [InlineData(0f, 1f, false, float.NaN, 0f, false)]
    [InlineData(0f, 10f, true, 3.4f, 3f, true)]
    [InlineData(0f, 10f, true, 3.5f, 4f, true)]
    [InlineData(0f, 10f, true, 0.4f, 0f, false)]
    [InlineData(0f, 10f, true, 12.6f, 10f, true)]
    [InlineData(-5f, 5f, true, -2.5f, -3f, true)]
    [InlineData(10f, 0f, false, 4f, 4f, true)]
    [InlineData(10f, 0f, false, 20f, 10f, true)]
    [InlineData(2f, 2f, false, 7f, 2f, false)]
    public void A_value_is_clamped_rounded_and_notified_only_when_it_changes(float min, float max, bool whole, float set, float expected, bool notified)
    {
        var (slider, notices) = MakeSlider(min, max, whole, start: 0f);
        var before = slider.Value;

        slider.Value = set;
        // Setting the same value again must add no second notice; the expected list holds one at
        // most.
        slider.Value = set;

        Assert.Equal(expected, slider.Value);
        Assert.Equal(notified ? [expected] : [], notices);
        // The bounds are put in order first because Math.Clamp throws when the minimum is above
        // the maximum.
        Assert.Equal(Math.Clamp(0f, MathF.Min(min, max), MathF.Max(min, max)), before);
    }

    [Fact]
    public void A_value_set_without_notify_is_clamped_but_never_notified()
    {
        var (slider, notices) = MakeSlider(0, 10, whole: true);

        slider.SetValueWithoutNotify(7.6f);
        slider.SetValueWithoutNotify(99f);

        Assert.Equal(10f, slider.Value);
        Assert.Empty(notices);
    }

    /// <summary>
    /// The value is the pointer's share of the 200 width times 10: x 50 gives 2.5, or 3 in whole
    /// numbers, and 130 gives 6.5, then 7. Places beyond either edge take the end value.
    /// </summary>
    [Theory]
    [InlineData(0f, false, 0f)]
    [InlineData(200f, false, 10f)]
    [InlineData(50f, false, 2.5f)]
    [InlineData(-30f, false, 0f)]
    [InlineData(260f, false, 10f)]
    [InlineData(50f, true, 3f)]
    [InlineData(130f, true, 7f)]
    public void A_press_and_a_drag_set_the_value_from_the_pointer_across_the_rectangle(float x, bool whole, float expected)
    {
        var (slider, _) = MakeSlider(0, 10, whole, start: 5f);
        var press = WidgetRig.Pointer(x, 50);

        slider.PointerDown(press);
        var pressed = slider.Value;
        // Back to 5, so that the drag has to set the value itself and cannot pass on what the
        // press left. Its different height must not matter.
        slider.SetValueWithoutNotify(5f);
        slider.Drag(WidgetRig.Pointer(x, 60));

        Assert.Equal(expected, pressed);
        Assert.Equal(expected, slider.Value);
        // The press switches the pointer's drag threshold off, so that small movements count as a
        // drag too.
        Assert.False(press.UseDragThreshold);
    }

    [Fact]
    public void The_fill_and_the_handle_follow_the_value_through_their_horizontal_anchors()
    {
        var slider = WidgetRig.Make<Slider>("Slider");
        var fill = WidgetRig.Make<RectTransform>("Fill");
        var handle = WidgetRig.Make<RectTransform>("Handle");
        (fill.AnchorMin, fill.AnchorMax) = (new Vector2(0.3f, 0.1f), new Vector2(0.9f, 0.8f));
        (handle.AnchorMin, handle.AnchorMax) = (new Vector2(0.5f, 0f), new Vector2(0.5f, 1f));
        (slider.FillRect, slider.HandleRect, slider.MaxValue) = (fill, handle, 4f);
        slider.SetValueWithoutNotify(3f);
        rig.Enter(slider);
        rig.Enter(fill, slider.Entity);
        rig.Enter(handle, slider.Entity);
        // The value was set before anything entered, so these anchors show that entering applies
        // it: 3 of 4 is 0.75. Only the horizontal anchors are taken over, the fill's from 0 to the
        // value; the vertical ones keep what they were given.
        var atStart = (fill.AnchorMin, fill.AnchorMax, handle.AnchorMin, handle.AnchorMax);

        slider.Value = 1f;

        Assert.Equal((new Vector2(0f, 0.1f), new Vector2(0.75f, 0.8f), new Vector2(0.75f, 0f), new Vector2(0.75f, 1f)), atStart);
        Assert.Equal((new Vector2(0f, 0.1f), new Vector2(0.25f, 0.8f), new Vector2(0.25f, 0f), new Vector2(0.25f, 1f)),
            (fill.AnchorMin, fill.AnchorMax, handle.AnchorMin, handle.AnchorMax));
    }

    /// <summary>
    /// A step is a tenth of the range, so -20 to 20 moves by 4, but with whole numbers it is 1 even
    /// from 0 to 100. Steps stop at the ends, and a move that changes nothing there is still taken,
    /// so the selection stays on the slider.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, false, 0.5f, NavigationDirection.Right, 0.6f)]
    [InlineData(0f, 1f, false, 0.5f, NavigationDirection.Left, 0.4f)]
    [InlineData(0f, 1f, false, 0.95f, NavigationDirection.Right, 1f)]
    [InlineData(-20f, 20f, false, 0f, NavigationDirection.Left, -4f)]
    [InlineData(0f, 10f, true, 5f, NavigationDirection.Right, 6f)]
    [InlineData(0f, 10f, true, 0f, NavigationDirection.Left, 0f)]
    [InlineData(0f, 100f, true, 50f, NavigationDirection.Left, 49f)]
    public void Navigation_left_and_right_step_a_selected_slider(float min, float max, bool whole, float start, NavigationDirection direction, float expected)
    {
        var (slider, _) = MakeSlider(min, max, whole, start);
        rig.Navigator.Selected = slider;

        var taken = rig.Navigator.Move(direction);

        Assert.True(taken);
        Assert.Equal(expected, slider.Value, 5);
        Assert.Same(slider, rig.Navigator.Selected);
    }
}
