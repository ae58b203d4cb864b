namespace Errata.Engine.Input;

/// A named group of actions switched on and off together ("Gameplay", "UI"), with the bindings
/// of all its actions in one list. Enabling resolves every binding in use (see
/// <see cref="ActionSet.BindingMask"/>) against the hub's connected devices; the bindings are
/// resolved again whenever a device comes or goes, an override changes or the mask changes, so a
/// gamepad plugged in mid-game works at once. Disabling cancels every action in progress.
public sealed class ActionMap
{
    private readonly MappedAction[] actions;
    private readonly ActionBinding[] bindings;

    internal ActionMap(string name, string id, MappedAction[] actions, ActionBinding[] bindings)
    {
        Name = name;
        Id = id;
        this.actions = actions;
        this.bindings = bindings;
        foreach (var action in actions) action.Map = this;
    }

    public string Name { get; }

    public string Id { get; }

    public ActionSet Set { get; internal set; } = null!;

    public IReadOnlyList<MappedAction> Actions => actions;

    /// Every binding of the map, in asset order.
    public IReadOnlyList<ActionBinding> Bindings => bindings;

    public bool Enabled { get; private set; }

    /// The action with this name or id; null, or an exception when <paramref name="throwIfNotFound"/>.
    public MappedAction? FindAction(string nameOrId, bool throwIfNotFound = false)
    {
        foreach (var action in actions)
            if (string.Equals(action.Name, nameOrId, StringComparison.OrdinalIgnoreCase) || action.Id == nameOrId) return action;
        return throwIfNotFound ? throw new KeyNotFoundException($"action map '{Name}' has no action '{nameOrId}'") : null;
    }

    public void Enable()
    {
        if (Enabled || Set.IsDisposed) return;
        Enabled = true;
        Set.Hub.MapEnabled(this);
    }

    public void Disable()
    {
        if (!Enabled) return;
        Enabled = false;
        Set.Hub.MapDisabled(this);
    }

    /// Each action's inputs (in action order) from the bindings and devices in use, fresh; the hub
    /// carries over what older inputs of the same binding and control knew.
    internal ResolvedInput[][] Resolve(IReadOnlyList<InputDevice> devices)
    {
        var perAction = new List<ResolvedInput>[actions.Length];
        for (var i = 0; i < actions.Length; i++) perAction[i] = [];
        var mask = Set.BindingMask;
        var only = Set.Devices;
        for (var a = 0; a < actions.Length; a++)
        {
            var list = perAction[a];
            var actionBindings = actions[a].Bindings;
            for (var b = 0; b < actionBindings.Count; b++)
            {
                var binding = actionBindings[b];
                if (binding.IsPartOfComposite) continue;
                if (binding.IsComposite)
                {
                    var parts = new List<ResolvedPart>();
                    for (var p = b + 1; p < actionBindings.Count && actionBindings[p].IsPartOfComposite; p++)
                    {
                        var part = actionBindings[p];
                        if (mask is { } partMask && !partMask.Matches(part)) continue;
                        foreach (var control in Controls(part.EffectivePath, devices, only))
                            parts.Add(new ResolvedPart(control, part.Part));
                    }
                    if (parts.Count > 0) list.Add(new ResolvedInput(b, null, [.. parts]));
                    continue;
                }
                if (mask is { } bindingMask && !bindingMask.Matches(binding)) continue;
                foreach (var control in Controls(binding.EffectivePath, devices, only))
                    list.Add(new ResolvedInput(b, control, []));
            }
        }
        return perAction.Select(l => l.ToArray()).ToArray();
    }

    private static IEnumerable<DeviceControl> Controls(string path, IReadOnlyList<InputDevice> devices, IReadOnlyList<InputDevice>? only)
    {
        if (ControlPath.Parse(path) is not { } pattern) yield break;
        foreach (var device in devices)
        {
            if (only is not null && !only.Contains(device)) continue;
            foreach (var control in device.Controls)
                if (ControlPath.Matches(pattern, control)) yield return control;
        }
    }

    public override string ToString() => Name;
}
