using System.Numerics;
using Errata.Engine.Core;
using Errata.Engine.Rendering;

namespace Errata.Game;

/// The arrow over a way out of a level: its entity's sprite shows while the hero "MainPlayer"
/// stands within <see cref="reach"/> of the arrow (half the width and half the height of a box
/// centred on it) and is hidden otherwise, so a door that is walked through, with no key to press,
/// still shows itself as the hero comes near. The hero is looked for on the first frame and again
/// whenever the one held is gone (a scene change made a new one); with no hero the arrow is hidden.
/// Copies of the hero do not show it.
public sealed class ExitArrow : Component
{
    public Vector2 reach = new(2f, 3f);

    private SpriteRenderer? arrow;
    private PlayerController? hero;

    protected override void OnEnabled()
    {
        arrow = Entity.Get<SpriteRenderer>();
        Show(false);
    }

    protected override void EveryFrame()
    {
        if (!hero.IsAlive()) hero = World!.FindEntity(PlayerController.HERO_NAME)?.Get<PlayerController>();
        Show(hero.IsAlive() && Near(hero.Transform.Position));
    }

    private bool Near(Vector3 heroPosition)
    {
        var offset = heroPosition - Transform.Position;
        return MathF.Abs(offset.X) <= reach.X && MathF.Abs(offset.Y) <= reach.Y;
    }

    private void Show(bool shown)
    {
        if (arrow.IsAlive() && arrow.Enabled != shown) arrow.Enabled = shown;
    }
}
