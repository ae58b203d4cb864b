/*
 * Checks which entity the UI layer reports under a screen point. The tests build canvases and
 * widgets with a rig, call Layout after changing them and then ask HitTest, which returns the
 * top-most entity that accepts the pointer, or null.
 */
using System.Numerics;
using Errata.Engine.Core;
using Errata.Engine.UI;

namespace Errata.Engine.Tests.UI;

/// The hit test finds the top-most pointer target under a point, through rotation and scale, and
/// by canvas order.
public class HitTestTests
{
    /// <summary>
    /// The offset, turned back by the angle and divided by the scale, must stay within 50 on both
    /// axes. At 45 degrees (60, 0) becomes about (42, -42) and hits, while (45, 45) becomes about
    /// (64, 0) and misses.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 45f, 0f, true)]
    [InlineData(0f, 1f, 55f, 0f, false)]
    [InlineData(45f, 1f, 60f, 0f, true)]
    [InlineData(45f, 1f, 45f, 45f, false)]
    [InlineData(0f, 2f, 90f, 90f, true)]
    [InlineData(0f, 2f, 110f, 0f, false)]
    [InlineData(30f, 0.5f, 20f, 0f, true)]
    [InlineData(30f, 0.5f, 24f, 24f, false)]
    public void A_turned_and_scaled_widget_is_hit_inside_its_own_outline(float angle, float scale, float dx, float dy, bool hit)
    {
        var rig = new UiRig();
        var wheel = rig.Widget(rig.Canvas(), "Wheel", 590, 310, 100, 100);
        var rect = wheel.Get<RectTransform>()!;
        // A centred pivot makes the widget turn and scale about its middle, which the anchored
        // position then puts at (640, 360).
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.AnchoredPosition = new Vector2(640, 360);
        wheel.Transform.LocalEulerAngles = new Vector3(0, 0, angle);
        wheel.Transform.LocalScale = new Vector3(scale, scale, 1);
        rig.Layer.Layout();

        Assert.Equal(hit ? wheel : null, rig.Layer.HitTest(new Vector2(640 + dx, 360 + dy)));
    }

    [Fact]
    public void Canvases_are_hit_by_sort_order_then_by_the_order_they_became_live()
    {
        var rig = new UiRig();
        // Builds a canvas of its own for the spot and returns the spot, so the canvas is reached
        // through Parent. The spots cover the same area, which leaves canvas order alone to
        // decide.
        Entity Spot(string name, int order) => rig.Widget(rig.Canvas(name, order), name + " spot", 0, 0, 100, 100);
        var raised = Spot("Raised", 5);
        var laterLow = Spot("Low", 0);
        rig.Layer.Layout();
        Assert.Equal(raised, rig.Layer.HitTest(new Vector2(50, 50)));

        var laterRaised = Spot("Raised again", 5);
        rig.Layer.Layout();
        Assert.Equal(laterRaised, rig.Layer.HitTest(new Vector2(50, 50)));

        // Moving one raised canvas to -1 and disabling the other leaves Low on top. The canvas
        // list runs from bottom to top and leaves out the disabled one.
        laterRaised.Parent!.Get<Canvas>()!.SortOrder = -1;
        raised.Parent!.Get<Canvas>()!.Enabled = false;
        rig.Layer.Layout();
        Assert.Equal(laterLow, rig.Layer.HitTest(new Vector2(50, 50)));
        Assert.Equal(["Raised again", "Low"], rig.Layer.Canvases.Select(c => c.Entity.Name));
    }

    /// <summary>
    /// The caption has a label but no image, and the decoration's image is no pointer target. Both
    /// cover the floor, yet the point reaches it.
    /// </summary>
    [Fact]
    public void Labels_and_switched_off_targets_let_the_pointer_through()
    {
        var rig = new UiRig();
        var canvas = rig.Canvas();
        var floor = rig.Widget(canvas, "Floor", 0, 0, 100, 100);
        var caption = rig.Widget(canvas, "Caption", 0, 0, 100, 100, image: false);
        caption.Add<TextLabel>().Text = "over the floor";
        rig.Widget(canvas, "Decoration", 0, 0, 100, 100).Get<Image>()!.PointerTarget = false;
        rig.Layer.Layout();

        Assert.Equal(floor, rig.Layer.HitTest(new Vector2(10, 10)));
    }
}
