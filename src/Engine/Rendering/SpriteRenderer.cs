using Errata.Engine.Core;

namespace Errata.Engine.Rendering;

/// Draws a <see cref="Rendering.Sprite"/> at its entity's world position, scale and z-rotation,
/// with the sprite's pivot on the position and its pixels-per-unit giving its size.
/// Listed in the world's <see cref="DrawList"/> while live.
public sealed class SpriteRenderer : Component
{
    /// The picture; nothing is drawn while it is null.
    public Sprite? Sprite;

    /// Multiplies every pixel; alpha fades the sprite.
    public Color Color = Color.White;

    /// Drawing order among sprites: higher orders draw on top.
    public int Order;

    protected override void OnEnabled() => World!.Facility<DrawList>().Join(this);

    protected override void OnDisabled() => World!.Facility<DrawList>().Leave(this);
}
