/*
 * Checks how a RectTransform turns anchors, pivot, anchored position and size delta into a local
 * rectangle and a place on the screen. The tests get a parent and child from Nest, set the fields
 * under test and lay the tree out through the rig before reading results. The expected numbers
 * rest on that parent, 400x200 around (640, 360). AssertNear replaces exact equality where
 * rotation and scale bring in rounding.
 */
using System.Numerics;
using Errata.Engine.Core;
using Errata.Engine.UI;

namespace Errata.Engine.Tests.UI;

/// Rectangles placed in their parent's rectangle by anchors, pivot, anchored position and size
/// delta; through rotated and scaled parents; moved by world position; and size changes reported.
public class RectTransformLayoutTests
{
    /// A 400x200 parent centred on the 1280x720 screen (its lower-left corner at 440,260) and a
    /// child laid out in it.
    private static (UiRig Rig, RectTransform Parent, RectTransform Child) Nest()
    {
        var rig = new UiRig();
        var parent = new Entity("Parent");
        var parentRect = parent.Add<RectTransform>();
        // The parent keeps its default anchors and pivot, which centre it: 640 - 200 = 440 and 360
        // - 100 = 260 give its lower-left corner.
        parentRect.SizeDelta = new Vector2(400, 200);
        rig.Scene.Add(parent, rig.Canvas());
        var child = new Entity("Child");
        var childRect = child.Add<RectTransform>();
        rig.Scene.Add(child, parent);
        return (rig, parentRect, childRect);
    }

