using Errata.Engine.Core;
using Errata.Engine.Rendering;

namespace Errata.Engine.Tweening;

/// A sprite renderer's <see cref="SpriteRenderer.Color"/> as a colour tween target.
public sealed class SpriteColor(SpriteRenderer renderer) : IColorTarget
{
    public SpriteRenderer Renderer => renderer;

    public Color Color
    {
        get => renderer.Color;
        set => renderer.Color = value;
    }

    public bool IsAlive => renderer.IsAlive();
}
