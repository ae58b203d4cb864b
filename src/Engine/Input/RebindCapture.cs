using Errata.Engine.Diagnostics;

namespace Errata.Engine.Input;

/// Interactive rebinding of one binding (<see cref="MappedAction.CaptureBinding"/>): it waits for
/// the next control the player actuates and makes it the binding's override path. It listens from
/// the next input update on, to device events only, so a key already held when it started counts
/// only once pressed again. A control counts when
///   - it is on a device of one of the binding's control schemes (any device when it has none),
///   - it fits the binding: a button for a composite's part or a button action, a vector for a
///     "Vector2" action, an axis or button for an "Axis" action,
///   - it is not noisy (mouse and touch positions, deltas, scroll never count) nor excluded,
///   - it is actuated to <see cref="DeviceControl.PressPoint"/> (a stick at rest never counts).
/// The cancel control (Escape unless changed) cancels instead. On success the override is set,
/// the bindings are resolved again and <see cref="Completed"/> runs; on cancelling,
/// <see cref="Cancelled"/>. <see cref="Dispose"/> releases the capture (ending it without either
/// if it still waits). Starting another capture cancels this one.
public sealed class RebindCapture : IDisposable
{
    public const string DefaultCancelPath = "<Keyboard>/escape";

    private readonly List<ControlPath.Pattern> excluded = [];
    private ControlPath.Pattern? cancel = ControlPath.Parse(DefaultCancelPath);
    private bool listening;

    internal RebindCapture(MappedAction action, ActionBinding binding)
    {
        Action = action;
        Binding = binding;
        Schemes = action.Map.Set.ControlSchemes.Where(s => binding.InGroup(s.BindingGroup)).ToArray();
    }

    public MappedAction Action { get; }

    public ActionBinding Binding { get; }

    /// The schemes whose devices may answer.
    public IReadOnlyList<ControlScheme> Schemes { get; }

    public bool IsWaiting { get; private set; } = true;

    public bool IsCompleted { get; private set; }

    public bool IsCancelled { get; private set; }

    /// The control that completed the capture.
    public DeviceControl? Control { get; private set; }

    public event Action<RebindCapture>? Completed;

    public event Action<RebindCapture>? Cancelled;

    /// The control that cancels (null: none does).
    public RebindCapture CancelWith(string? path)
    {
        cancel = ControlPath.Parse(path);
        return this;
    }

    /// Controls matching <paramref name="path"/> never complete the capture.
    public RebindCapture Excluding(string path)
    {
        if (ControlPath.Parse(path) is { } pattern) excluded.Add(pattern);
        return this;
    }

    public void Cancel()
    {
        if (!IsWaiting) return;
        Finish();
        IsCancelled = true;
        Notify(Cancelled, "cancelled");
    }

    public void Dispose()
    {
        if (IsWaiting) Finish();
    }

    /// The input update that follows the start has begun: changes count from now on (a capture
    /// started by a press's own handler must not take that press).
    internal void Listen() => listening = true;

    /// A stored control changed: see the class summary.
    internal void Consider(DeviceControl changed)
    {
        if (!IsWaiting || !listening) return;
        if (cancel is not null && ControlPath.Matches(cancel, changed) && changed.IsPressed)
        {
            Cancel();
            return;
        }
        if (Schemes.Count > 0 && !Schemes.Any(s => s.Uses(changed.Device))) return;
        var best = Candidate(changed, null);
        foreach (var dependent in changed.Dependents) best = Candidate(dependent, best);
        if (best is null) return;

        Finish();
        IsCompleted = true;
        Control = best;
        Binding.OverridePath = best.BindingPath;
        Action.Map.Set.BindingsChanged();
        Notify(Completed, "completion");
    }

    private DeviceControl? Candidate(DeviceControl control, DeviceControl? best)
    {
        if (control.IsNoisy || !Fits(control) || control.Magnitude < DeviceControl.PressPoint) return best;
        foreach (var pattern in excluded)
            if (ControlPath.Matches(pattern, control)) return best;
        return best is null || control.Magnitude > best.Magnitude ? control : best;
    }

    private bool Fits(DeviceControl control) => Binding.Takes(control.Kind);

    private void Finish()
    {
        IsWaiting = false;
        Action.Map.Set.Hub.EndCapture(this);
    }

    private void Notify(Action<RebindCapture>? handlers, string what)
    {
        try
        {
            handlers?.Invoke(this);
        }
        catch (Exception e)
        {
            Log.Error($"rebinding '{Action.QualifiedName}' binding {Binding.IndexInAction}: {what} handler threw {e}");
        }
    }
}
