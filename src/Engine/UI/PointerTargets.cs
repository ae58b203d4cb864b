namespace Errata.Engine.UI;

// Components that want pointer events implement the matching interface. The interface layer hands
// each event to every live such component on the chosen entity, in component order: the top-most
// widget under the pointer, or the nearest ancestor of it that has a component of that kind. Enter
// and exit go to every entity the pointer comes over or leaves (the widget and its ancestors); up
// and end drag go to the entity pressed or dragged, wherever the pointer is then. See
// PointerDispatch for the whole order.

/// A pointer went down over the widget.
public interface IPointerDownTarget { void PointerDown(PointerEvent pointer); }

/// The pointer that went down over the widget went up (wherever it is then).
public interface IPointerUpTarget { void PointerUp(PointerEvent pointer); }

/// A pointer went down and up over the same widget without dragging it.
public interface IPointerClickTarget { void PointerClick(PointerEvent pointer); }

/// A pointer came over the widget.
public interface IPointerEnterTarget { void PointerEnter(PointerEvent pointer); }

/// A pointer left the widget.
public interface IPointerExitTarget { void PointerExit(PointerEvent pointer); }

/// A pointer moved over the widget.
public interface IPointerMoveTarget { void PointerMove(PointerEvent pointer); }

/// A pressed pointer started dragging the widget.
public interface IDragBeginTarget { void DragBegin(PointerEvent pointer); }

/// The dragging pointer moved.
public interface IDragTarget { void Drag(PointerEvent pointer); }

/// The dragging pointer went up.
public interface IDragEndTarget { void DragEnd(PointerEvent pointer); }
