using System.Numerics;
using Errata.Engine.Core;
using Errata.Engine.Input;

namespace Errata.Engine.UI;

/// Routes the input hub's pointers to widgets, each pointer (the mouse, every finger) on its own.
/// For each pointer, each frame, in this order:
///   1. hit test: the top-most pointer target under it (<see cref="UiLayer.HitTest"/>);
///   2. hover: when the hit entity changes, every entity it was over and is no longer over (the old
///      hit entity and its ancestors) is sent an exit, innermost first, then every entity it is now
///      over and was not before (the new hit entity and its ancestors) an enter, outermost first;
///      so moving onto a child of a hovered panel sends the child an enter and the panel nothing;
///   3. press: a down to the hit entity or its nearest ancestor with a down handler; that entity, or
///      when there is none the nearest click handler, becomes <see cref="PointerEvent.Pressed"/>
///      (set before the down handlers run, so they may clear it); the nearest drag handler (begin
///      drag or drag) is remembered for a drag;
///   4. move: when the position changed, a move to the nearest move handler; while held, a drag
///      begins once the pointer is <see cref="UiLayer.DragThreshold"/> pixels from the press (any
///      distance when a handler switched <see cref="PointerEvent.UseDragThreshold"/> off): begin
///      drag, then drag, to the remembered entity, and after that a drag on every move, wherever
///      the pointer is;
///   5. release: an up to <see cref="PointerEvent.Pressed"/> wherever the pointer is; then, when no
///      drag began and the pointer is over the pressed entity (it is the hit entity or one of its
///      ancestors), a click to it; then an end drag to the dragged entity;
///   6. a finger that lifted leaves everything it was over (exits) and is forgotten; the mouse is
///      followed while it is connected and forgotten the same way (released without a click) when
///      it goes.
/// A finger that touches and lifts within one frame is pressed and released in that frame.
internal sealed class PointerDispatch
{
    private readonly UiLayer layer;
    private readonly PointerHandlers handlers = new();
    private readonly PointerState mouse = new(InputHub.MousePointerId, isMouse: true);
    private readonly PointerState[] fingers = new PointerState[DeviceLayout.TouchCount];
    private List<Entity> chain = new(16);

    public PointerDispatch(UiLayer layer)
    {
        this.layer = layer;
        for (var i = 0; i < fingers.Length; i++) fingers[i] = new PointerState(i, isMouse: false);
    }

    /// The event of a pointer followed now, or null.
    public PointerEvent? Find(int pointerId)
    {
        var state = pointerId == InputHub.MousePointerId ? mouse : pointerId >= 0 && pointerId < fingers.Length ? fingers[pointerId] : null;
        return state is { Active: true } ? state.Event : null;
    }

    public void Dispatch(ReadOnlySpan<ScreenPointer> pointers)
    {
        mouse.SeenThisFrame = false;
        foreach (var finger in fingers) finger.SeenThisFrame = false;
        foreach (var pointer in pointers)
        {
            var state = pointer.IsMouse ? mouse : pointer.Id >= 0 && pointer.Id < fingers.Length ? fingers[pointer.Id] : null;
            if (state is null || state.SeenThisFrame) continue;
            state.SeenThisFrame = true;
            Follow(state, pointer);
        }
        if (mouse.Active && !mouse.SeenThisFrame) Forget(mouse);
        foreach (var finger in fingers)
            if (finger.Active && !finger.SeenThisFrame) Forget(finger);
    }

    private void Follow(PointerState state, in ScreenPointer pointer)
    {
        var ev = state.Event;
        if (!state.Active)
        {
            state.Active = true;
            state.LastPosition = pointer.Position;
        }
        ev.Position = pointer.Position;
        ev.Delta = pointer.Delta;
        var moved = pointer.Position != state.LastPosition;
        var hit = layer.HitTest(pointer.Position);
        Hover(state, hit);
        if (pointer.WentDown) Press(state, hit);
        if (moved) handlers.Send(PointerHandlers.Nearest(hit, PointerEventKind.Move), PointerEventKind.Move, ev);
        if (ev.IsDown) Drag(state, moved);
        if (pointer.WentUp) Release(state, hit);
        state.LastPosition = pointer.Position;
        if (!pointer.IsMouse && pointer.WentUp) Forget(state);
    }

    private void Hover(PointerState state, Entity? hit)
    {
        state.Event.Hovered = hit;
        var old = state.HoverChain;
        if ((old.Count > 0 ? old[^1] : null) == hit) return;
        chain.Clear();
        for (var at = hit; at is not null; at = at.Parent) chain.Add(at);
        chain.Reverse();
        for (var i = old.Count - 1; i >= 0; i--)
            if (!chain.Contains(old[i])) handlers.Send(old[i], PointerEventKind.Exit, state.Event);
        for (var i = 0; i < chain.Count; i++)
            if (!old.Contains(chain[i])) handlers.Send(chain[i], PointerEventKind.Enter, state.Event);
        state.HoverChain = chain;
        chain = old;
    }

    private void Press(PointerState state, Entity? hit)
    {
        var ev = state.Event;
        ev.IsDown = true;
        ev.PressPosition = ev.Position;
        ev.UseDragThreshold = true;
        ev.IsDragging = false;
        ev.Dragged = null;
        var down = PointerHandlers.Nearest(hit, PointerEventKind.Down);
        ev.Pressed = down ?? PointerHandlers.Nearest(hit, PointerEventKind.Click);
        state.DragCandidate = NearestDragTarget(hit);
        handlers.Send(down, PointerEventKind.Down, ev);
    }

    private void Drag(PointerState state, bool moved)
    {
        var ev = state.Event;
        if (ev.IsDragging)
        {
            if (moved) handlers.Send(ev.Dragged, PointerEventKind.Drag, ev);
            return;
        }
        if (!state.DragCandidate.IsAlive()) return;
        var distance = Vector2.Distance(ev.Position, ev.PressPosition);
        if (ev.UseDragThreshold ? distance < UiLayer.DragThreshold : distance <= 0f) return;
        ev.IsDragging = true;
        ev.Dragged = state.DragCandidate;
        handlers.Send(ev.Dragged, PointerEventKind.BeginDrag, ev);
        handlers.Send(ev.Dragged, PointerEventKind.Drag, ev);
    }

    private void Release(PointerState state, Entity? hit)
    {
        var ev = state.Event;
        if (!ev.IsDown) return;
        ev.IsDown = false;
        var pressed = ev.Pressed;
        handlers.Send(pressed, PointerEventKind.Up, ev);
        if (pressed is not null && ev.Pressed == pressed && !ev.IsDragging && IsSelfOrAncestor(pressed, hit))
            handlers.Send(pressed, PointerEventKind.Click, ev);
        if (ev.IsDragging) handlers.Send(ev.Dragged, PointerEventKind.EndDrag, ev);
        ev.Pressed = null;
        ev.Dragged = null;
        ev.IsDragging = false;
        state.DragCandidate = null;
    }

    private void Forget(PointerState state)
    {
        Release(state, hit: null);
        Hover(state, hit: null);
        state.Reset();
    }

    private static Entity? NearestDragTarget(Entity? hit)
    {
        for (var at = hit; at is not null; at = at.Parent)
            if (PointerHandlers.HasHandler(at, PointerEventKind.BeginDrag) || PointerHandlers.HasHandler(at, PointerEventKind.Drag)) return at;
        return null;
    }

    private static bool IsSelfOrAncestor(Entity candidate, Entity? of)
    {
        for (var at = of; at is not null; at = at.Parent)
            if (at == candidate) return true;
        return false;
    }
}
