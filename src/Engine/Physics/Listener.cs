using Errata.Engine.Core;

namespace Errata.Engine.Physics;

/// A component of an entity that hears its collider's touches, with the listener interfaces it
/// implements already looked up, so a notification tests no types.
internal readonly record struct Listener(Component Component, ITriggerListener? OfTriggers, IContactListener? OfContacts)
{
    /// The listeners among <paramref name="components"/>, in component order, into
    /// <paramref name="into"/> (grown when too small); their number.
    public static int FindAll(IReadOnlyList<Component> components, ref Listener[] into)
    {
        var count = 0;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not (ITriggerListener or IContactListener)) continue;
            if (count == into.Length) Array.Resize(ref into, Math.Max(4, 2 * count));
            into[count++] = new Listener(components[i], components[i] as ITriggerListener, components[i] as IContactListener);
        }
        Array.Clear(into, count, into.Length - count);
        return count;
    }
}
