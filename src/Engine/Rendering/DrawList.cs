using Errata.Engine.Core;

namespace Errata.Engine.Rendering;

/// The world's drawable components, kept up to date by the components themselves: a renderer
/// joins when it becomes live (OnEnabled) and leaves when it stops being live (OnDisabled, which
/// also runs before it is destroyed). The host reads these lists every frame instead of searching
/// the scenes, and reading them allocates nothing.
///
/// Drawing order of sprites: <see cref="SpriteRenderer.Order"/> ascending; equal orders keep the
/// order in which they joined. Screen texts draw in joining order. The camera in use is the one
/// that joined last, so enabling a second camera takes over the view and disabling it gives the
/// view back.
public sealed class DrawList : IWorldFacility<DrawList>
{
    private readonly List<SpriteRenderer> sprites = [];
    private readonly List<ScreenText> texts = [];
    private readonly List<WorldCamera> cameras = [];

    private DrawList() { }

    public static DrawList Create(World world) => new();

    /// Live sprite renderers; call <see cref="SortSprites"/> first when drawing.
    public IReadOnlyList<SpriteRenderer> Sprites => sprites;

    public IReadOnlyList<ScreenText> Texts => texts;

    public IReadOnlyList<WorldCamera> Cameras => cameras;

    /// The camera that draws the world, or null when none is live.
    public WorldCamera? Camera => cameras.Count > 0 ? cameras[^1] : null;

    /// Puts <see cref="Sprites"/> in drawing order. Orders may change at any time, so this runs
    /// each frame: a stable insertion sort, one pass over the list when nothing moved.
    public void SortSprites()
    {
        for (var i = 1; i < sprites.Count; i++)
        {
            var moving = sprites[i];
            var j = i - 1;
            while (j >= 0 && sprites[j].Order > moving.Order)
            {
                sprites[j + 1] = sprites[j];
                j--;
            }
            sprites[j + 1] = moving;
        }
    }

    internal void Join(SpriteRenderer renderer) => sprites.Add(renderer);

    internal void Leave(SpriteRenderer renderer) => sprites.Remove(renderer);

    internal void Join(ScreenText text) => texts.Add(text);

    internal void Leave(ScreenText text) => texts.Remove(text);

    internal void Join(WorldCamera camera) => cameras.Add(camera);

    internal void Leave(WorldCamera camera) => cameras.Remove(camera);
}
