using Errata.Engine.Rendering;
using Microsoft.Xna.Framework.Graphics;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Errata.Desktop.Rendering;

/// A sprite's GPU texture, made from its pixels the first time it is drawn and kept in
/// <see cref="Sprite.DeviceTexture"/>, so every later draw reuses it.
internal static class SpriteTextures
{
    public static Texture2D Of(GraphicsDevice device, Sprite sprite)
    {
        if (sprite.DeviceTexture is Texture2D { IsDisposed: false } existing) return existing;
        var pixels = new XnaColor[sprite.Pixels.Length];
        for (var i = 0; i < pixels.Length; i++) pixels[i] = XnaConversions.PremultipliedPixel(sprite.Pixels[i]);
        var texture = new Texture2D(device, sprite.Width, sprite.Height);
        texture.SetData(pixels);
        sprite.DeviceTexture = texture;
        return texture;
    }
}
