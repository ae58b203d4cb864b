namespace Errata.Engine.UI;

/// The look a <see cref="Selectable"/> shows.
public enum SelectableState
{
    Normal, Highlighted, Pressed, Disabled,
}
