using System.Numerics;

namespace Errata.Engine.Input;

/// One control of a connected device: a key, a button, a stick or a part of one, a touch's
/// position. Stored controls hold the value the last event set; derived controls (a stick's up
/// part, a d-pad's vector, the primary touch) read theirs from stored ones, so reading never
/// allocates and an event sets one stored value (plus the few its device derives from it, such as
/// a touch's phase). Sticks read through a radial dead
/// zone: lengths up to <see cref="StickDeadZoneMin"/> read 0, from <see cref="StickDeadZoneMax"/>
/// on 1, scaled linearly in between.
public sealed class DeviceControl
{
    public const float PressPoint = 0.5f;
    public const float ReleasePoint = 0.375f;
    public const float StickDeadZoneMin = 0.125f;
    public const float StickDeadZoneMax = 0.925f;

    private readonly ControlDefinition definition;
    private Vector2 stored;

    internal DeviceControl(InputDevice device, ControlDefinition definition)
    {
        Device = device;
        this.definition = definition;
    }

    public InputDevice Device { get; }

    /// The path inside the device: "w", "leftStick/up", "touch1/press".
    public string Path => definition.Path;

    public string Name => definition.Name;

    /// The text players see: "W", "Left Stick Up", "Button South".
    public string DisplayName => definition.DisplayName;

    public ControlKind Kind => definition.Kind;

    public IReadOnlyList<string> Usages => definition.UsageNames;

    /// The control this one is a part of ("leftStick" for "leftStick/up"), if any.
    public DeviceControl? Parent { get; internal set; }

    /// Changes without the player meaning to actuate it (positions, deltas, scroll).
    public bool IsNoisy => definition.Noisy;

    /// Set by events; false for parts read from other controls.
    public bool IsStored => definition.Source == ControlSource.Stored;

    internal bool PerFrame => definition.PerFrame;

    /// The control's path in a binding's form: "&lt;Gamepad&gt;/buttonSouth".
    public string BindingPath => $"<{Device.Layout.Name}>/{Path}";

    /// The controls this one reads from (see <see cref="ControlSource"/>).
    internal DeviceControl[] Inputs { get; set; } = [];

    /// The stored controls whose events can change this control's value.
    internal DeviceControl[] StoredSources { get; set; } = [];

    /// Derived controls reading (directly or not) from this one.
    internal DeviceControl[] Dependents { get; set; } = [];

    /// Actions to re-evaluate when this stored control changes; replaced whole when bindings change.
    internal MappedAction[] Monitors { get; set; } = [];

    /// The raw stored value (before the dead zone), for the device's own bookkeeping.
    internal Vector2 Stored => stored;

    /// Sets a stored value; false when it did not change.
    internal bool Store(Vector2 value)
    {
        if (stored == value) return false;
        stored = value;
        return true;
    }

    /// The current value; scalar controls use X.
    public Vector2 ReadVector2() => definition.Source switch
    {
        ControlSource.Stored => definition.Stick ? ApplyDeadZone(stored) : stored,
        ControlSource.PartX => new Vector2(Inputs[0].ReadVector2().X, 0),
        ControlSource.PartY => new Vector2(Inputs[0].ReadVector2().Y, 0),
        ControlSource.PartUp => new Vector2(MathF.Max(0, Inputs[0].ReadVector2().Y), 0),
        ControlSource.PartDown => new Vector2(MathF.Max(0, -Inputs[0].ReadVector2().Y), 0),
        ControlSource.PartLeft => new Vector2(MathF.Max(0, -Inputs[0].ReadVector2().X), 0),
        ControlSource.PartRight => new Vector2(MathF.Max(0, Inputs[0].ReadVector2().X), 0),
        ControlSource.FourButtons => new Vector2(
            Inputs[3].ReadVector2().X - Inputs[2].ReadVector2().X,
            Inputs[0].ReadVector2().X - Inputs[1].ReadVector2().X),
        ControlSource.Alias => Inputs[0].ReadVector2(),
        _ => Inputs[((TouchscreenDevice)Device).PrimaryTouchIndex].ReadVector2(),
    };

    /// The scalar value: X of a scalar control, the length of a vector one.
    public float ReadFloat() => Kind == ControlKind.Vector2 ? ReadVector2().Length() : ReadVector2().X;

    /// How far the control is actuated: the absolute scalar, or the vector's length.
    public float Magnitude => Kind == ControlKind.Vector2 ? ReadVector2().Length() : MathF.Abs(ReadVector2().X);

    public bool IsPressed => Magnitude >= PressPoint;

    public static Vector2 ApplyDeadZone(Vector2 raw)
    {
        var length = raw.Length();
        if (length <= StickDeadZoneMin) return Vector2.Zero;
        var scaled = Math.Min(1f, (length - StickDeadZoneMin) / (StickDeadZoneMax - StickDeadZoneMin));
        return raw * (scaled / length);
    }

    /// Whether this control carries a usage ("Submit", "Hatswitch").
    internal bool HasUsage(string usage)
    {
        foreach (var each in definition.UsageNames)
            if (string.Equals(each, usage, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }

    public override string ToString() => $"{Device.Name}/{Path}";
}
