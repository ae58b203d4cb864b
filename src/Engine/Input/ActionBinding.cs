namespace Errata.Engine.Input;

/// One binding of an action, as the asset lists it: a control path, or a composite followed by
/// its parts. A binding's path can be overridden (by rebinding or loaded overrides) without
/// changing the asset; the override wins until removed. Groups name the control schemes the
/// binding belongs to, separated by ";".
public sealed class ActionBinding
{
    private string? overridePath;

    internal ActionBinding(string name, string id, string path, string groups, string actionName,
        bool isComposite, bool isPartOfComposite, CompositeKind composite, CompositePart part)
    {
        Name = name;
        Id = id;
        Path = path;
        Groups = groups;
        GroupNames = groups.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        ActionName = actionName;
        IsComposite = isComposite;
        IsPartOfComposite = isPartOfComposite;
        Composite = composite;
        Part = part;
    }

    /// A composite's name ("WASD") or a part's ("up"); empty otherwise.
    public string Name { get; }

    public string Id { get; }

    /// The path the asset gives; for a composite, its kind ("Dpad").
    public string Path { get; }

    public string? OverridePath
    {
        get => overridePath;
        internal set => overridePath = value;
    }

    /// The path in use: the override when there is one.
    public string EffectivePath => overridePath ?? Path;

    public string Groups { get; }

    public IReadOnlyList<string> GroupNames { get; }

    public string ActionName { get; }

    public bool IsComposite { get; }

    public bool IsPartOfComposite { get; }

    /// For a composite binding, its kind.
    public CompositeKind Composite { get; }

    /// For a part, which one.
    public CompositePart Part { get; }

    public MappedAction Action { get; internal set; } = null!;

    /// Position in <see cref="MappedAction.Bindings"/>.
    public int IndexInAction { get; internal set; }

    public bool InGroup(string group)
    {
        foreach (var each in GroupNames)
            if (string.Equals(each, group, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }

    /// The text players see: the control's name ("W", "Left Stick"); a composite's parts joined by
    /// "/" ("W/Up Arrow/S/Down Arrow/A/Left Arrow/D/Right Arrow"); "" for an empty path.
    public string DisplayText
    {
        get
        {
            if (!IsComposite) return ControlPath.DisplayText(EffectivePath);
            var parts = new List<string>();
            var bindings = Action.Bindings;
            for (var i = IndexInAction + 1; i < bindings.Count && bindings[i].IsPartOfComposite; i++)
                parts.Add(bindings[i].DisplayText);
            return string.Join("/", parts.Where(p => p.Length > 0));
        }
    }

    /// Whether a control of <paramref name="kind"/> can drive this binding: a composite's part
    /// takes buttons; otherwise the action's expected control type decides ("Vector2", "Button",
    /// "Axis" takes buttons too), and with none a button action takes buttons only. Whole-number
    /// controls drive nothing.
    internal bool Takes(ControlKind kind)
    {
        if (kind == ControlKind.Integer) return false;
        if (IsPartOfComposite) return kind == ControlKind.Button;
        return Action.ExpectedControlType switch
        {
            "Vector2" => kind == ControlKind.Vector2,
            "Button" => kind == ControlKind.Button,
            "Axis" => kind is ControlKind.Axis or ControlKind.Button,
            "" => Action.Kind != ActionKind.Button || kind == ControlKind.Button,
            _ => false,
        };
    }

    public override string ToString() => $"{ActionName}[{IndexInAction}] {EffectivePath}";
}
