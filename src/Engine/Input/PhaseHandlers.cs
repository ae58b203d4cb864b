using Errata.Engine.Diagnostics;

namespace Errata.Engine.Input;

/// The handlers of one phase of one action, called in the order they were added. Adding appends;
/// removing takes out the last occurrence (an absent handler is ignored). A handler added or
/// removed while the phase is being delivered takes effect from the next delivery. A handler that
/// throws is logged and the others still run.
internal sealed class PhaseHandlers
{
    private Action<PhaseContext>[] handlers = [];

    public int Count => handlers.Length;

    public void Add(Action<PhaseContext>? handler)
    {
        if (handler is null) return;
        handlers = [.. handlers, handler];
    }

    public void Remove(Action<PhaseContext>? handler)
    {
        if (handler is null) return;
        var index = Array.LastIndexOf(handlers, handler);
        if (index < 0) return;
        handlers = [.. handlers[..index], .. handlers[(index + 1)..]];
    }

    public void Deliver(in PhaseContext context)
    {
        var current = handlers;
        foreach (var handler in current)
        {
            try
            {
                handler(context);
            }
            catch (Exception e)
            {
                Log.Error($"input action '{context.Action.QualifiedName}' {context.Phase} handler threw {e}");
            }
        }
    }
}
