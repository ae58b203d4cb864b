namespace Errata.Game;

/// One row of the controls screen: <see cref="Name"/> is the row's entity name in the screen's
/// content (whose text label names the action for the player), <see cref="Section"/> the actions
/// that are on together (a key may serve one action of each section), and a cell per column, null
/// where the action has no binding for that kind of device.
public sealed record ControlRow(string Name, ControlSection Section, ControlCell? Keyboard, ControlCell? Pad)
{
    public IEnumerable<ControlCell> Cells => new[] { Keyboard, Pad }.OfType<ControlCell>();
}

/// The game's two groups of actions that are on together: playing, or working a menu.
public enum ControlSection
{
    Play,
    Menu,
}
