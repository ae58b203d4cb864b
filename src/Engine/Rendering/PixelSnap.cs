using System.Numerics;

namespace Errata.Engine.Rendering;

/// Moves a view centre by less than half a screen pixel so that the world's origin, and with it
/// every world point a whole number of screen pixels away from it, lands on a pixel corner of the
/// screen. With the centre snapped, art that stands still stays on the same pixels while the view
/// glides, instead of shimmering as it is resampled at a new sub-pixel offset each frame.
/// A screen or zoom that gives no positive pixel size leaves the centre as it is.
public static class PixelSnap
{
    public static Vector2 Centre(Vector2 centre, float halfHeight, Vector2 screenSize)
    {
        var pixelsPerUnit = (double)screenSize.Y / (2.0 * halfHeight);
        if (!(pixelsPerUnit > 0) || !double.IsFinite(pixelsPerUnit)) return centre;
        // The origin's screen position is (W/2 − cx·p, H/2 + cy·p); both are rounded to whole pixels.
        var halfWidth = screenSize.X / 2.0;
        var halfScreenHeight = screenSize.Y / 2.0;
        var originX = Math.Floor(halfWidth - centre.X * pixelsPerUnit + 0.5);
        var originY = Math.Floor(halfScreenHeight + centre.Y * pixelsPerUnit + 0.5);
        return new Vector2((float)((halfWidth - originX) / pixelsPerUnit), (float)((originY - halfScreenHeight) / pixelsPerUnit));
    }
}
