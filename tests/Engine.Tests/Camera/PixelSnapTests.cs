/*
 * Tests that snapping the camera's centre puts still art on whole screen pixels while moving the
 * view by no more than about half a pixel. The first test calls PixelSnap.Centre directly for
 * several screen sizes; the second goes through a rig's View() while the camera glides.
 */
using System.Numerics;
using Errata.Engine.Rendering;

namespace Errata.Engine.Tests.Camera;

public class PixelSnapTests
{
    [Theory]
    [InlineData(1280f, 720f, 5f, 0.3f, -0.27f)]
    [InlineData(1280f, 720f, 4f, 12.3456f, 7.891f)]
    [InlineData(1281f, 721f, 4f, -3.001f, 2.5f)]      // odd sizes: the screen's middle is half a pixel
    [InlineData(800f, 600f, 3.3f, 1000.127f, -250.5f)]
    [InlineData(1920f, 1080f, 6f, 0.00694f, 0.00694f)] // just under half a pixel (1/144)
    public void A_snapped_centre_puts_the_world_origin_on_a_pixel_corner_and_moves_under_half_a_pixel(float width, float height, float halfHeight, float x, float y)
    {
        var screen = new Vector2(width, height);
        var snapped = PixelSnap.Centre(new Vector2(x, y), halfHeight, screen);
        var view = new CameraView(snapped, halfHeight, screen);

        var origin = view.WorldToScreen(Vector2.Zero);
        Assert.Equal(MathF.Round(origin.X), origin.X, 2);
        Assert.Equal(MathF.Round(origin.Y), origin.Y, 2);
        // The shift is turned into pixels before it is compared: 720 pixels over 10 units are 72
        // per unit. The bound of 0.5001 leaves room for float rounding.
        var moved = (snapped - new Vector2(x, y)) * view.PixelsPerUnit;
        Assert.InRange(MathF.Abs(moved.X), 0, 0.5001f);
        Assert.InRange(MathF.Abs(moved.Y), 0, 0.5001f);
    }

    [Fact]
    public void A_gliding_camera_keeps_still_art_on_the_same_pixels_and_only_snaps_when_asked()
    {
        var rig = new CameraRig();
        var tile = new Vector2(2.25f, -1.5f);
        var seen = new HashSet<float>();
        for (var i = 0; i < 30; i++)
        {
            rig.MoveTarget(i * 0.013f, 0.4f);
            rig.Step();
            var at = rig.View().WorldToScreen(tile);
            Assert.Equal(MathF.Round(at.X), at.X, 2);
            Assert.Equal(MathF.Round(at.Y), at.Y, 2);
            seen.Add(at.X);
        }
        // A view that never moved would pass the whole-pixel checks too, so the tile must be seen
        // at more than three places.
        Assert.True(seen.Count > 3, "the art moved across the screen as the view glided");

        // No Step follows, so the view must give back the exact centre of the last move, i = 29,
        // at once.
        rig.Camera.SnapToPixels = false;
        Assert.Equal(new Vector2(29 * 0.013f, 0.4f), rig.Centre);
        Assert.Equal(new Vector2(29 * 0.013f, 0.4f), rig.Camera.View(Vector2.Zero).Center); // a minimised window
    }
}
