using System.Numerics;
using Errata.Engine.Rendering;

namespace Errata.Engine.Physics;

/// The physical shape of a picture: one closed outline around each connected area of its opaque
/// pixels (a pixel with any alpha counts), in the entity-local units its renderer draws it in
/// (pixels per unit and pivot applied). Holes inside an area are left filled, so each outline is
/// one solid polygon path. Outlines run counter-clockwise and keep only their corners.
public static class SpriteOutlines
{
    public static List<List<Vector2>> Of(Sprite sprite)
    {
        var solid = new bool[sprite.Height, sprite.Width];
        for (var row = 0; row < sprite.Height; row++)
            for (var column = 0; column < sprite.Width; column++)
                solid[row, column] = sprite.Pixels[row * sprite.Width + column] >> 24 != 0;
        var origin = sprite.Pivot * new Vector2(sprite.Width, sprite.Height);
        var outlines = new List<List<Vector2>>();
        foreach (var loop in TileOutlines.Trace(solid))
        {
            if (SignedArea(loop) <= 0) continue;
            outlines.Add(loop.Select(p => (p - origin) / sprite.PixelsPerUnit).ToList());
        }
        return outlines;
    }

    private static float SignedArea(List<Vector2> loop)
    {
        var twice = 0f;
        for (var i = 0; i < loop.Count; i++)
        {
            var a = loop[i];
            var b = loop[(i + 1) % loop.Count];
            twice += a.X * b.Y - b.X * a.Y;
        }
        return twice / 2;
    }
}
