namespace Errata.Engine.UI;

/// The keys that edit an input field's text rather than type into it.
public enum TextEditKey
{
    Backspace, Delete, Left, Right, Home, End, Enter, Escape, SelectAll,
}
