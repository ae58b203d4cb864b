using System.Numerics;
using Errata.Engine.Rendering;

namespace Errata.Engine.Tests.Rendering;

public class CameraViewTests
{
    // centre x, y, half-height, screen w, h, world x, y -> screen x, y
    [Theory]
    [InlineData(0f, 0f, 5f, 1280f, 720f, 0f, 0f, 640f, 360f)]       // the centre is the middle of the screen
    [InlineData(0f, 0f, 5f, 1280f, 720f, 0f, 5f, 640f, 0f)]         // half-height reaches the top edge
    [InlineData(0f, 0f, 5f, 1280f, 720f, 0f, -5f, 640f, 720f)]      // and the bottom edge: y points up
    [InlineData(0f, 0f, 5f, 1280f, 720f, 1f, 0f, 712f, 360f)]       // 720 / (2 * 5) = 72 pixels per unit on x too
    [InlineData(0f, 0f, 5f, 1920f, 1080f, 1f, 1f, 1068f, 432f)]     // a bigger window scales by its height
    [InlineData(0f, 0f, 5f, 900f, 700f, -2f, 0f, 310f, 350f)]       // a narrower window shows less width, same height
    [InlineData(3f, -2f, 1.5f, 1280f, 720f, 3f, -2f, 640f, 360f)]   // the camera's own position is the centre
    [InlineData(3f, -2f, 1.5f, 1280f, 720f, 4f, -1.5f, 880f, 240f)] // 240 pixels per unit
    public void World_points_map_to_screen_pixels(float cx, float cy, float halfHeight, float w, float h, float wx, float wy, float sx, float sy)
    {
        var view = new CameraView(new Vector2(cx, cy), halfHeight, new Vector2(w, h));
        var screen = view.WorldToScreen(new Vector2(wx, wy));
        Assert.Equal(sx, screen.X, 3);
        Assert.Equal(sy, screen.Y, 3);

        var back = view.ScreenToWorld(screen);
        Assert.Equal(wx, back.X, 3);
        Assert.Equal(wy, back.Y, 3);
    }

    // window w, h -> scale, offset x, y
    [Theory]
    [InlineData(1280f, 720f, 1f, 0f, 0f)]
    [InlineData(1920f, 1080f, 1.5f, 0f, 0f)]
    [InlineData(640f, 360f, 0.5f, 0f, 0f)]
    [InlineData(1280f, 1024f, 1f, 0f, 152f)]     // taller: bars above and below
    [InlineData(2560f, 720f, 1f, 640f, 0f)]      // wider: bars left and right
    [InlineData(900f, 700f, 0.703125f, 0f, 96.875f)]
    public void The_reference_screen_fits_the_window_uniformly_and_centred(float w, float h, float scale, float ox, float oy)
    {
        var fit = ReferenceScreen.Fit(new Vector2(w, h));
        Assert.Equal(scale, fit.Scale, 5);
        Assert.Equal(ox, fit.Offset.X, 3);
        Assert.Equal(oy, fit.Offset.Y, 3);
        var bottomRight = fit.ToWindow(new Vector2(ReferenceScreen.Width, ReferenceScreen.Height));
        Assert.Equal(w - ox, bottomRight.X, 3);
        Assert.Equal(h - oy, bottomRight.Y, 3);
    }

    // anchor -> top-left corner of a 100x40 box anchored at (500, 300)
    [Theory]
    [InlineData(TextAnchor.TopLeft, 500f, 300f)]
    [InlineData(TextAnchor.Top, 450f, 300f)]
    [InlineData(TextAnchor.TopRight, 400f, 300f)]
    [InlineData(TextAnchor.Left, 500f, 280f)]
    [InlineData(TextAnchor.Center, 450f, 280f)]
    [InlineData(TextAnchor.Right, 400f, 280f)]
    [InlineData(TextAnchor.BottomLeft, 500f, 260f)]
    [InlineData(TextAnchor.Bottom, 450f, 260f)]
    [InlineData(TextAnchor.BottomRight, 400f, 260f)]
    public void A_text_anchor_places_the_box_around_its_position(TextAnchor anchor, float x, float y)
    {
        Assert.Equal(new Vector2(x, y), anchor.TopLeft(new Vector2(500, 300), new Vector2(100, 40)));
    }
}
