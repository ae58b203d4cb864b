using Errata.Engine.Diagnostics;

namespace Errata.Engine.Core;

/// The live components that override one per-frame hook, kept sorted by execution order and then
/// by the order they joined. Joining during a pass takes effect at the next pass; leaving takes
/// effect at once (the entry is skipped) and the list is compacted at the end of the frame.
internal sealed class HookList(Hook hook)
{
    private readonly List<Component> items = [];
    private readonly List<Component> joining = [];
    private bool hasLeavers;

    public int Count => items.Count + joining.Count;

    public void Join(Component component) => joining.Add(component);

    public void MarkLeaver() => hasLeavers = true;

    public void Run()
    {
        MergeJoining();
        var count = items.Count;
        for (var i = 0; i < count; i++)
        {
            var component = items[i];
            if (!component.InLoop) continue;
            try
            {
                component.Run(hook);
            }
            catch (Exception e)
            {
                Log.Error(component.Describe($"{hook} threw {e}"));
            }
        }
    }

    /// Drops the components that left, adding them to <paramref name="removed"/>.
    public void Compact(List<Component> removed)
    {
        MergeJoining();
        if (!hasLeavers) return;
        hasLeavers = false;
        var kept = 0;
        for (var i = 0; i < items.Count; i++)
        {
            var component = items[i];
            if (component.InLoop) items[kept++] = component;
            else removed.Add(component);
        }
        items.RemoveRange(kept, items.Count - kept);
    }

    private void MergeJoining()
    {
        if (joining.Count == 0) return;
        foreach (var component in joining)
        {
            var index = items.Count;
            var order = component.TypeInfo.ExecutionOrder;
            // Usually appended; only a lower execution order searches backwards.
            while (index > 0 && items[index - 1].TypeInfo.ExecutionOrder > order) index--;
            items.Insert(index, component);
        }
        joining.Clear();
    }
}
