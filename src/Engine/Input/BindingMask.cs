namespace Errata.Engine.Input;

/// Selects bindings by control scheme group, path and action; a field left null matches
/// anything. As an action set's mask it leaves every other binding out of use; bindings in no
/// group are left out by any group mask. A composite stays in use while one of its parts does.
public readonly record struct BindingMask(string? Group = null, string? Path = null, string? Action = null)
{
    public static BindingMask ForGroup(string group) => new(Group: group);

    public bool Matches(ActionBinding binding) =>
        (Group is null || binding.InGroup(Group))
        && (Path is null || string.Equals(Path, binding.EffectivePath, StringComparison.OrdinalIgnoreCase)
            || string.Equals(Path, binding.Path, StringComparison.OrdinalIgnoreCase))
        && (Action is null || string.Equals(Action, binding.ActionName, StringComparison.OrdinalIgnoreCase)
            || string.Equals(Action, binding.Action.Id, StringComparison.OrdinalIgnoreCase));
}
