using Errata.Engine.Core;

namespace Errata.Engine.UI;

/// Runs scene-data or code listeners on pointer events of its entity: each entry names a kind of
/// event and holds the calls for it; entries run in list order, several of one kind all run.
/// (Behaviour: to be written.)
public sealed class PointerEventTrigger : Component
{
    public List<PointerTriggerEntry> Entries = [];
}

public sealed class PointerTriggerEntry
{
    public PointerEventKind Kind;
    public CallbackList<PointerEvent> Callback = new();
}
