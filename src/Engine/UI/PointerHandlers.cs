using Errata.Engine.Core;
using Errata.Engine.Diagnostics;

namespace Errata.Engine.UI;

/// Which components take which kind of pointer event, and the calls into them. Only live components
/// take events; an entity's handlers run in the order its components were added, each call guarded
/// so a handler that throws is logged ("Type on 'entity': PointerDown threw ...") and the others still
/// run. The components are listed before the first call, so handlers that add or destroy components
/// change nothing about who gets this event.
internal sealed class PointerHandlers
{
    private readonly List<Component> listed = [];

    public static bool Handles(Component component, PointerEventKind kind) => kind switch
    {
        PointerEventKind.Down => component is IPointerDownTarget,
        PointerEventKind.Up => component is IPointerUpTarget,
        PointerEventKind.Click => component is IPointerClickTarget,
        PointerEventKind.Enter => component is IPointerEnterTarget,
        PointerEventKind.Exit => component is IPointerExitTarget,
        PointerEventKind.Move => component is IPointerMoveTarget,
        PointerEventKind.BeginDrag => component is IDragBeginTarget,
        PointerEventKind.Drag => component is IDragTarget,
        _ => component is IDragEndTarget,
    };

    /// Whether a live component of <paramref name="entity"/> takes <paramref name="kind"/>.
    public static bool HasHandler(Entity entity, PointerEventKind kind)
    {
        var components = entity.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i].IsLive && Handles(components[i], kind)) return true;
        return false;
    }

    /// <paramref name="entity"/> or its nearest ancestor with a live handler of <paramref name="kind"/>.
    public static Entity? Nearest(Entity? entity, PointerEventKind kind)
    {
        for (var at = entity; at is not null; at = at.Parent)
            if (at.IsAlive() && HasHandler(at, kind)) return at;
        return null;
    }

    /// Hands the event to every live handler of <paramref name="kind"/> on <paramref name="entity"/>.
    public void Send(Entity? entity, PointerEventKind kind, PointerEvent pointer)
    {
        if (!entity.IsAlive()) return;
        // Appended after whatever an outer call still walks, so a nested send cannot disturb it.
        var from = listed.Count;
        var components = entity.Components;
        for (var i = 0; i < components.Count; i++)
            if (Handles(components[i], kind)) listed.Add(components[i]);
        for (var i = from; i < listed.Count; i++)
        {
            var component = listed[i];
            if (!component.IsLive) continue;
            try
            {
                Invoke(component, kind, pointer);
            }
            catch (Exception e)
            {
                Log.Error(component.DescribeFault(MethodName(kind), e));
            }
        }
        listed.RemoveRange(from, listed.Count - from);
    }

    private static void Invoke(Component component, PointerEventKind kind, PointerEvent pointer)
    {
        switch (kind)
        {
            case PointerEventKind.Down: ((IPointerDownTarget)component).PointerDown(pointer); break;
            case PointerEventKind.Up: ((IPointerUpTarget)component).PointerUp(pointer); break;
            case PointerEventKind.Click: ((IPointerClickTarget)component).PointerClick(pointer); break;
            case PointerEventKind.Enter: ((IPointerEnterTarget)component).PointerEnter(pointer); break;
            case PointerEventKind.Exit: ((IPointerExitTarget)component).PointerExit(pointer); break;
            case PointerEventKind.Move: ((IPointerMoveTarget)component).PointerMove(pointer); break;
            case PointerEventKind.BeginDrag: ((IDragBeginTarget)component).DragBegin(pointer); break;
            case PointerEventKind.Drag: ((IDragTarget)component).Drag(pointer); break;
            default: ((IDragEndTarget)component).DragEnd(pointer); break;
        }
    }

    private static string MethodName(PointerEventKind kind) => kind switch
    {
        PointerEventKind.Down => nameof(IPointerDownTarget.PointerDown),
        PointerEventKind.Up => nameof(IPointerUpTarget.PointerUp),
        PointerEventKind.Click => nameof(IPointerClickTarget.PointerClick),
        PointerEventKind.Enter => nameof(IPointerEnterTarget.PointerEnter),
        PointerEventKind.Exit => nameof(IPointerExitTarget.PointerExit),
        PointerEventKind.Move => nameof(IPointerMoveTarget.PointerMove),
        PointerEventKind.BeginDrag => nameof(IDragBeginTarget.DragBegin),
        PointerEventKind.Drag => nameof(IDragTarget.Drag),
        _ => nameof(IDragEndTarget.DragEnd),
    };
}
