using System.Numerics;
using Errata.Engine.Assets;

namespace Errata.Engine.Rendering;

/// A picture made of pixels, with its size in world units given by <see cref="PixelsPerUnit"/> and
/// the point that sits on the entity's position given by <see cref="Pivot"/> (0..1 from the bottom left).
/// Pixels are row-major from the top row, packed as in <see cref="Core.Color.ToPackedRgba"/>.
public sealed class Sprite : DataAsset
{
    public Sprite(int width, int height, uint[] pixels, float pixelsPerUnit = 16f, Vector2? pivot = null)
    {
        if (width <= 0 || height <= 0 || pixels.Length != width * height)
            throw new ArgumentException($"a {width}x{height} sprite needs {width * height} pixels, got {pixels.Length}");
        Width = width;
        Height = height;
        Pixels = pixels;
        PixelsPerUnit = pixelsPerUnit;
        Pivot = pivot ?? new Vector2(0.5f, 0.5f);
    }

    public int Width { get; }
    public int Height { get; }
    public uint[] Pixels { get; }
    public float PixelsPerUnit { get; }
    public Vector2 Pivot { get; }

    /// The frame's name in its <see cref="Sheet"/>; empty for a picture that is not one of named frames.
    public string FrameName { get; internal init; } = "";

    /// The sheet this picture was read with (every picture of a .art file has one); null for a
    /// sprite made in code.
    public SpriteSheet? Sheet { get; internal set; }

    /// Size in world units.
    public Vector2 Size => new Vector2(Width, Height) / PixelsPerUnit;

    /// The host's GPU copy of the pixels, made on first draw and kept with the sprite.
    public object? DeviceTexture { get; set; }
}
