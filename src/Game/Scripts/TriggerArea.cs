using Errata.Engine.Core;
using Errata.Engine.Physics;

namespace Errata.Game;

/// The base of components that act when the hero walks into their trigger region: each time a
/// collider whose entity carries a <see cref="PlayerController"/> (the hero or a copy of it) enters
/// a trigger collider on this entity, <see cref="TriggerAction"/> runs, unless the subclass does not
/// admit that character (<see cref="Admits"/>; every one is admitted here). Other bodies
/// (followers, props) are ignored, and there is no re-arming delay: every new entry acts again.
public abstract class TriggerArea : Component, ITriggerListener
{
    public abstract void TriggerAction();

    public void OnTriggerEntered(Collider other)
    {
        if (other.IsAlive() && other.Entity.Get<PlayerController>() is { } character && Admits(character)) TriggerAction();
    }

    /// Whether the entry of <paramref name="character"/> acts.
    protected virtual bool Admits(PlayerController character) => true;
}
