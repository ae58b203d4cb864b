/*
 * Checks how a canvas is scaled and sized for a given screen, and where a widget anchored to its
 * top right corner ends up. The screen size is set after the canvas and widget exist, and one rig
 * step brings the layout up to date before anything is read.
 */
using System.Numerics;
using Errata.Engine.UI;

namespace Errata.Engine.Tests.UI;

/// A canvas fills the screen at a scale that follows the screen's width, height or a blend of the
/// two, and widgets anchored to its edges stay at the screen's edges.
public class CanvasScaleTests
{
    private const float Tolerance = 0.02f;

    /// <summary>
    /// Scale is (width / 1280)^(1 - match) * (height / 720)^match. For 2560x720 at match 0.5 that
    /// is the square root of 2 * 1, about 1.41421, not the average 1.5. An empty screen keeps scale
    /// 1.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 0.5f, 1f)]
    [InlineData(2560, 1440, 0.5f, 2f)]
    [InlineData(640, 360, 0f, 0.5f)]
    [InlineData(2560, 720, 0f, 2f)]
    [InlineData(2560, 720, 1f, 1f)]
    [InlineData(2560, 720, 0.5f, 1.41421f)]
    [InlineData(720, 1280, 0.5f, 1f)]
    [InlineData(0, 0, 0.5f, 1f)]
    public void A_canvas_covers_the_screen_at_its_scale(float width, float height, float match, float scale)
    {
        var rig = new UiRig();
        var canvasEntity = rig.Canvas();
        var canvas = canvasEntity.Get<Canvas>()!;
        canvas.MatchWidthOrHeight = match;
        var corner = rig.Widget(canvasEntity, "TopRight", 0, 0, 40, 20, image: false).Get<RectTransform>()!;
        // With the pivot in the corner too, the widget's world position is its own top right
        // corner, and its left edge lies 40 * scale further left.
        corner.AnchorMin = corner.AnchorMax = corner.Pivot = Vector2.One;
        rig.Screen.Size = new Vector2(width, height);

        rig.Step();

        var rect = canvas.RectTransform;
        Assert.Equal(scale, canvasEntity.Transform.LocalScale.X, 4);
        Assert.Equal(new Vector2(width, height) / 2, rect.WorldPosition);
        Assert.Equal(width, rect.Rect.Width * scale, Tolerance);
        Assert.Equal(height, rect.Rect.Height * scale, Tolerance);
        Assert.Equal(width, corner.WorldPosition.X, Tolerance);
        Assert.Equal(height, corner.WorldPosition.Y, Tolerance);
        Assert.Equal(width - 40 * scale, corner.ToWorld(corner.Rect.Min).X, Tolerance);
    }
}
