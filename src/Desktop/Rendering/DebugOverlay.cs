using Errata.Engine.Rendering;
using FontStashSharp;
using Microsoft.Xna.Framework.Graphics;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;

namespace Errata.Desktop.Rendering;

/// Draws a <see cref="DebugView"/>'s world-space lines and labels through the camera, over
/// everything else: lines one screen pixel wide whatever the zoom, labels in a small font with
/// their top left on their point. Nothing is drawn while the view is empty (it is hidden, or
/// nothing was gathered).
internal sealed class DebugOverlay(GraphicsDevice device, FontSystem? fonts) : IDisposable
{
    /// Label height in window pixels.
    public const float LabelSize = 14f;

    private readonly Texture2D pixel = MakePixel(device);

    public void Draw(SpriteBatch batch, DebugView view, in CameraView camera)
    {
        if (view.Lines.Count == 0 && view.Labels.Count == 0) return;
        batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.PointClamp, DepthStencilState.None, RasterizerState.CullNone);
        var lines = view.Lines;
        for (var i = 0; i < lines.Count; i++)
        {
            var from = camera.WorldToScreen(lines[i].From);
            var to = camera.WorldToScreen(lines[i].To);
            var along = to - from;
            // A 1x1 texel stretched along the line and one pixel across it, centred on it.
            batch.Draw(pixel, from.ToXna(), null, lines[i].Color.ToPremultiplied(), MathF.Atan2(along.Y, along.X),
                new XnaVector2(0f, 0.5f), new XnaVector2(along.Length(), 1f), SpriteEffects.None, 0f);
        }
        if (fonts is not null && view.Labels.Count > 0)
        {
            var font = fonts.GetFont(LabelSize);
            var labels = view.Labels;
            for (var i = 0; i < labels.Count; i++)
            {
                var at = camera.WorldToScreen(labels[i].At);
                font.DrawText(batch, labels[i].Text, new XnaVector2(MathF.Round(at.X), MathF.Round(at.Y)), labels[i].Color.ToPremultiplied());
            }
        }
        batch.End();
    }

    private static Texture2D MakePixel(GraphicsDevice device)
    {
        var texture = new Texture2D(device, 1, 1);
        texture.SetData([XnaColor.White]);
        return texture;
    }

    public void Dispose() => pixel.Dispose();
}
