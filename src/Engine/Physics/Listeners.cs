using Errata.Engine.Core;

namespace Errata.Engine.Physics;

/// The components of one entity that hear its collider's touches, in component order, each with
/// the listener interfaces it implements already looked up, so a notification tests no types.
internal sealed class Listeners
{
    public readonly record struct Entry(Component Component, ITriggerListener? OfTriggers, IContactListener? OfContacts);

    private readonly List<Entry> entries = new(4);

    public int Count => entries.Count;

    public Entry this[int index] => entries[index];

    public void Find(IReadOnlyList<Component> components)
    {
        entries.Clear();
        for (var i = 0; i < components.Count; i++)
            if (components[i] is ITriggerListener or IContactListener)
                entries.Add(new Entry(components[i], components[i] as ITriggerListener, components[i] as IContactListener));
    }
}
