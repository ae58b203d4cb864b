using Errata.Engine.Diagnostics;
using Errata.Engine.Rendering;
using FontStashSharp;
using Microsoft.Xna.Framework.Graphics;
using NumericsVector2 = System.Numerics.Vector2;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;

namespace Errata.Desktop.Rendering;

/// Draws one frame of a world's <see cref="DrawList"/> into the current render target: clears to
/// the camera's background, draws the sprites in order through the camera with point sampling (so
/// pixel art stays crisp at any size), then the screen texts on the reference screen fitted to the
/// target. Steady-state drawing allocates nothing: textures and glyphs are made once and cached.
internal sealed class WorldDrawer(GraphicsDevice device, FontSystem? fonts) : IDisposable
{
    private readonly SpriteBatch batch = new(device);
    private bool reportedNoCamera;

    public void Draw(DrawList list)
    {
        var viewport = device.Viewport;
        var size = new NumericsVector2(viewport.Width, viewport.Height);
        var camera = list.Camera;
        device.Clear((camera?.Background ?? Engine.Core.Color.Black).ToPremultiplied());
        if (camera is not null) DrawSprites(list, camera.View(size));
        else if (!reportedNoCamera)
        {
            reportedNoCamera = true;
            Log.Warning("no live WorldCamera: the world's sprites are not drawn");
        }
        if (fonts is not null && list.Texts.Count > 0) DrawTexts(list, ReferenceScreen.Fit(size));
    }

    private void DrawSprites(DrawList list, in CameraView view)
    {
        list.SortSprites();
        var sprites = list.Sprites;
        batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.PointClamp, DepthStencilState.None, RasterizerState.CullNone);
        for (var i = 0; i < sprites.Count; i++)
        {
            var renderer = sprites[i];
            if (renderer.Sprite is not { } sprite || renderer.Color.A <= 0) continue;
            var placement = SpritePlacement.Of(sprite, renderer.Transform, view);
            batch.Draw(SpriteTextures.Of(device, sprite), placement.Position.ToXna(), null, renderer.Color.ToPremultiplied(),
                placement.Rotation, placement.Origin.ToXna(), placement.Scale.ToXna(), SpriteEffects.None, 0f);
        }
        batch.End();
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

    public void Dispose() => batch.Dispose();
}
