using Errata.Engine.UI;
using FontStashSharp;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;

namespace Errata.Desktop.Rendering;

/// Draws the interface layer's gathered items (<see cref="UiLayer.DrawItems"/>) over the frame,
/// back to front, in window pixels:
///   - an image's sprite stretched over its rectangle with point sampling, turned about its pivot,
///     or in nine slices when it has a border; an image without a sprite as a plain rectangle of its
///     colour (a white texel stretched);
///   - a label's pieces through FontStashSharp at their whole-pixel sizes, each in its run's
///     colour over a soft dark drop shadow (so text reads over a bright sky as over a dark panel),
///     turned with the label, clipped to the label's rectangle (its bounding box on the screen
///     when turned) by a scissor rectangle.
/// Images share a batch until a label comes (see <see cref="UiDrawOrder"/> for the order); each
/// label is a batch of its own, with its own scissor. Without fonts, labels are not drawn.
internal sealed class UiDrawer(GraphicsDevice device, FontSystem? fonts) : IDisposable
{
    /// The drop shadow under text: one pixel down and right for every 16 pixels of text size (at
    /// least one), black at this share of the text's alpha.
    internal const float ShadowDropPerPixels = 16f;
    internal const float ShadowAlpha = 0.6f;

    private readonly Texture2D white = MakeWhite(device);
    private readonly RasterizerState clipped = new() { ScissorTestEnable = true, CullMode = CullMode.None };
    private readonly UiDrawOrder order = new();
    private readonly List<Rectangle> areas = [];

