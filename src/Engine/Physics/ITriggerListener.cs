namespace Errata.Engine.Physics;

/// A component that hears about trigger overlaps of the colliders on its own entity. After each
/// physics step, for each overlap that involves a trigger collider: entered on the first step of
/// the overlap, staying on every step of it (the first included, after entered), exited on the step
/// it ends or the step after either collider stops being live. <paramref name="other"/> is the
/// collider on the other entity; an earlier listener of the same pass may already have destroyed
/// it, so check <c>other.IsAlive()</c> before using its entity. Unneeded methods may be left out.
public interface ITriggerListener
{
    void OnTriggerEntered(Collider other) { }

    void OnTriggerStaying(Collider other) { }

    void OnTriggerExited(Collider other) { }
}
