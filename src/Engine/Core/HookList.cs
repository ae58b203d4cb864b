using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics.X86;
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
        var next = 0;
        while (true)
        {
            try
            {
                RunFrom(next, count);
                return;
            }
            catch (Exception e)
            {
                Log.Error(items[running].Describe($"{hook} threw {e}"));
                next = running + 1;
            }
        }
    }

    /// The index of the component whose hook runs now, so a throw is reported against it and the
    /// pass goes on after it.
    private int running;

    /// How many entries ahead the pass asks the processor to fetch a component. At tens of
    /// thousands the components no longer fit in its caches; fetched only when its hook is called,
    /// each would keep the pass waiting on memory.
    private const int FetchAhead = 32;

    /// Calls the hook of every component still in the loop from <paramref name="first"/> on. The
    /// loop has no exception handler of its own, so the runtime keeps its state in registers; the
    /// list does not change during a pass (joiners wait in their own list, leavers stay until the
    /// list is compacted). A fetch ahead is only a hint: an address the collector has since moved
    /// costs a wasted fetch, never a fault.
    private unsafe void RunFrom(int first, int count)
    {
        var list = CollectionsMarshal.AsSpan(items)[..count];
        for (var i = first; i < list.Length; i++)
        {
            if (Sse.IsSupported && i + FetchAhead < list.Length)
                Sse.Prefetch0(Unsafe.As<Component, nint>(ref list[i + FetchAhead]).ToPointer());
            var component = list[i];
            if (!component.InLoop) continue;
            running = i;
            component.Run(hook);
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