    /// <summary>
    /// The size is the anchored part of the parent plus the size delta: with an inset, 400 - 20 by
    /// 200 - 40 gives 380x160. The local rectangle starts at minus pivot times size, here (-190,
    /// -80). On the screen the pivot lies between the two anchors in proportion to itself, plus the
    /// anchored position: for the quarter, 440 + 0.75 * 400 = 740 and 260 + 0.75 * 200 = 410.
    /// </summary>
    public static TheoryData<string, Vector2, Vector2, Vector2, Vector2, Vector2, ScreenRect, Vector2> Placements => new()
    {
        // rule, anchor min, anchor max, pivot, anchored position, size delta, local rectangle, pivot on the screen
        { "pinned to the centre", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(100, 50), new(-50, -25, 100, 50), new(640, 360) },
        { "pinned to the lower-left corner by its own", Vector2.Zero, Vector2.Zero, Vector2.Zero, new(10, 20), new(100, 50), new(0, 0, 100, 50), new(450, 280) },
        { "pinned to the upper-right corner by its own", Vector2.One, Vector2.One, Vector2.One, new(-10, -10), new(100, 50), new(-100, -50, 100, 50), new(830, 450) },
        { "stretched over the parent", Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero, new(-200, -100, 400, 200), new(640, 360) },
        { "stretched with an inset", Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, new(-20, -40), new(-190, -80, 380, 160), new(640, 360) },
        { "stretched with its pivot in a corner", Vector2.Zero, Vector2.One, Vector2.Zero, new(5, 5), Vector2.Zero, new(0, 0, 400, 200), new(445, 265) },
        { "stretched across the bottom edge, 30 high", Vector2.Zero, new(1, 0), new(0.5f, 0), new(0, 5), new(0, 30), new(-200, 0, 400, 30), new(640, 265) },
        { "a quarter of the parent, from its middle", new(0.5f, 0.5f), Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero, new(-100, -50, 200, 100), new(740, 410) },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void A_rectangle_is_placed_in_its_parent(string rule, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 sizeDelta, ScreenRect expected, Vector2 onScreen)
    {
        var (rig, _, child) = Nest();
        child.AnchorMin = anchorMin;
        child.AnchorMax = anchorMax;
        child.Pivot = pivot;
        child.AnchoredPosition = position;
        child.SizeDelta = sizeDelta;

        rig.Layer.Layout();

        // The rule takes no part in the layout; it names the case in the test report.
        Assert.True(rule.Length > 0);
        Assert.Equal(expected, child.Rect);
        Assert.Equal(onScreen, child.WorldPosition);
    }

    [Fact]
    public void A_child_turns_and_grows_with_its_rotated_and_scaled_parent()
    {
        var (rig, parent, child) = Nest();
        parent.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        parent.Transform.LocalScale = new Vector3(2, 2, 1);
        child.AnchorMin = child.AnchorMax = new Vector2(1f, 0.5f);
        child.SizeDelta = new Vector2(10, 10);

        rig.Layer.Layout();

        // The parent's right edge, 200 units from its pivot, is 400 pixels above the screen's centre.
        AssertNear(new Vector2(640, 760), child.WorldPosition);
        // The corner (-5, -5) doubles to (-10, -10) and a quarter turn makes it (10, -10), which
        // is added to (640, 760).
        AssertNear(new Vector2(650, 750), child.ToWorld(new Vector2(-5, -5)));
        // Doubled, the child covers 630 to 650 across and 750 to 770 up, so the first point is one
        // pixel inside and the second one pixel outside.
        Assert.True(child.Contains(new Vector2(649, 769)));
        Assert.False(child.Contains(new Vector2(651, 760)));
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(90f, 2f)]
    [InlineData(-30f, 0.5f)]
    public void A_world_position_set_is_read_back_and_kept_by_the_next_layout(float parentAngle, float parentScale)
    {
        var (rig, parent, child) = Nest();
        parent.Transform.LocalEulerAngles = new Vector3(0, 0, parentAngle);
        parent.Transform.LocalScale = new Vector3(parentScale, parentScale, 1);
        child.AnchorMin = Vector2.Zero;
        child.AnchorMax = new Vector2(1, 0);
        // An off-centre pivot with anchors stretched along the bottom edge means the setter must
        // undo the parent's turn and scale and also allow for the anchors; a centred child would
        // hide a mistake there.
        child.Pivot = new Vector2(0.2f, 0.7f);
        rig.Layer.Layout();

        child.WorldPosition = new Vector2(700, 300);
        AssertNear(new Vector2(700, 300), child.WorldPosition);
        // Laying out again shows that the position was stored as something layout starts from, not
        // just as a result that the next layout replaces.
        rig.Layer.Layout();
        AssertNear(new Vector2(700, 300), child.WorldPosition);
    }

    [Fact]
    public void Size_changes_are_reported_once_each_and_moves_are_not()
    {
        var (rig, _, child) = Nest();
        child.AnchorMin = Vector2.Zero;
        child.AnchorMax = Vector2.One;
        child.SizeDelta = Vector2.Zero;
        var changes = 0;
        child.SizeChanged += () => changes++;

        // The second layout finds the same 400x200 size, so only the first one reports.
        rig.Layer.Layout();
        rig.Layer.Layout();
        Assert.Equal(1, changes);

        child.AnchoredPosition = new Vector2(30, 30);
        rig.Step();
        Assert.Equal(1, changes);

        // The width goes from 400 to 410 once; the two further steps find nothing new to report.
        child.SizeDelta = new Vector2(10, 0);
        rig.Step(3);
        Assert.Equal(2, changes);
    }

    [Fact]
    public void A_copy_of_a_widget_does_not_call_the_size_listeners_of_the_original()
    {
        var (rig, _, child) = Nest();
        var changes = 0;
        child.SizeChanged += () => changes++;
        var copy = rig.World.Spawn(child.Entity, rig.Scene, child.Entity.Parent).Get<RectTransform>()!;

        copy.SizeDelta = new Vector2(1, 1);
        rig.Layer.Layout();

        // The copy's size is compared along with the count to show that the copy really was laid
        // out, so a count of zero means its size change stayed away from the original's listener.
        Assert.Equal((0, new Vector2(1, 1)), (changes, copy.Rect.Size));
    }

    private static void AssertNear(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
}
