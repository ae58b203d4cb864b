using Errata.Engine.Core;
using Errata.Engine.Physics;

namespace Errata.Game;

/// The interaction sensor: holds the one interactable in reach. The first collider reported in the
/// trigger region whose entity carries an <see cref="IInteractable"/> is held until it leaves, even
/// when others come into reach meanwhile. One that cannot be used now is remembered but its collider
/// is let go, so the next report looks again at whatever stays in the region.
public class InteractTrigger : Component, ITriggerListener
{
    public Collider? heldCollider;
    public IInteractable? interactable;

    public IInteractable? GetInteractable() => interactable;

    public void OnTriggerStaying(Collider other)
    {
        if (heldCollider is not null || !other.IsAlive()) return;
        interactable = other.Entity.Get<IInteractable>();
        if (interactable is null) return;
        heldCollider = other;
        if (!interactable.CanInteract()) heldCollider = null;
    }

    public void OnTriggerExited(Collider other)
    {
        if (other != heldCollider) return;
        heldCollider = null;
        interactable = null;
    }
}
