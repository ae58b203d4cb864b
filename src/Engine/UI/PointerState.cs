using System.Numerics;
using Errata.Engine.Core;

namespace Errata.Engine.UI;

/// What the interface layer keeps about one pointer between frames: the event object its handlers
/// see, the entities it is over (those that were sent an enter), where it was last frame and what a
/// drag would move.
internal sealed class PointerState(int pointerId, bool isMouse)
{
    public readonly PointerEvent Event = new() { PointerId = pointerId, IsMouse = isMouse };

    /// The hovered entity and its ancestors, the outermost first.
    public List<Entity> HoverChain = new(16);

    /// The entity that takes a drag of the current press, found when it went down.
    public Entity? DragCandidate;

    public Vector2 LastPosition;

    /// Followed now: the mouse while connected, a finger from touching until it lifts.
    public bool Active;

    public bool SeenThisFrame;

    /// Back to a pointer that is over nothing and holds nothing.
    public void Reset()
    {
        HoverChain.Clear();
        DragCandidate = null;
        Active = false;
        var pointer = Event;
        pointer.Hovered = null;
        pointer.Pressed = null;
        pointer.Dragged = null;
        pointer.IsDown = false;
        pointer.IsDragging = false;
        pointer.UseDragThreshold = true;
        pointer.Delta = Vector2.Zero;
    }
}
