using System.Numerics;

namespace Errata.Engine.Input;

/// What a phase handler receives: the action, the phase, the control that drove it (null when
/// the action was cancelled by disabling its map or losing its device) and the value at that
/// moment. Cancelled contexts read the value at rest.
public readonly struct PhaseContext
{
    private readonly Vector2 value;
    private readonly bool isVector;

    internal PhaseContext(MappedAction action, ActionPhase phase, DeviceControl? control, Vector2 value, bool isVector, double time)
    {
        Action = action;
        Phase = phase;
        Control = control;
        this.value = value;
        this.isVector = isVector;
        Time = time;
    }

    public MappedAction Action { get; }

    public ActionPhase Phase { get; }

    public DeviceControl? Control { get; }

    /// Unscaled seconds since the world started, at the frame the phase happened in.
    public double Time { get; }

    public Vector2 ReadVector2() => value;

    /// A scalar value, or the length of a vector one.
    public float ReadFloat() => isVector ? value.Length() : value.X;

    /// The value reaches <see cref="DeviceControl.PressPoint"/>.
    public bool ReadButton() => ReadFloat() >= DeviceControl.PressPoint;
}
