/*
 * Checks the draw list that the interface layer builds on Gather: which graphics are in it, in
 * what order, with what colour, place and rotation. Each test builds a small scene with UiRig,
 * calls Gather and reads DrawItems, which reflects the latest Gather. Other tests cover how
 * drawing and hit testing differ in timing within a frame, and how a failing text measure or a
 * graphic without a canvas is logged once instead of on each pass.
 */
using System.Numerics;
using Errata.Engine.Core;
using Errata.Engine.Diagnostics;
using Errata.Engine.UI;

namespace Errata.Engine.Tests.UI;

/// What the host is given to draw: the graphics in drawing order with their final colours, placed
/// on the screen, and nothing that would not show.
public class UiDrawListTests
{
    /// <summary>
    /// Widgets made here share their parent's lower-left corner, so expected order rests on canvas
    /// and hierarchy, not on position.
    /// </summary>
    private static Image Paint(UiRig rig, Entity parent, string name, Color color, float size = 10f)
    {
        var image = rig.Widget(parent, name, 0, 0, size, size).Get<Image>()!;
        image.Color = color;
        return image;
    }

    [Fact]
    public void Graphics_are_listed_by_canvas_order_then_hierarchy_with_group_alpha_and_tint()
    {
        var rig = new UiRig();
        var white = Color.White;
        // Made before the base canvas yet expected after it, because the higher sort order draws
        // later. T2, on a second canvas of the same order, follows T1.
        Paint(rig, rig.Canvas("Top", sortOrder: 1), "T1", white);
        var canvas = rig.Canvas("Base");
        Paint(rig, canvas, "Backdrop", new Color(1, 0.5f, 0.25f));
        var faded = rig.Group(canvas, "Faded");
        // Group alpha multiplies down the hierarchy: Dim gets 0.8 * 0.5 = 0.4, and Deeper, with a
        // group of its own, 0.5 * 0.5 = 0.25.
        faded.Alpha = 0.5f;
        Paint(rig, faded.Entity, "Dim", new Color(1, 1, 1, 0.8f));
        Paint(rig, faded.Entity, "Deeper", white).Entity.Add<CanvasGroup>().Alpha = 0.5f;
        var fresh = Paint(rig, faded.Entity, "Fresh", white).Entity.Add<CanvasGroup>();
        // Cuts Fresh off from the 0.5 above it, so it is expected at full alpha.
        fresh.IgnoreParentGroups = true;
        // This and the next three must be missing from the list, each for a different reason: zero
        // group alpha, zero size, a transparent colour and a label without text.
        Paint(rig, faded.Entity, "Gone", white).Entity.Add<CanvasGroup>().Alpha = 0f;
        Paint(rig, canvas, "Empty", white, size: 0f);
        Paint(rig, canvas, "Clear", Color.Clear);
        rig.Widget(canvas, "Blank", 0, 0, 50, 50, image: false).Add<TextLabel>();
        Paint(rig, canvas, "Tinted", white).Tint = new Color(0.5f, 0.5f, 0.5f, 0.5f);
        // Inset is a child of Frame, so it comes after its parent but before Frame's next sibling,
        // Last.
        var frame = Paint(rig, canvas, "Frame", white).Entity;
        Paint(rig, frame, "Inset", white);
        Paint(rig, canvas, "Last", white);
        Paint(rig, rig.Canvas("Top again", sortOrder: 1), "T2", white);

        rig.Layer.Gather();

        Assert.Equal(
        [
            "Backdrop RGBA(1.000, 0.500, 0.250, 1.000)",
            "Dim RGBA(1.000, 1.000, 1.000, 0.400)",
            "Deeper RGBA(1.000, 1.000, 1.000, 0.250)",
            "Fresh RGBA(1.000, 1.000, 1.000, 1.000)",
            "Tinted RGBA(0.500, 0.500, 0.500, 0.500)",
            "Frame RGBA(1.000, 1.000, 1.000, 1.000)",
            "Inset RGBA(1.000, 1.000, 1.000, 1.000)",
            "Last RGBA(1.000, 1.000, 1.000, 1.000)",
            "T1 RGBA(1.000, 1.000, 1.000, 1.000)",
            "T2 RGBA(1.000, 1.000, 1.000, 1.000)",
        ], rig.Layer.DrawItems.Select(i => $"{i.Graphic.Entity.Name} {i.Color}"));
    }

    [Fact]
    public void A_turned_widget_is_given_in_screen_pixels_about_its_pivot()
    {
        var rig = new UiRig();
        // Twice the 1280 by 720 layout in each direction, so the 100 by 50 widget is expected as
        // 200 by 100 pixels.
        rig.Screen.Size = new Vector2(2560, 1440);
        var entity = new Entity("Blade");
        var rect = entity.Add<RectTransform>();
        rect.SizeDelta = new Vector2(100, 50);
        rect.Pivot = new Vector2(0.25f, 0.5f);
        entity.Add<Image>();
        entity.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        rig.Scene.Add(entity, rig.Canvas());

        rig.Layer.Gather();

        var item = Assert.Single(rig.Layer.DrawItems);
        // The rectangle is the unturned one; rotation is given apart. With the pivot at the
        // screen's centre, its corner is 1280 - 0.25 * 200 = 1230 and 720 - 0.5 * 100 = 670.
        Assert.Equal(new ScreenRect(1230, 670, 200, 100), item.Rect);
        Assert.Equal(new Vector2(1280, 720), item.Pivot);
        Assert.Equal(MathF.PI / 2, item.Rotation, 4);
        Assert.Equal(new Vector2(0.25f, 0.5f), item.PivotFraction);
        // The corner lies (-50, -50) from the pivot. A quarter turn counter-clockwise makes that
        // (50, -50), which gives (1330, 670).
        var corner = item.Turn(item.Rect.Min);
        Assert.Equal(1330, corner.X, 3);
        Assert.Equal(670, corner.Y, 3);
    }

