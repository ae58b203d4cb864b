namespace Errata.Engine.Physics;

/// Two colliders overlapping (a trigger is involved) or touching (both solid) after a step,
/// <see cref="First"/> being the one that started taking part first. The states stay readable
/// after a collider stops taking part, so its last touches can still be exited.
internal readonly struct Touch
{
    public readonly ColliderState First, Second;

    /// The notification order in one number: the first collider's serial, then the second's,
    /// solid before trigger.
    public readonly ulong Key;

    public Touch(ColliderState a, ColliderState b)
    {
        if (a.Serial > b.Serial) (a, b) = (b, a);
        First = a;
        Second = b;
        Key = ((ulong)(uint)a.Serial << 32) | ((ulong)(uint)b.Serial << 1) | (a.Trigger || b.Trigger ? 1ul : 0ul);
    }

    public bool InvolvesTrigger => (Key & 1) != 0;
}
