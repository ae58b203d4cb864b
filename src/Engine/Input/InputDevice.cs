using System.Numerics;

namespace Errata.Engine.Input;

/// A keyboard, mouse, gamepad, touchscreen or joystick, built from its kind's layout. A device
/// is made detached (<see cref="Create"/>) and joins an <see cref="InputHub"/> through a connect
/// event; its values change only through the hub's events, applied at the start of a frame.
/// While disconnected every value reads 0.
public class InputDevice
{
    private readonly DeviceControl[] controls;
    private readonly Dictionary<string, DeviceControl> byPath = new(StringComparer.OrdinalIgnoreCase);

    internal InputDevice(DeviceKind kind, string name)
    {
        Kind = kind;
        Name = name;
        Layout = DeviceLayout.Of(kind);
        controls = Layout.Controls.Select(definition => new DeviceControl(this, definition)).ToArray();
        foreach (var control in controls) byPath.Add(control.Path, control);
        foreach (var control in controls)
        {
            var slash = control.Path.LastIndexOf('/');
            if (slash > 0) control.Parent = byPath[control.Path[..slash]];
            control.Inputs = Layout.Find(control.Path)!.InputPaths.Select(path => byPath[path]).ToArray();
        }
        foreach (var control in controls) control.StoredSources = StoredSourcesOf(control).Distinct().ToArray();
        foreach (var control in controls)
            control.Dependents = controls.Where(other => other != control && other.StoredSources.Contains(control)).ToArray();
    }

    /// A detached device; a hub picks it up from the connect event that names it.
    public static InputDevice Create(DeviceKind kind, string name) => kind switch
    {
        DeviceKind.Mouse => new MouseDevice(name),
        DeviceKind.Touchscreen => new TouchscreenDevice(name),
        _ => new InputDevice(kind, name),
    };

    /// Unique among a hub's devices: "Keyboard", "Gamepad1", "OnScreenGamepad".
    public string Name { get; }

    public DeviceKind Kind { get; }

    internal DeviceLayout Layout { get; }

    public bool IsConnected { get; internal set; }

    public IReadOnlyList<DeviceControl> Controls => controls;

    /// The control at a path inside the device ("w", "leftStick", "touch1/press"), or null.
    public DeviceControl? FindControl(string path) => byPath.GetValueOrDefault(path);

    public DeviceControl this[string path] =>
        FindControl(path) ?? throw new ArgumentException($"a {Kind} has no control '{path}'", nameof(path));

    /// Sets a stored control, adding every stored control that changed to <paramref name="changed"/>.
    internal virtual void Apply(DeviceControl control, Vector2 value, double time, List<DeviceControl> changed) =>
        Store(control, value, changed);

    /// Per-frame controls (deltas, scroll, taps) fall back to zero.
    internal virtual void BeginFrame(List<DeviceControl> changed)
    {
        foreach (var control in controls)
            if (control.PerFrame) Store(control, Vector2.Zero, changed);
    }

    /// Every stored value back to zero (the device was disconnected).
    internal virtual void Clear(List<DeviceControl> changed)
    {
        foreach (var control in controls)
            if (control.IsStored) Store(control, Vector2.Zero, changed);
    }

    internal static void Store(DeviceControl control, Vector2 value, List<DeviceControl> changed)
    {
        if (control.Store(value)) changed.Add(control);
    }

    /// Whether a path's "&lt;Name&gt;" part names this device's layout.
    internal bool Answers(string layoutName) => layoutName == "*" || Layout.Answers(layoutName);

    private static IEnumerable<DeviceControl> StoredSourcesOf(DeviceControl control) =>
        control.IsStored ? [control] : control.Inputs.SelectMany(StoredSourcesOf);

    public override string ToString() => Name;
}
