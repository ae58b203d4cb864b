using Errata.Engine.Rendering;
using Microsoft.Xna.Framework.Graphics;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;

namespace Errata.Desktop.Rendering;

/// The light pass of a lit world (<see cref="SceneLighting"/>): <see cref="Render"/> draws the
/// light level into a target the size of the screen, cleared to the global level, with one
/// falloff disc per point light added on top; after the world is drawn, <see cref="MultiplyOnto"/>
/// multiplies the screen with it. The disc texture is made once from <see cref="SceneLighting.Falloff"/>,
/// so the picture matches the engine's light maths; the target is remade only when the screen size changes.
internal sealed class LightMap(GraphicsDevice device) : IDisposable
{
    internal const int DiscSize = 128;

    // Blend states belong to the graphics device they are first used with, so each light map (one
    // a window) has its own.

    /// Adds the source to what is there.
    private readonly BlendState adding = new()
    {
        Name = "LightMap.Adding",
        ColorSourceBlend = Blend.One, ColorDestinationBlend = Blend.One,
        AlphaSourceBlend = Blend.One, AlphaDestinationBlend = Blend.One,
    };

    /// Multiplies what is there by the source colour, leaving alpha alone.
    private readonly BlendState multiplying = new()
    {
        Name = "LightMap.Multiplying",
        ColorSourceBlend = Blend.DestinationColor, ColorDestinationBlend = Blend.Zero,
        AlphaSourceBlend = Blend.Zero, AlphaDestinationBlend = Blend.One,
    };

    private readonly Texture2D disc = MakeDisc(device);
    private RenderTarget2D? target;

    /// Renders the light level for <paramref name="view"/> and leaves the back buffer as the render target.
    public void Render(SpriteBatch batch, DrawList list, in CameraView view)
    {
        var width = (int)view.ScreenSize.X;
        var height = (int)view.ScreenSize.Y;
        if (target is null || target.Width != width || target.Height != height)
        {
            target?.Dispose();
            target = new RenderTarget2D(device, width, height, false, SurfaceFormat.Color, DepthFormat.None);
        }
        device.SetRenderTarget(target);
        device.Clear(Opaque(SceneLighting.AmbientLevel(list.GlobalLights)));
        var lights = list.PointLights;
        if (lights.Count > 0)
        {
            batch.Begin(SpriteSortMode.Deferred, adding, SamplerState.LinearClamp, DepthStencilState.None, RasterizerState.CullNone);
            for (var i = 0; i < lights.Count; i++)
            {
                var light = lights[i];
                var position = light.Transform.Position;
                var centre = view.WorldToScreen(new System.Numerics.Vector2(position.X, position.Y));
                var scale = 2f * light.Radius * view.PixelsPerUnit / DiscSize;
                batch.Draw(disc, centre.ToXna(), null, Opaque(SceneLighting.StrengthOf(light)), 0f,
                    new XnaVector2(DiscSize / 2f), scale, SpriteEffects.None, 0f);
            }
            batch.End();
        }
        device.SetRenderTarget(null);
    }

    /// Multiplies the back buffer with the light level rendered last.
    public void MultiplyOnto(SpriteBatch batch)
    {
        if (target is null) return;
        batch.Begin(SpriteSortMode.Deferred, multiplying, SamplerState.PointClamp, DepthStencilState.None, RasterizerState.CullNone);
        batch.Draw(target, XnaVector2.Zero, XnaColor.White);
        batch.End();
    }

    /// A light level as an opaque colour, as the light target holds it.
    internal static XnaColor Opaque(Engine.Core.Color level) => new(level.R, level.G, level.B, 1f);

    /// White fading to black by <see cref="SceneLighting.Falloff"/> from the centre to the edge.
    internal static Texture2D MakeDisc(GraphicsDevice device)
    {
        var pixels = new XnaColor[DiscSize * DiscSize];
        for (var y = 0; y < DiscSize; y++)
        for (var x = 0; x < DiscSize; x++)
        {
            var dx = (x + 0.5f) / DiscSize * 2f - 1f;
            var dy = (y + 0.5f) / DiscSize * 2f - 1f;
            var level = SceneLighting.Falloff(MathF.Sqrt(dx * dx + dy * dy), 1f);
            pixels[y * DiscSize + x] = new XnaColor(level, level, level, level);
        }
        var texture = new Texture2D(device, DiscSize, DiscSize);
        texture.SetData(pixels);
        return texture;
    }

    public void Dispose()
    {
        target?.Dispose();
        adding.Dispose();
        multiplying.Dispose();
        disc.Dispose();
    }
}
