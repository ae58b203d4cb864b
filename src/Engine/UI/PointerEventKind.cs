namespace Errata.Engine.UI;

/// The kinds of pointer event, as entries of a <see cref="PointerEventTrigger"/> name them.
public enum PointerEventKind
{
    Down, Up, Click, Enter, Exit, Move, BeginDrag, Drag, EndDrag,
}
