using System.Numerics;

namespace Errata.Engine.Input;

/// A named action of a map ("Move", "Jump") with its bindings. While its map is enabled the hub
/// re-evaluates it after every device event that touches one of its controls and delivers the
/// phases of <see cref="ActionKind"/> to the <see cref="Started"/>, <see cref="Performed"/> and
/// <see cref="Cancelled"/> handlers at once, on the main thread, during the frame's input update.
/// Several events in one frame are evaluated one by one, so a press and release within a frame
/// still deliver every phase. While the map is disabled the action delivers nothing and reads
/// its value at rest. With <see cref="InitialStateCheck"/>, a control already actuated when the
/// map is enabled drives the action at the next input update; without it, such a control is
/// ignored until its value changes.
public sealed class MappedAction
{
    private readonly PhaseHandlers started = new(), performed = new(), cancelled = new();
    private ActionBinding[] bindings = [];
    private Vector2 value;
    private bool valueIsVector;

    internal MappedAction(string name, string id, ActionKind kind, string expectedControlType, bool initialStateCheck)
    {
        Name = name;
        Id = id;
        Kind = kind;
        ExpectedControlType = expectedControlType;
        InitialStateCheck = initialStateCheck;
    }

    public string Name { get; }

    public string Id { get; }

    public ActionKind Kind { get; }

    /// "Vector2", "Button", "Axis", ... or "" when any control will do.
    public string ExpectedControlType { get; }

    public bool InitialStateCheck { get; }

    public ActionMap Map { get; internal set; } = null!;

    /// "Map/Action".
    public string QualifiedName => $"{Map.Name}/{Name}";

    /// This action's bindings in asset order; a composite is followed by its parts.
    public IReadOnlyList<ActionBinding> Bindings => bindings;

    public bool Enabled => Map.Enabled;

    public ActionPhase Phase { get; private set; } = ActionPhase.Disabled;

    /// The control driving the action now, or null at rest.
    public DeviceControl? ActiveControl { get; private set; }

    /// The sources of the value while enabled, one per usable binding or composite.
    internal ResolvedInput[] Inputs { get; set; } = [];

    public event Action<PhaseContext> Started
    {
        add => started.Add(value);
        remove => started.Remove(value);
    }

    public event Action<PhaseContext> Performed
    {
        add => performed.Add(value);
        remove => performed.Remove(value);
    }

    public event Action<PhaseContext> Cancelled
    {
        add => cancelled.Add(value);
        remove => cancelled.Remove(value);
    }

    /// The current value (zero at rest and while disabled); scalar values use X.
    public Vector2 ReadVector2() => value;

    /// A scalar value, or the length of a vector one.
    public float ReadFloat() => valueIsVector ? value.Length() : value.X;

    /// The value reaches <see cref="DeviceControl.PressPoint"/>.
    public bool IsPressed => ReadFloat() >= DeviceControl.PressPoint;

    /// The display text of the binding at <paramref name="bindingIndex"/> (see <see cref="ActionBinding.DisplayText"/>).
    public string BindingDisplayText(int bindingIndex) => BindingAt(bindingIndex).DisplayText;

    /// Uses <paramref name="path"/> for a binding instead of the asset's path, from now on.
    public void OverrideBinding(int bindingIndex, string path)
    {
        BindingAt(bindingIndex).OverridePath = path;
        Map.Set.BindingsChanged();
    }

    public void RemoveBindingOverride(int bindingIndex)
    {
        BindingAt(bindingIndex).OverridePath = null;
        Map.Set.BindingsChanged();
    }

    /// Starts listening for the next control the player actuates, to become the path of the
    /// binding at <paramref name="bindingIndex"/>; see <see cref="RebindCapture"/>. An index
    /// outside the bindings, or a composite (rebind its parts), is refused with an exception.
    public RebindCapture CaptureBinding(int bindingIndex)
    {
        var binding = BindingAt(bindingIndex);
        if (binding.IsComposite)
            throw new ArgumentException($"binding {bindingIndex} of '{QualifiedName}' is a composite; rebind one of its parts", nameof(bindingIndex));
        return Map.Set.Hub.BeginCapture(new RebindCapture(this, binding));
    }

    public ActionBinding BindingAt(int bindingIndex) =>
        bindingIndex >= 0 && bindingIndex < bindings.Length
            ? bindings[bindingIndex]
            : throw new ArgumentOutOfRangeException(nameof(bindingIndex), bindingIndex,
                $"'{QualifiedName}' has {bindings.Length} binding(s)");

