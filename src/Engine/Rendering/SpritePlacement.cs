using System.Numerics;
using Errata.Engine.Core;

namespace Errata.Engine.Rendering;

/// Where a sprite lands on the screen, in the terms a 2D sprite batch takes: the screen
/// <see cref="Position"/> of the pivot, the pivot as <see cref="Origin"/> in the sprite's own
/// pixels from its top left, the <see cref="Scale"/> in screen pixels per sprite pixel, the
/// <see cref="Rotation"/> in radians, clockwise on the screen (a counter-clockwise z-rotation in
/// the y-up world), and whether the texture is mirrored.
///
/// A sprite batch mirrors a texture inside the same quad: the texels swap ends but the origin is
/// not moved. So that a flipped sprite mirrors about its pivot (a character turning round stays on
/// its feet), the origin of a flipped axis is the pivot mirrored across the picture.
public readonly record struct SpritePlacement(Vector2 Position, Vector2 Origin, Vector2 Scale, float Rotation, bool FlipX = false, bool FlipY = false)
{
    public static SpritePlacement Of(Sprite sprite, Transform transform, in CameraView view, bool flipX = false, bool flipY = false)
    {
        var position = transform.Position;
        var scale = transform.LossyScale;
        var pixelScale = view.PixelsPerUnit / sprite.PixelsPerUnit;
        var pivotFromLeft = flipX ? 1f - sprite.Pivot.X : sprite.Pivot.X;
        var pivotFromTop = flipY ? sprite.Pivot.Y : 1f - sprite.Pivot.Y;
        return new SpritePlacement(
            view.WorldToScreen(new Vector2(position.X, position.Y)),
            new Vector2(pivotFromLeft * sprite.Width, pivotFromTop * sprite.Height),
            new Vector2(scale.X, scale.Y) * pixelScale,
            -transform.EulerAngles.Z * (MathF.PI / 180f),
            flipX,
            flipY);
    }
}
