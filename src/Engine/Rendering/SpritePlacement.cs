using System.Numerics;
using Errata.Engine.Core;

namespace Errata.Engine.Rendering;

/// Where a sprite lands on the screen, in the terms a 2D sprite batch takes: the screen
/// <see cref="Position"/> of the pivot, the pivot as <see cref="Origin"/> in the sprite's own
/// pixels from its top left, the <see cref="Scale"/> in screen pixels per sprite pixel, and the
/// <see cref="Rotation"/> in radians, clockwise on the screen (a counter-clockwise z-rotation in
/// the y-up world).
public readonly record struct SpritePlacement(Vector2 Position, Vector2 Origin, Vector2 Scale, float Rotation)
{
    public static SpritePlacement Of(Sprite sprite, Transform transform, in CameraView view)
    {
        var position = transform.Position;
        var scale = transform.LossyScale;
        var pixelScale = view.PixelsPerUnit / sprite.PixelsPerUnit;
        return new SpritePlacement(
            view.WorldToScreen(new Vector2(position.X, position.Y)),
            new Vector2(sprite.Pivot.X * sprite.Width, (1f - sprite.Pivot.Y) * sprite.Height),
            new Vector2(scale.X, scale.Y) * pixelScale,
            -transform.EulerAngles.Z * (MathF.PI / 180f));
    }
}
