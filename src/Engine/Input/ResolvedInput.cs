using System.Numerics;

namespace Errata.Engine.Input;

/// One source of an action's value while its map is enabled: a bound control, or a composite
/// with its parts' controls. A control that was already actuated when the map was enabled is
/// ignored (reads at rest) until its value changes, unless the action checks initial state.
internal sealed class ResolvedInput
{
    public ResolvedInput(int bindingIndex, DeviceControl? control, ResolvedPart[] parts)
    {
        BindingIndex = bindingIndex;
        Control = control;
        Parts = parts;
    }

    public int BindingIndex { get; }

    /// The bound control; null for a composite.
    public DeviceControl? Control { get; }

    public ResolvedPart[] Parts { get; }

    /// Ignored until the control's value differs from <see cref="Snapshot"/>.
    public bool Ignored;
    public Vector2 Snapshot;

    /// The value last delivered, for pass-through actions.
    public Vector2 Delivered;

    public bool IsVector => Control is null || Control.Kind == ControlKind.Vector2;

    /// The current value, its actuation and the control most responsible for it.
    public Vector2 Read(out float magnitude, out DeviceControl? driver)
    {
        if (Control is not null)
        {
            driver = Control;
            var value = Control.ReadVector2();
            if (Ignored && value != Snapshot) Ignored = false;
            if (Ignored)
            {
                magnitude = 0;
                return Vector2.Zero;
            }
            magnitude = Control.Magnitude;
            return value;
        }
        float up = 0, down = 0, left = 0, right = 0, strongest = 0;
        driver = null;
        foreach (var part in Parts)
        {
            var amount = part.Read();
            if (amount > strongest)
            {
                strongest = amount;
                driver = part.Control;
            }
            switch (part.Part)
            {
                case CompositePart.Up: up = MathF.Max(up, amount); break;
                case CompositePart.Down: down = MathF.Max(down, amount); break;
                case CompositePart.Left: left = MathF.Max(left, amount); break;
                default: right = MathF.Max(right, amount); break;
            }
        }
        var vector = new Vector2(right - left, up - down);
        var length = vector.Length();
        if (length > 1)
        {
            vector /= length;
            length = 1;
        }
        magnitude = length;
        return vector;
    }

    /// The same input for the same binding and control, in a fresh resolve: keeps what it knew;
    /// a composite's parts that are new begin as if their map had just been enabled.
    public void CarryOver(ResolvedInput old, bool checkInitialState)
    {
        Ignored = old.Ignored;
        Snapshot = old.Snapshot;
        Delivered = old.Delivered;
        foreach (var part in Parts)
        {
            var known = Array.Find(old.Parts, o => o.Control == part.Control && o.Part == part.Part);
            if (known is null) part.Begin(checkInitialState);
            else
            {
                part.Ignored = known.Ignored;
                part.Snapshot = known.Snapshot;
            }
        }
    }

    /// Freshly enabled: controls already actuated are ignored until they change (unless
    /// <paramref name="checkInitialState"/>), and pass-through delivery starts from the current value.
    public void Begin(bool checkInitialState)
    {
        if (Control is not null)
        {
            Snapshot = Control.ReadVector2();
            Ignored = !checkInitialState && Control.Magnitude > 0;
        }
        foreach (var part in Parts) part.Begin(checkInitialState);
        Delivered = Read(out var magnitude, out _);
        // An initial-state check delivers a value already there as a change.
        if (checkInitialState && magnitude > 0) Delivered = new Vector2(float.NaN);
    }
}

/// One part of a composite: a control and the direction it pushes.
internal sealed class ResolvedPart(DeviceControl control, CompositePart part)
{
    public DeviceControl Control { get; } = control;
    public CompositePart Part { get; } = part;
    public bool Ignored;
    public Vector2 Snapshot;

    public float Read()
    {
        var value = Control.ReadVector2();
        if (Ignored && value != Snapshot) Ignored = false;
        return Ignored ? 0 : Control.Magnitude;
    }

    public void Begin(bool checkInitialState)
    {
        Snapshot = Control.ReadVector2();
        Ignored = !checkInitialState && Control.Magnitude > 0;
    }
}
