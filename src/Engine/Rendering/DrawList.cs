using System.Numerics;
using Errata.Engine.Core;

namespace Errata.Engine.Rendering;

/// The world's drawable components, kept up to date by the components themselves: a renderer
/// (or light) joins when it becomes live (OnEnabled) and leaves when it stops being live
/// (OnDisabled, which also runs before it is destroyed). The host reads these lists every frame
/// instead of searching the scenes, and reading and sorting them allocates nothing.
///
/// Drawing order of sprites: by draw layer (the positions of <see cref="LayerOrder"/>, back to
/// front), then <see cref="SpriteRenderer.Order"/> ascending; equal layers and orders keep the
/// order in which they joined. Screen texts draw in joining order. The camera in use is the one
/// that joined last, so enabling a second camera takes over the view and disabling it gives the
/// view back. Parallax layers are placed by the host before the sprites are drawn
/// (<see cref="PlaceParallaxLayers"/>). Lights: see <see cref="SceneLighting"/>.
public sealed class DrawList : IWorldFacility<DrawList>
{
    private readonly List<SpriteRenderer> sprites = [];
    private readonly List<ScreenText> texts = [];
    private readonly List<WorldCamera> cameras = [];
    private readonly List<GlobalLight> globalLights = [];
    private readonly List<PointLight> pointLights = [];
    private readonly List<ParallaxLayer> parallaxLayers = [];
    private long joined;

    private DrawList() { }

    public static DrawList Create(World world) => new();

    /// The draw layers sprites sort by; only "Default" until the host hands over the settings.
    public DrawLayerOrder LayerOrder { get; private set; } = DrawLayerOrder.Standard;

    /// Live sprite renderers; call <see cref="SortSprites"/> first when drawing.
    public IReadOnlyList<SpriteRenderer> Sprites => sprites;

    public IReadOnlyList<ScreenText> Texts => texts;

    public IReadOnlyList<WorldCamera> Cameras => cameras;

    public IReadOnlyList<GlobalLight> GlobalLights => globalLights;

    public IReadOnlyList<PointLight> PointLights => pointLights;

    public IReadOnlyList<ParallaxLayer> ParallaxLayers => parallaxLayers;

    /// Moves every live parallax layer to where a view centred on <paramref name="viewCentre"/> sees it.
    public void PlaceParallaxLayers(Vector2 viewCentre)
    {
        for (var i = 0; i < parallaxLayers.Count; i++) parallaxLayers[i].FollowView(viewCentre);
    }

    /// The camera that draws the world, or null when none is live.
    public WorldCamera? Camera => cameras.Count > 0 ? cameras[^1] : null;

    /// Takes the draw layers of the project's settings.
    public void Use(RenderingSettings settings) => LayerOrder = new DrawLayerOrder(settings.DrawLayers);

    /// Puts <see cref="Sprites"/> in drawing order. Layers and orders may change at any time, so
    /// this runs each frame: each renderer's layer name is looked up only when it changed, then a
    /// stable insertion sort runs, one pass over the list when nothing moved.
    public void SortSprites()
    {
        var order = LayerOrder;
        for (var i = 0; i < sprites.Count; i++) sprites[i].ResolveLayer(order);
        for (var i = 1; i < sprites.Count; i++)
        {
            var moving = sprites[i];
            var j = i - 1;
            while (j >= 0 && DrawsAfter(sprites[j], moving))
            {
                sprites[j + 1] = sprites[j];
                j--;
            }
            sprites[j + 1] = moving;
        }
    }

    private static bool DrawsAfter(SpriteRenderer a, SpriteRenderer b)
    {
        if (a.LayerPosition != b.LayerPosition) return a.LayerPosition > b.LayerPosition;
        if (a.Order != b.Order) return a.Order > b.Order;
        return a.JoinNumber > b.JoinNumber;
    }

    internal void Join(SpriteRenderer renderer)
    {
        renderer.JoinNumber = joined++;
        sprites.Add(renderer);
    }

    internal void Leave(SpriteRenderer renderer) => sprites.Remove(renderer);

    internal void Join(ScreenText text) => texts.Add(text);

    internal void Leave(ScreenText text) => texts.Remove(text);

    internal void Join(WorldCamera camera) => cameras.Add(camera);

    internal void Leave(WorldCamera camera) => cameras.Remove(camera);

    internal void Join(GlobalLight light) => globalLights.Add(light);

    internal void Leave(GlobalLight light) => globalLights.Remove(light);

    internal void Join(PointLight light) => pointLights.Add(light);

    internal void Leave(PointLight light) => pointLights.Remove(light);

    internal void Join(ParallaxLayer layer) => parallaxLayers.Add(layer);

    internal void Leave(ParallaxLayer layer) => parallaxLayers.Remove(layer);
}
