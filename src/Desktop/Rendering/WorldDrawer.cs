using Errata.Engine.Diagnostics;
using Errata.Engine.Rendering;
using Errata.Engine.UI;
using FontStashSharp;
using Microsoft.Xna.Framework.Graphics;
using NumericsVector2 = System.Numerics.Vector2;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;

namespace Errata.Desktop.Rendering;

/// Draws one frame of a world's <see cref="DrawList"/> into the back buffer:
///   1. the parallax layers placed for the camera's view, then, when a global light is live, the
///      light level into the <see cref="LightMap"/>;
///   2. the camera's background, then the sprites in drawing order (draw layer, then order)
///      through the camera with point sampling, so pixel art stays crisp at any size;
///   3. when lit, the screen multiplied by the light level (the world darkens, point lights brighten it);
///   4. the screen texts on the reference screen fitted to the target (never darkened);
///   5. the interface layer's gathered widgets, when a layer is given (see <see cref="UiDrawer"/>);
///   6. the debug overlay, when one is given and has something to show.
/// Steady-state drawing allocates nothing: textures, glyphs and the light map are made once and cached.
internal sealed class WorldDrawer : IDisposable
{
    private readonly GraphicsDevice device;
    private readonly FontSystem? fonts;
    private readonly SpriteBatch batch;
    private readonly LightMap lightMap;
    private readonly DebugOverlay overlay;
    private readonly UiDrawer interfaceDrawer;
    private bool reportedNoCamera;
    private PlacedSprite[] placed = [];

    private readonly record struct PlacedSprite(Texture2D Texture, SpritePlacement Placement, XnaColor Color);

    public WorldDrawer(GraphicsDevice device, FontSystem? fonts)
    {
        this.device = device;
        this.fonts = fonts;
        batch = new SpriteBatch(device);
        lightMap = new LightMap(device);
        overlay = new DebugOverlay(device, fonts);
        interfaceDrawer = new UiDrawer(device, fonts);
    }

    public void Draw(DrawList list, DebugView? debug = null, UiLayer? ui = null)
    {
        var viewport = device.Viewport;
        var size = new NumericsVector2(viewport.Width, viewport.Height);
        var camera = list.Camera;
        var view = camera?.View(size);
        // Before the light map, so lights on a parallax layer shine where its sprites are drawn.
        if (view.HasValue) list.PlaceParallaxLayers(view.Value.Center);
        // A minimised window has no pixels to light.
        var lit = view is not null && SceneLighting.IsLit(list.GlobalLights) && viewport.Width > 0 && viewport.Height > 0;
        if (lit) lightMap.Render(batch, list, view!.Value);

        device.Clear((camera?.Background ?? Engine.Core.Color.Black).ToPremultiplied());
        if (view is { } seen) DrawSprites(list, seen);
        else if (!reportedNoCamera)
        {
            reportedNoCamera = true;
            Log.Warning("no live WorldCamera: the world's sprites are not drawn");
        }
        if (lit) lightMap.MultiplyOnto(batch);
        if (fonts is not null && list.Texts.Count > 0) DrawTexts(list, ReferenceScreen.Fit(size));
        if (ui is not null) interfaceDrawer.Draw(batch, ui);
        if (debug is not null && view is { } overlaid) overlay.Draw(batch, debug, overlaid);
    }

    /// Places every sprite first and hands them to the batch afterwards: the placing loop reads
    /// each renderer's transform and sprite with nothing else in between, so those reads overlap
    /// in memory rather than waiting one by one between the batch's own work.
    private void DrawSprites(DrawList list, in CameraView view)
    {
        list.SortSprites();
        var count = Place(list.Sprites, view);
        batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.PointClamp, DepthStencilState.None, RasterizerState.CullNone);
        for (var i = 0; i < count; i++)
        {
            ref readonly var sprite = ref placed[i];
            var placement = sprite.Placement;
            var effects = (placement.FlipX ? SpriteEffects.FlipHorizontally : SpriteEffects.None)
                | (placement.FlipY ? SpriteEffects.FlipVertically : SpriteEffects.None);
            batch.Draw(sprite.Texture, placement.Position.ToXna(), null, sprite.Color, placement.Rotation, placement.Origin.ToXna(),
                placement.Scale.ToXna(), effects, 0f);
        }
        batch.End();
    }

    /// Fills <see cref="placed"/> with the sprites to draw, in drawing order; how many there are.
    private int Place(IReadOnlyList<SpriteRenderer> sprites, in CameraView view)
    {
        if (placed.Length < sprites.Count) placed = new PlacedSprite[Math.Max(sprites.Count, placed.Length * 2)];
        var count = 0;
        for (var i = 0; i < sprites.Count; i++)
        {
            var renderer = sprites[i];
            if (renderer.Sprite is not { } sprite || renderer.Color.A <= 0) continue;
            placed[count++] = new PlacedSprite(SpriteTextures.Of(device, sprite),
                SpritePlacement.Of(sprite, renderer.Transform, view, renderer.FlipX, renderer.FlipY), renderer.Color.ToPremultiplied());
        }
        return count;
    }

    private void DrawTexts(DrawList list, in ReferenceScreen screen)
    {
        var texts = list.Texts;
        batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp, DepthStencilState.None, RasterizerState.CullNone);
        for (var i = 0; i < texts.Count; i++)
        {
            var text = texts[i];
            if (string.IsNullOrEmpty(text.Text) || text.Color.A <= 0) continue;
            // Glyphs are rendered at the final pixel size (whole pixels, so sizes stay few) rather
            // than scaled, which keeps text sharp in any window.
            var font = fonts!.GetFont(MathF.Max(1f, MathF.Round(text.FontSize * screen.Scale)));
            var measured = font.MeasureString(text.Text);
            var topLeft = text.Anchor.TopLeft(screen.ToWindow(text.Position), new NumericsVector2(measured.X, measured.Y));
            font.DrawText(batch, text.Text, new XnaVector2(MathF.Round(topLeft.X), MathF.Round(topLeft.Y)), text.Color.ToPremultiplied());
        }
        batch.End();
    }

    public void Dispose()
    {
        overlay.Dispose();
        interfaceDrawer.Dispose();
        lightMap.Dispose();
        batch.Dispose();
    }
}