    public void Draw(SpriteBatch batch, UiLayer layer)
    {
        var items = layer.DrawItems;
        var height = device.Viewport.Height;
        order.Clear();
        areas.Clear();
        for (var i = 0; i < items.Count; i++)
        {
            // A label covers no pixel outside its clipping rectangle.
            var area = ScreenBounds(items[i], height);
            if (items[i].Text is not null) area = Rectangle.Intersect(area, device.Viewport.Bounds);
            order.Add(items[i].Text is not null, area);
            areas.Add(area);
        }
        order.Plan();
        var open = false;
        foreach (var i in order.Order)
        {
            var item = items[i];
            if (item.Text is { } text)
            {
                if (open) batch.End();
                open = false;
                DrawText(batch, item, text, areas[i]);
                continue;
            }
            if (!open) batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.PointClamp, DepthStencilState.None, RasterizerState.CullNone);
            open = true;
            DrawImage(batch, item, height);
        }
        if (open) batch.End();
    }

    private void DrawImage(SpriteBatch batch, in UiDrawItem item, int height)
    {
        if (item.Graphic is Image { Border: > 0, Sprite: { } framed } image) DrawSlices(batch, item, image, framed, height);
        else DrawStretched(batch, item, height);
    }

    private void DrawStretched(SpriteBatch batch, in UiDrawItem item, int height)
    {
        var texture = item.Sprite is { } sprite ? SpriteTextures.Of(device, sprite) : white;
        var pivot = item.PivotFraction;
        // Window rows run downwards: the pivot's height from the top of the texture is 1 - y.
        var origin = new XnaVector2(pivot.X * texture.Width, (1f - pivot.Y) * texture.Height);
        var scale = new XnaVector2(item.Rect.Width / texture.Width, item.Rect.Height / texture.Height);
        batch.Draw(texture, new XnaVector2(item.Pivot.X, height - item.Pivot.Y), null, item.Color.ToPremultiplied(), -item.Rotation,
            origin, scale, SpriteEffects.None, 0f);
    }

    private void DrawSlices(SpriteBatch batch, in UiDrawItem item, Image image, Engine.Rendering.Sprite sprite, int height)
    {
        var texture = SpriteTextures.Of(device, sprite);
        Span<Slice> slices = stackalloc Slice[9];
        var colour = item.Color.ToPremultiplied();
        foreach (var slice in slices[..SlicesOf(item, image, texture, height, slices)])
            batch.Draw(texture, slice.Position, slice.Source, colour, -item.Rotation, XnaVector2.Zero, slice.Scale, SpriteEffects.None, 0f);
    }

    /// One of a framed image's nine quads: its window position (top-left corner), the part of the
    /// texture it shows and the scale that stretches that part over it.
    internal readonly record struct Slice(XnaVector2 Position, Rectangle Source, XnaVector2 Scale);

    /// The nine quads of a framed image, into <paramref name="slices"/> (room for nine), leaving out
    /// empty ones; how many there are. The art's border pixels stay square at the image's pixel size
    /// (never more than half the rectangle), each quad placed by its top-left corner turned about
    /// the pivot.
    internal static int SlicesOf(in UiDrawItem item, Image image, Texture2D texture, int height, Span<Slice> slices)
    {
        var border = Math.Min(image.Border, Math.Min(texture.Width, texture.Height) / 2);
        var rect = item.Rect;
        var screenPixel = image.PixelSize * MathF.Abs(image.Transform.LossyScale.X);
        var edge = MathF.Min(border * screenPixel, MathF.Min(rect.Width, rect.Height) / 2f);
        Span<int> sourceX = [0, border, texture.Width - border, texture.Width];
        Span<int> sourceY = [0, border, texture.Height - border, texture.Height];
        Span<float> x = [rect.X, rect.X + edge, rect.XMax - edge, rect.XMax];
        Span<float> y = [rect.YMax, rect.YMax - edge, rect.Y + edge, rect.Y];
        var count = 0;
        for (var row = 0; row < 3; row++)
        for (var column = 0; column < 3; column++)
        {
            var source = new Rectangle(sourceX[column], sourceY[row], sourceX[column + 1] - sourceX[column], sourceY[row + 1] - sourceY[row]);
            var width = x[column + 1] - x[column];
            var tall = y[row] - y[row + 1];
            if (source.Width <= 0 || source.Height <= 0 || width <= 0 || tall <= 0) continue;
            var corner = item.Turn(new System.Numerics.Vector2(x[column], y[row]));
            slices[count++] = new Slice(new XnaVector2(corner.X, height - corner.Y), source, new XnaVector2(width / source.Width, tall / source.Height));
        }
        return count;
    }

    private void DrawText(SpriteBatch batch, in UiDrawItem item, TextLayout text, Rectangle clip)
    {
        if (fonts is null || clip.Width <= 0 || clip.Height <= 0) return;
        var height = device.Viewport.Height;
        device.ScissorRectangle = clip;
        batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp, DepthStencilState.None, clipped);
        var pieces = text.Pieces;
        for (var i = 0; i < pieces.Count; i++)
        {
            var piece = pieces[i];
            var at = item.PieceTopLeft(piece);
            var position = new XnaVector2(at.X, height - at.Y);
            // Upright text on whole pixels stays sharp.
            if (item.Rotation == 0f) position = new XnaVector2(MathF.Round(position.X), MathF.Round(position.Y));
            var font = fonts.GetFont(piece.Size);
            var segment = new StringSegment(text.Text, piece.Start, piece.Length);
            var color = item.ColorOf(piece);
            var drop = MathF.Max(1f, MathF.Round(piece.Size / ShadowDropPerPixels));
            var shadow = new Engine.Core.Color(0, 0, 0, color.A * ShadowAlpha);
            font.DrawText(batch, segment, position + new XnaVector2(drop, drop), shadow.ToPremultiplied(), -item.Rotation);
            font.DrawText(batch, segment, position, color.ToPremultiplied(), -item.Rotation);
        }
        batch.End();
    }

    /// The window rectangle (rows downwards) holding the item's turned rectangle: every pixel its
    /// quads can cover.
    private static Rectangle ScreenBounds(in UiDrawItem item, int height)
    {
        var rect = item.Rect;
        var a = item.Turn(rect.Min);
        var b = item.Turn(new System.Numerics.Vector2(rect.XMax, rect.Y));
        var c = item.Turn(rect.Max);
        var d = item.Turn(new System.Numerics.Vector2(rect.X, rect.YMax));
        var left = (int)MathF.Floor(MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X)));
        var right = (int)MathF.Ceiling(MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X)));
        var bottom = MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y));
        var top = MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y));
        var rowTop = (int)MathF.Floor(height - top);
        return new Rectangle(left, rowTop, right - left, (int)MathF.Ceiling(height - bottom) - rowTop);
    }

    private static Texture2D MakeWhite(GraphicsDevice device)
    {
        var texture = new Texture2D(device, 1, 1);
        texture.SetData([XnaColor.White]);
        return texture;
    }

    public void Dispose()
    {
        clipped.Dispose();
        white.Dispose();
    }
}