    [Fact]
    public void A_label_is_given_laid_out_with_its_runs_coloured()
    {
        var rig = new UiRig();
        var entity = rig.Widget(rig.Canvas(), "Caption", 100, 100, 200, 40, image: false);
        var label = entity.Add<RichTextLabel>();
        label.Text = "<color=#FF000080>red</color> plain";
        label.FontSize = 20;
        label.Color = new Color(0, 1, 0, 0.5f);
        label.Tint = new Color(1, 1, 1, 0.5f);

        rig.Layer.Gather();

        var item = Assert.Single(rig.Layer.DrawItems);
        var text = item.Text!;
        Assert.Equal(["red", " plain"], text.Pieces.Select(p => text.Text.Substring(p.Start, p.Length)));
        // The tag replaces the label's green but its alpha is still multiplied by the label's 0.5
        // and the tint's 0.5, hence 0.25. The untagged run keeps the label's own colour.
        Assert.Equal(new Color(1, 0, 0, 128 / 255f * 0.25f), item.ColorOf(text.Pieces[0]));
        Assert.Equal(new Color(0, 1, 0, 0.25f), item.ColorOf(text.Pieces[1]));
        // The label's top edge is at 100 + 40 = 140. "red" takes 30 pixels at size 20, so the next
        // run starts at x 130.
        Assert.Equal(new Vector2(100, 140), item.PieceTopLeft(text.Pieces[0]));
        Assert.Equal(new Vector2(130, 140), item.PieceTopLeft(text.Pieces[1]));
    }

    private sealed class Mover : Component
    {
        protected override void EveryFrame() => Entity.Get<RectTransform>()!.AnchoredPosition += new Vector2(100, 0);
    }

    [Fact]
    public void What_a_script_moves_during_a_frame_is_drawn_in_that_frame_and_hit_from_the_next()
    {
        var rig = new UiRig();
        var widget = rig.Widget(rig.Canvas(), "Slider", 0, 0, 50, 50);
        widget.Add<Mover>();

        // RunFrame and FinishFrame are called apart, so the checks can look at the state after
        // scripts ran but before the frame ends.
        rig.World.RunFrame(UiRig.FrameSeconds);
        Assert.Equal((widget, null), (rig.Layer.HitTest(new Vector2(25, 25)), rig.Layer.HitTest(new Vector2(125, 25))));
        rig.Layer.Gather();
        Assert.Equal(new ScreenRect(100, 0, 50, 50), Assert.Single(rig.Layer.DrawItems).Rect);
        rig.World.FinishFrame();

        rig.World.RunFrame(UiRig.FrameSeconds);
        // The script has by now moved the widget on to x 200, yet hits still find it at 100 to
        // 150, where the first frame left it.
        Assert.Equal((null, widget), (rig.Layer.HitTest(new Vector2(25, 25)), rig.Layer.HitTest(new Vector2(125, 25))));
    }

    private sealed class BrokenMeasure : ITextMeasure
    {
        public float Width(ReadOnlySpan<char> text, float fontSize) => throw new InvalidOperationException("no font");
    }

    [Fact]
    public void A_label_the_measure_fails_on_is_left_out_and_reported_once()
    {
        var rig = new UiRig();
        var canvas = rig.Canvas();
        rig.Widget(canvas, "Note", 0, 0, 100, 30, image: false).Add<TextLabel>().Text = "hello";
        rig.Widget(canvas, "Box", 0, 0, 10, 10);
        rig.Layer.TextMeasure = new BrokenMeasure();
        using var log = Log.Capture();

        // Gathering twice shows that the failure is logged once, not on each pass, and that Box is
        // still drawn beside the failed label.
        rig.Layer.Gather();
        rig.Layer.Gather();

        Assert.Equal(["Box"], rig.Layer.DrawItems.Select(i => i.Graphic.Entity.Name));
        var error = Assert.Single(log.Entries);
        // Only the first line is compared, since the exception's text goes on with a stack trace.
        Assert.Equal("TextLabel on 'Note': text could not be laid out: System.InvalidOperationException: no font", error.Message.Split('\n')[0]);

        // Setting null brings back a working measure, and the label returns: an earlier failure
        // does not shut it out for good.
        rig.Layer.TextMeasure = null!;
        rig.Layer.Gather();
        Assert.Equal(["Note", "Box"], rig.Layer.DrawItems.Select(i => i.Graphic.Entity.Name));
    }

    [Fact]
    public void A_graphic_outside_every_canvas_is_reported_once()
    {
        var rig = new UiRig();
        using var log = Log.Capture();
        var stray = new Entity("Stray");
        stray.Add<Image>();
        rig.Scene.Add(stray);
        // Several frames and a gather, so a warning repeated per frame would show up as extra log
        // lines.
        rig.Step(3);
        rig.Layer.Gather();

        Assert.Empty(rig.Layer.DrawItems);
        Assert.Equal(["[Warning] Image on 'Stray': not below any canvas, so neither drawn nor hit by pointers"], log.Lines);
    }
}
