using System.Collections;

namespace Errata.Engine.Input;

/// A whole action asset built from its JSON text (<see cref="Parse"/>, format in
/// <see cref="ActionSetReader"/>): action maps and control schemes, on one world's
/// <see cref="InputHub"/>. The binding mask and the device list narrow which bindings and devices
/// every map uses. Binding overrides are saved and loaded as JSON text
/// (<see cref="BindingOverrides"/>). Disposing disables every map and detaches the set from the hub.
public sealed class ActionSet : IDisposable, IEnumerable<MappedAction>
{
    private readonly ActionMap[] maps;
    private readonly ControlScheme[] schemes;
    private BindingMask? bindingMask;
    private IReadOnlyList<InputDevice>? devices;

    internal ActionSet(InputHub hub, string name, ActionMap[] maps, ControlScheme[] schemes)
    {
        Hub = hub;
        Name = name;
        this.maps = maps;
        this.schemes = schemes;
        foreach (var map in maps) map.Set = this;
    }

    /// Builds the asset; a malformed text throws <see cref="ActionSetFormatException"/> saying what and where.
    public static ActionSet Parse(string json, InputHub hub)
    {
        var set = ActionSetReader.Read(json, hub);
        hub.Attach(set);
        return set;
    }

    public InputHub Hub { get; }

    public string Name { get; }

    public IReadOnlyList<ActionMap> Maps => maps;

    public IReadOnlyList<ControlScheme> ControlSchemes => schemes;

    public bool IsDisposed { get; private set; }

    /// Only bindings matching the mask are used; null uses all.
    public BindingMask? BindingMask
    {
        get => bindingMask;
        set
        {
            bindingMask = value;
            BindingsChanged();
        }
    }

    /// Only these devices are used; null uses every connected device.
    public IReadOnlyList<InputDevice>? Devices
    {
        get => devices;
        set
        {
            devices = value;
            BindingsChanged();
        }
    }

    /// Every binding of every map, in asset order.
    public IEnumerable<ActionBinding> Bindings => maps.SelectMany(m => m.Bindings);

    public ActionMap? FindMap(string nameOrId, bool throwIfNotFound = false)
    {
        foreach (var map in maps)
            if (string.Equals(map.Name, nameOrId, StringComparison.OrdinalIgnoreCase) || map.Id == nameOrId) return map;
        return throwIfNotFound ? throw new KeyNotFoundException($"action asset '{Name}' has no map '{nameOrId}'") : null;
    }

    /// An action by id, by "Map/Action", or by name alone (the first map that has it).
    public MappedAction? FindAction(string actionNameOrId, bool throwIfNotFound = false)
    {
        var slash = actionNameOrId.IndexOf('/');
        if (slash >= 0)
        {
            if (FindMap(actionNameOrId[..slash])?.FindAction(actionNameOrId[(slash + 1)..]) is { } qualified) return qualified;
        }
        else
        {
            foreach (var map in maps)
                if (map.FindAction(actionNameOrId) is { } found) return found;
        }
        return throwIfNotFound ? throw new KeyNotFoundException($"action asset '{Name}' has no action '{actionNameOrId}'") : null;
    }

    /// The first binding the mask matches, as its index within its action (-1 and no action when none does).
    public int FindBinding(BindingMask mask, out MappedAction? action)
    {
        foreach (var binding in Bindings)
        {
            if (!mask.Matches(binding)) continue;
            action = binding.Action;
            return binding.IndexInAction;
        }
        action = null;
        return -1;
    }

    /// The index of the scheme with this name in <see cref="ControlSchemes"/>, or -1.
    public int FindControlScheme(string name)
    {
        for (var i = 0; i < schemes.Length; i++)
            if (string.Equals(schemes[i].Name, name, StringComparison.OrdinalIgnoreCase)) return i;
        return -1;
    }

    public bool Contains(MappedAction action) => action.Map?.Set == this;

    public void Enable()
    {
        foreach (var map in maps) map.Enable();
    }

    public void Disable()
    {
        foreach (var map in maps) map.Disable();
    }

    /// Every override, as JSON text; see <see cref="BindingOverrides"/>.
    public string OverridesToJson() => BindingOverrides.Write([this]);

    /// The overrides of several sets in one text, set by set; see <see cref="BindingOverrides"/>.
    public static string OverridesToJson(IReadOnlyList<ActionSet> sets) => BindingOverrides.Write(sets);

    /// Replaces all overrides with those of the text. A malformed text changes nothing; an entry
    /// naming an unknown binding is skipped. The result says what happened, for the log.
    public OverrideLoadResult ApplyOverridesJson(string json) => ApplyOverridesJson([this], json);

    /// Replaces all overrides of every set with those of one text, each id looked up in all of
    /// them; otherwise as <see cref="ApplyOverridesJson(string)"/>.
    public static OverrideLoadResult ApplyOverridesJson(IReadOnlyList<ActionSet> sets, string json)
    {
        var result = BindingOverrides.Apply(sets, json);
        if (!result.IsMalformed)
            foreach (var set in sets) set.BindingsChanged();
        return result;
    }

    public void RemoveAllOverrides()
    {
        foreach (var binding in Bindings) binding.OverridePath = null;
        BindingsChanged();
    }

    public void Dispose()
    {
        if (IsDisposed) return;
        Disable();
        IsDisposed = true;
        Hub.Detach(this);
    }

    internal void BindingsChanged()
    {
        if (!IsDisposed) Hub.BindingsChanged();
    }

    public IEnumerator<MappedAction> GetEnumerator() => maps.SelectMany(m => m.Actions).GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public override string ToString() => Name;
}
