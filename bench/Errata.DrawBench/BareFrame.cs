using Errata.Desktop.Rendering;
using Errata.Engine.Rendering;
using Errata.Engine.UI;
using FontStashSharp;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using NumericsVector2 = System.Numerics.Vector2;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;

namespace Errata.DrawBench;

/// The baseline of the level drawing benchmark: one frame of a world, as the window would show it,
/// turned once into plain SpriteBatch calls and then drawn with the fewest state changes a bare
/// SpriteBatch needs for it:
///   - the lights as our drawer does them: a screen-sized target cleared to the light level, one
///     additive falloff disc per point light, multiplied onto the world after its sprites;
///   - the world's sprites and tiles in one batch, already sorted and placed;
///   - the world's screen texts and the whole interface (images, nine-slice frames, labels with
///     their drop shadows) in one batch with point sampling and no clipping rectangle, as text
///     drawn on whole pixels looks the same either way.
/// Nothing of it is looked at again after <see cref="Capture"/>: no sorting, placing, gathering,
/// laying out or font lookups per frame.
internal sealed class BareFrame : IDisposable
{
    private static readonly BlendState Adding = new()
    {
        ColorSourceBlend = Blend.One, ColorDestinationBlend = Blend.One,
        AlphaSourceBlend = Blend.One, AlphaDestinationBlend = Blend.One,
    };

    private static readonly BlendState Multiplying = new()
    {
        ColorSourceBlend = Blend.DestinationColor, ColorDestinationBlend = Blend.Zero,
        AlphaSourceBlend = Blend.Zero, AlphaDestinationBlend = Blend.One,
    };

    private readonly GraphicsDevice device;
    private readonly SpriteBatch batch;
    private readonly Texture2D white;
    private readonly Texture2D disc;
    private readonly RenderTarget2D lightTarget;
    private XnaColor background;
    private XnaColor? ambient;
    private Quad[] lights = [];
    private Quad[] sprites = [];
    private Overlaid[] overlay = [];

    private readonly record struct Quad(Texture2D Texture, XnaVector2 Position, Rectangle? Source, XnaColor Color, float Rotation,
        XnaVector2 Origin, XnaVector2 Scale, SpriteEffects Effects);

    private readonly record struct Glyphs(SpriteFontBase Font, string Text, XnaVector2 Position, XnaColor Color, float Rotation);

    /// One piece of what is drawn over the world, back to front: a quad, or a run of text when
    /// <see cref="Text"/> is given.
    private readonly record struct Overlaid(Quad Quad, Glyphs? Text = null);

    public BareFrame(GraphicsDevice device, int width, int height)
    {
        this.device = device;
        batch = new SpriteBatch(device);
        white = new Texture2D(device, 1, 1);
        white.SetData([XnaColor.White]);
        disc = LightMap.MakeDisc(device);
        lightTarget = new RenderTarget2D(device, width, height, false, SurfaceFormat.Color, DepthFormat.None);
    }

    public int SpriteCount => sprites.Length;
    public int LightCount => lights.Length;
    public bool Lit => ambient is not null;
    public int ImageQuadCount => overlay.Count(piece => piece.Text is null);
    public int TextRunCount => overlay.Count(piece => piece.Text is not null);

    /// Takes the frame the window would draw now: the draw list (after the parallax layers are
    /// placed for the view) and the interface layer's gathered items.
    public void Capture(DrawList list, UiLayer ui, FontSystem fonts)
    {
        var size = new NumericsVector2(lightTarget.Width, lightTarget.Height);
        var view = list.Camera!.View(size);
        list.PlaceParallaxLayers(view.Center);
        list.SortSprites();
        background = list.Camera.Background.ToPremultiplied();
        ambient = SceneLighting.IsLit(list.GlobalLights) ? LightMap.Opaque(SceneLighting.AmbientLevel(list.GlobalLights)) : null;
        lights = !Lit ? [] : list.PointLights.Select(light =>
        {
            var position = light.Transform.Position;
            var centre = view.WorldToScreen(new NumericsVector2(position.X, position.Y));
            var scale = 2f * light.Radius * view.PixelsPerUnit / LightMap.DiscSize;
            return new Quad(disc, centre.ToXna(), null, LightMap.Opaque(SceneLighting.StrengthOf(light)), 0f, new XnaVector2(LightMap.DiscSize / 2f),
                new XnaVector2(scale), SpriteEffects.None);
        }).ToArray();
        sprites = list.Sprites.Where(r => r.Sprite is not null && r.Color.A > 0).Select(renderer =>
        {
            var placement = SpritePlacement.Of(renderer.Sprite!, renderer.Transform, view, renderer.FlipX, renderer.FlipY);
            var effects = (placement.FlipX ? SpriteEffects.FlipHorizontally : SpriteEffects.None)
                | (placement.FlipY ? SpriteEffects.FlipVertically : SpriteEffects.None);
            return new Quad(SpriteTextures.Of(device, renderer.Sprite!), placement.Position.ToXna(), null, renderer.Color.ToPremultiplied(),
                placement.Rotation, placement.Origin.ToXna(), placement.Scale.ToXna(), effects);
        }).ToArray();

        var pieces = new List<Overlaid>();
        var screen = ReferenceScreen.Fit(size);
        foreach (var text in list.Texts.Where(t => !string.IsNullOrEmpty(t.Text) && t.Color.A > 0))
        {
            var font = fonts.GetFont(MathF.Max(1f, MathF.Round(text.FontSize * screen.Scale)));
            var measured = font.MeasureString(text.Text);
            var topLeft = text.Anchor.TopLeft(screen.ToWindow(text.Position), new NumericsVector2(measured.X, measured.Y));
            pieces.Add(Text(new Glyphs(font, text.Text, new XnaVector2(MathF.Round(topLeft.X), MathF.Round(topLeft.Y)), text.Color.ToPremultiplied(), 0f)));
        }
        var height = lightTarget.Height;
        foreach (var item in ui.DrawItems)
        {
            if (item.Text is { } layout) AddLabel(pieces, item, layout, fonts, height);
            else if (item.Graphic is Image { Border: > 0, Sprite: { } framed } image) AddSlices(pieces, item, image, framed, height);
            else AddStretched(pieces, item, height);
        }
        overlay = [.. pieces];
    }

