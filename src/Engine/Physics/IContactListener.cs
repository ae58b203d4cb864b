namespace Errata.Engine.Physics;

/// A component that hears about solid contacts of the colliders on its own entity, with the same
/// timing as <see cref="ITriggerListener"/>: entered on the first step two solid colliders touch,
/// staying on every step they touch (the first included, after entered), exited on the step they
/// part or the step after either stops being live.
public interface IContactListener
{
    void OnContactEntered(Collider other) { }

    void OnContactStaying(Collider other) { }

    void OnContactExited(Collider other) { }
}
