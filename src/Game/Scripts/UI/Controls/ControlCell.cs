using Errata.Engine.Input;

namespace Errata.Game;

/// One cell of the controls screen: the binding a column shows for a row, and whether the player
/// may rebind it. A fixed cell shows <see cref="ShownPath"/> instead of its binding's path (the
/// menu's submit and cancel bind by usage, one binding for every device, and stay as they are so
/// the menus can always be worked).
public sealed record ControlCell(ActionBinding Binding, string? ShownPath = null)
{
    public bool IsFixed => ShownPath is not null;

    public MappedAction Action => Binding.Action;

    /// The path shown: the fixed one, or the binding's path in use.
    public string Path => ShownPath ?? Binding.EffectivePath;
}
