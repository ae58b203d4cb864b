using System.Numerics;
using Errata.Engine.Core;

namespace Errata.Engine.UI;

/// One pointer (the mouse or a finger) as the interface layer follows it from press to release;
/// the same object is handed to every handler of that pointer, so handlers may change what happens
/// next: clear <see cref="Pressed"/> to cancel the click, or switch off <see cref="UseDragThreshold"/>
/// so a drag begins with the first movement. Positions are screen pixels, origin at the bottom left,
/// y up.
public sealed class PointerEvent
{
    /// <see cref="Input.InputHub.MousePointerId"/> for the mouse, else the finger's touch index.
    public int PointerId { get; internal set; }

    public bool IsMouse { get; internal set; }

    public Vector2 Position { get; internal set; }

    /// Movement since the pointer's previous event.
    public Vector2 Delta { get; internal set; }

    public Vector2 PressPosition { get; internal set; }

    /// Whether the pointer is held down.
    public bool IsDown { get; internal set; }

    /// The entity under the pointer now (the top-most widget hit), if any.
    public Entity? Hovered { get; internal set; }

    /// The entity that took the press and gets the release and the click; null when nothing did or
    /// a handler cleared it.
    public Entity? Pressed { get; set; }

    /// The entity receiving this pointer's drag, once a drag has begun.
    public Entity? Dragged { get; internal set; }

    public bool IsDragging { get; internal set; }

    /// Whether a press must move <see cref="UiLayer.DragThreshold"/> pixels before a drag begins.
    public bool UseDragThreshold { get; set; } = true;
}
