using System.Numerics;
using Errata.Engine.UI;

namespace Errata.Engine.Tests.UI;

/// The player's interface size scales every root canvas on top of its screen fit, and a
/// <see cref="ScreenFit"/> widget shrinks back as far as it must to stay whole inside its parent:
/// a fixed-size panel by its scale, a stretched one also by growing its own rectangle so it still
/// spans its parent.
public class ScreenFitTests
{
    private const float Tolerance = 0.02f;

    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(1.5f, 1.5f)]
    [InlineData(2f, 2f)]
    // Kept between 1 and 2.
    [InlineData(3f, 2f)]
    [InlineData(0.5f, 1f)]
    [InlineData(float.NaN, 1f)]
    public void The_interface_size_multiplies_the_canvas_scale(float size, float scale)
    {
        var rig = new UiRig();
        var canvas = rig.Canvas();
        rig.Screen.InterfaceScale = size;

        rig.Step();

        Assert.Equal(scale, rig.Screen.InterfaceScale);
        Assert.Equal(scale, canvas.Transform.LocalScale.X, 4);
        Assert.Equal(1280f / scale, canvas.Get<Canvas>()!.RectTransform.Rect.Width, Tolerance);
    }

    [Theory]
    // A 1120x600 panel that needs 1140x620: whole at 100 %; at larger sizes the width binds (k is
    // 1280 / size / 1140), so it is drawn 1120 x 1280 / 1140 px wide, its room just filling the screen.
    [InlineData(1f, 1f, 1120f)]
    [InlineData(1.5f, 0.74854f, 1257.5f)]
    [InlineData(2f, 0.56140f, 1257.5f)]
    public void A_fixed_panel_shrinks_to_keep_its_room_on_the_screen(float size, float fit, float pixelsWide)
    {
        var rig = new UiRig();
        var canvas = rig.Canvas();
        var panel = rig.Widget(canvas, "Panel", 0, 0, 1120, 600, image: false);
        var rect = panel.Get<RectTransform>()!;
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = new Vector2(0.5f);
        panel.Add<ScreenFit>().Room = new Vector2(1140, 620);
        rig.Screen.InterfaceScale = size;

        rig.Step(2);

        Assert.Equal(fit, panel.Get<ScreenFit>()!.Scale, 3);
        var (low, high) = (rect.ToWorld(rect.Rect.Min), rect.ToWorld(rect.Rect.Max));
        Assert.Equal(pixelsWide, high.X - low.X, 0.5f);
        Assert.True(low.X >= 0 && low.Y >= 0 && high.X <= 1280 && high.Y <= 720, $"{low} to {high}");
    }

    [Fact]
    public void A_stretched_panel_keeps_spanning_its_parent_with_its_content_laid_out_at_its_own_size()
    {
        var rig = new UiRig();
        var canvas = rig.Canvas();
        var title = rig.Widget(canvas, "Title", 0, 0, 0, 0, image: false);
        var rect = title.Get<RectTransform>()!;
        (rect.AnchorMin, rect.AnchorMax, rect.Pivot) = (Vector2.Zero, Vector2.One, new Vector2(0.5f));
        title.Add<ScreenFit>().Room = new Vector2(1280, 720);
        rig.Screen.InterfaceScale = 2f;

        rig.Step(2);

        Assert.Equal(0.5f, title.Get<ScreenFit>()!.Scale, 4);
        Assert.Equal(new Vector2(1280, 720), rect.Rect.Size);
        Assert.Equal(Vector2.Zero, rect.ToWorld(rect.Rect.Min));
        Assert.Equal(new Vector2(1280, 720), rect.ToWorld(rect.Rect.Max));
    }
}