    public void Draw()
    {
        if (ambient is { } level)
        {
            device.SetRenderTarget(lightTarget);
            device.Clear(level);
            if (lights.Length > 0)
            {
                batch.Begin(SpriteSortMode.Deferred, Adding, SamplerState.LinearClamp, DepthStencilState.None, RasterizerState.CullNone);
                foreach (var light in lights) Submit(light);
                batch.End();
            }
            device.SetRenderTarget(null);
        }
        device.Clear(background);
        batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.PointClamp, DepthStencilState.None, RasterizerState.CullNone);
        foreach (var sprite in sprites) Submit(sprite);
        batch.End();
        if (Lit)
        {
            batch.Begin(SpriteSortMode.Deferred, Multiplying, SamplerState.PointClamp, DepthStencilState.None, RasterizerState.CullNone);
            batch.Draw(lightTarget, XnaVector2.Zero, XnaColor.White);
            batch.End();
        }
        batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.PointClamp, DepthStencilState.None, RasterizerState.CullNone);
        foreach (var piece in overlay)
        {
            if (piece.Text is { } run) run.Font.DrawText(batch, run.Text, run.Position, run.Color, run.Rotation);
            else Submit(piece.Quad);
        }
        batch.End();
    }

    private void Submit(in Quad quad) =>
        batch.Draw(quad.Texture, quad.Position, quad.Source, quad.Color, quad.Rotation, quad.Origin, quad.Scale, quad.Effects, 0f);

    private static Overlaid Text(Glyphs run) => new(default, run);

    private void AddStretched(List<Overlaid> pieces, in UiDrawItem item, int height)
    {
        var texture = item.Sprite is { } sprite ? SpriteTextures.Of(device, sprite) : white;
        var pivot = item.PivotFraction;
        pieces.Add(new Overlaid(new Quad(texture, new XnaVector2(item.Pivot.X, height - item.Pivot.Y), null, item.Color.ToPremultiplied(), -item.Rotation,
            new XnaVector2(pivot.X * texture.Width, (1f - pivot.Y) * texture.Height),
            new XnaVector2(item.Rect.Width / texture.Width, item.Rect.Height / texture.Height), SpriteEffects.None)));
    }

    private void AddSlices(List<Overlaid> pieces, in UiDrawItem item, Image image, Sprite sprite, int height)
    {
        var texture = SpriteTextures.Of(device, sprite);
        Span<UiDrawer.Slice> slices = stackalloc UiDrawer.Slice[9];
        foreach (var slice in slices[..UiDrawer.SlicesOf(item, image, texture, height, slices)])
            pieces.Add(new Overlaid(new Quad(texture, slice.Position, slice.Source, item.Color.ToPremultiplied(), -item.Rotation,
                XnaVector2.Zero, slice.Scale, SpriteEffects.None)));
    }

    private void AddLabel(List<Overlaid> pieces, in UiDrawItem item, TextLayout layout, FontSystem fonts, int height)
    {
        foreach (var piece in layout.Pieces)
        {
            var at = item.PieceTopLeft(piece);
            var position = new XnaVector2(at.X, height - at.Y);
            if (item.Rotation == 0f) position = new XnaVector2(MathF.Round(position.X), MathF.Round(position.Y));
            var font = fonts.GetFont(piece.Size);
            var text = layout.Text.Substring(piece.Start, piece.Length);
            var color = item.ColorOf(piece);
            var drop = MathF.Max(1f, MathF.Round(piece.Size / UiDrawer.ShadowDropPerPixels));
            var shadow = new Engine.Core.Color(0, 0, 0, color.A * UiDrawer.ShadowAlpha);
            pieces.Add(Text(new Glyphs(font, text, position + new XnaVector2(drop, drop), shadow.ToPremultiplied(), -item.Rotation)));
            pieces.Add(Text(new Glyphs(font, text, position, color.ToPremultiplied(), -item.Rotation)));
        }
    }

    public void Dispose()
    {
        lightTarget.Dispose();
        disc.Dispose();
        white.Dispose();
        batch.Dispose();
    }
}