    internal void AddBinding(ActionBinding binding)
    {
        binding.Action = this;
        binding.IndexInAction = bindings.Length;
        bindings = [.. bindings, binding];
    }

    /// The map was enabled with these inputs; phases start from waiting.
    internal void Begin(ResolvedInput[] inputs)
    {
        Inputs = inputs;
        foreach (var input in inputs) input.Begin(InitialStateCheck);
        Phase = ActionPhase.Waiting;
        if (InitialStateCheck) Map.Set.Hub.CheckInitialState(this);
    }

    /// The map was disabled: an action in progress is cancelled, and the value rests.
    internal void End()
    {
        var wasDriven = Phase is ActionPhase.Started or ActionPhase.Performed;
        Phase = ActionPhase.Disabled;
        Inputs = [];
        value = Vector2.Zero;
        ActiveControl = null;
        if (wasDriven) Deliver(cancelled, ActionPhase.Cancelled, null);
    }

    /// Looks at the controls again and delivers whatever phases follow.
    internal void Evaluate()
    {
        if (Phase == ActionPhase.Disabled) return;
        switch (Kind)
        {
            case ActionKind.PassThrough: EvaluatePassThrough(); break;
            case ActionKind.Button: EvaluateButton(); break;
            default: EvaluateValue(); break;
        }
    }

    private void EvaluateValue()
    {
        var current = Strongest(out var magnitude, out var driver, out var isVector);
        if (magnitude > 0)
        {
            var changed = current != value || Phase == ActionPhase.Waiting;
            value = current;
            valueIsVector = isVector;
            ActiveControl = driver;
            if (Phase == ActionPhase.Waiting)
            {
                Phase = ActionPhase.Started;
                Deliver(started, ActionPhase.Started, driver);
                if (Phase != ActionPhase.Started) return;
                Phase = ActionPhase.Performed;
            }
            if (changed) Deliver(performed, ActionPhase.Performed, driver);
        }
        else if (Phase != ActionPhase.Waiting) Rest();
    }

    private void EvaluateButton()
    {
        Strongest(out var magnitude, out var driver, out _);
        value = new Vector2(magnitude, 0);
        valueIsVector = false;
        ActiveControl = magnitude > 0 ? driver : null;
        if (Phase == ActionPhase.Waiting)
        {
            if (magnitude <= 0) return;
            Phase = ActionPhase.Started;
            Deliver(started, ActionPhase.Started, driver);
            if (Phase != ActionPhase.Started) return;
        }
        if (Phase == ActionPhase.Started)
        {
            if (magnitude >= DeviceControl.PressPoint)
            {
                Phase = ActionPhase.Performed;
                Deliver(performed, ActionPhase.Performed, driver);
            }
            else if (magnitude <= 0) Rest();
        }
        else if (Phase == ActionPhase.Performed && magnitude < DeviceControl.ReleasePoint) Rest();
    }

    private void EvaluatePassThrough()
    {
        foreach (var input in Inputs)
        {
            var current = input.Read(out var magnitude, out var driver);
            if (current == input.Delivered) continue;
            input.Delivered = current;
            value = current;
            valueIsVector = input.IsVector;
            ActiveControl = magnitude > 0 ? driver : null;
            Phase = ActionPhase.Performed;
            Deliver(performed, ActionPhase.Performed, driver);
            if (Phase == ActionPhase.Disabled) return;
        }
    }

    /// Back to waiting, with the value at rest and a Cancelled delivery.
    private void Rest()
    {
        Phase = ActionPhase.Waiting;
        value = Vector2.Zero;
        var driver = ActiveControl;
        ActiveControl = null;
        Deliver(cancelled, ActionPhase.Cancelled, driver);
    }

    /// The most actuated input; the earlier binding wins a tie.
    private Vector2 Strongest(out float magnitude, out DeviceControl? driver, out bool isVector)
    {
        var best = Vector2.Zero;
        magnitude = 0;
        driver = null;
        isVector = false;
        foreach (var input in Inputs)
        {
            var current = input.Read(out var amount, out var control);
            if (amount <= magnitude) continue;
            magnitude = amount;
            best = current;
            driver = control;
            isVector = input.IsVector;
        }
        return best;
    }

    private void Deliver(PhaseHandlers handlers, ActionPhase phase, DeviceControl? control)
    {
        if (handlers.Count == 0) return;
        handlers.Deliver(new PhaseContext(this, phase, control, value, valueIsVector, Map.Set.Hub.Time));
    }

    public override string ToString() => QualifiedName;
}
