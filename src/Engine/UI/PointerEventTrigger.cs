using Errata.Engine.Core;

namespace Errata.Engine.UI;

/// Runs scene-data or code listeners on pointer events of its entity: each entry names a kind of
/// event and holds the calls for it; entries run in list order, several of one kind all run, each
/// given the pointer. It takes every kind of pointer event, so the interface layer hands them all
/// to its entity, and it runs only while live.
///
/// In content: <c>Entries: [ { Kind: Down, Callback: [ { Target: { entity: id }, Call: Type.Method } ] } ]</c>.
public sealed class PointerEventTrigger : Component,
    IPointerDownTarget, IPointerUpTarget, IPointerClickTarget, IPointerEnterTarget, IPointerExitTarget,
    IPointerMoveTarget, IDragBeginTarget, IDragTarget, IDragEndTarget
{
    public List<PointerTriggerEntry> Entries = [];

    /// Appends an entry of <paramref name="kind"/> whose callback runs <paramref name="listener"/>.
    public PointerTriggerEntry AddEntry(PointerEventKind kind, Action<PointerEvent> listener)
    {
        var entry = new PointerTriggerEntry { Kind = kind };
        entry.Callback.AddListener(listener);
        Entries.Add(entry);
        return entry;
    }

    public void PointerDown(PointerEvent pointer) => Run(PointerEventKind.Down, pointer);
    public void PointerUp(PointerEvent pointer) => Run(PointerEventKind.Up, pointer);
    public void PointerClick(PointerEvent pointer) => Run(PointerEventKind.Click, pointer);
    public void PointerEnter(PointerEvent pointer) => Run(PointerEventKind.Enter, pointer);
    public void PointerExit(PointerEvent pointer) => Run(PointerEventKind.Exit, pointer);
    public void PointerMove(PointerEvent pointer) => Run(PointerEventKind.Move, pointer);
    public void DragBegin(PointerEvent pointer) => Run(PointerEventKind.BeginDrag, pointer);
    public void Drag(PointerEvent pointer) => Run(PointerEventKind.Drag, pointer);
    public void DragEnd(PointerEvent pointer) => Run(PointerEventKind.EndDrag, pointer);

    private void Run(PointerEventKind kind, PointerEvent pointer)
    {
        if (!IsLive) return;
        for (var i = 0; i < Entries.Count; i++)
            if (Entries[i] is { } entry && entry.Kind == kind) entry.Callback.Invoke(pointer);
    }
}

/// One entry of a <see cref="PointerEventTrigger"/>: the kind of event and what runs on it.
public sealed class PointerTriggerEntry
{
    public PointerEventKind Kind;
    public CallbackList<PointerEvent> Callback = new();
}
