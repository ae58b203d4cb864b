using Errata.Engine.Core;
using Errata.Engine.Physics;
using Errata.Engine.Rendering;

namespace Errata.Game;

/// A level-building aid: keeps a prop's collider and name in step with its picture. The running
/// game never calls it; whoever builds a level calls <see cref="ChangeSprite"/> (or
/// <see cref="Refresh"/> after changing the picture) and writes the result into the scene file.
/// It takes the entity's sprite renderer and polygon collider (adding them when missing), makes
/// the collider one path per outline of the picture's opaque pixels (<see cref="SpriteOutlines"/>)
/// and renames the entity after the picture.
public sealed class WorldObject : Component
{
    public SpriteRenderer? spriteRenderer;
    public ColliderPolygon? polygonCollider;

    /// Gives the prop <paramref name="sprite"/> and brings the collider and the name in step.
    public void ChangeSprite(Sprite sprite)
    {
        spriteRenderer = Entity.Get<SpriteRenderer>() ?? Entity.Add<SpriteRenderer>();
        spriteRenderer.Sprite = sprite;
        Refresh();
    }

    /// Brings the collider and the name in step with the renderer's picture.
    public void Refresh()
    {
        spriteRenderer ??= Entity.Get<SpriteRenderer>() ?? Entity.Add<SpriteRenderer>();
        if (spriteRenderer.Sprite is not { } sprite) return;
        polygonCollider = Entity.Get<ColliderPolygon>() ?? Entity.Add<ColliderPolygon>();
        polygonCollider.Paths = SpriteOutlines.Of(sprite);
        Entity.Name = sprite.FrameName.Length > 0 ? $"{sprite.Name}_{sprite.FrameName}" : sprite.Name;
    }
}
