using System.Numerics;
using Errata.Engine.Core;
using Errata.Engine.Diagnostics;

namespace Errata.Engine.Input;

/// A world's devices and the action sets reading them; reach it with
/// <c>world.Facility&lt;InputHub&gt;()</c>. Device events are queued (<see cref="Queue(in DeviceEvent)"/>,
/// <see cref="Connect"/>, <see cref="Disconnect"/>) and applied at the start of the next frame
/// (<see cref="World.FrameStart"/>), in this order:
///   1. per-frame controls (deltas, scroll, taps) fall back to zero
///   2. the host's <see cref="Feed"/> queues this frame's device events
///   3. actions whose map was enabled since the last update check their initial state
///   4. the queued events are applied one by one; after each, every action bound to the changed
///      controls is evaluated and its phases delivered, and a running <see cref="RebindCapture"/>
///      looks at the change
///   5. <see cref="Pointers"/> are brought up to date and <see cref="Updated"/> is raised (the UI
///      dispatches pointer events there)
/// Events queued during an update (by phase handlers) wait for the next frame. A device connected
/// or disconnected mid-game is picked up by every enabled map at once. Steady-state updates
/// allocate nothing.
public sealed class InputHub : IWorldFacility<InputHub>, IDisposable
{
    public const int MousePointerId = -1;
    public const string OnScreenGamepadName = "OnScreenGamepad";

    private readonly World world;
    private readonly List<InputDevice> devices = [];
    private readonly List<InputDevice> named = [];
    private readonly List<ActionSet> sets = [];
    private readonly List<DeviceControl> changed = [];
    private readonly List<MappedAction> initialChecks = [];
    private readonly ScreenPointer[] pointers = new ScreenPointer[1 + DeviceLayout.TouchCount];
    private List<DeviceEvent> pending = [], applying = [];
    private int pointerCount;
    private bool mouseWasDown;
    private InputDevice? onScreenGamepad;

    private InputHub(World world)
    {
        this.world = world;
        world.FrameStart += Update;
    }

    public static InputHub Create(World world) => new(world);

    public World World => world;

    /// The host's source of device events, asked once per frame; null feeds nothing.
    public IDeviceFeed? Feed { get; set; }

    /// Connected devices, in the order they were connected.
    public IReadOnlyList<InputDevice> Devices => devices;

    /// Unscaled seconds since the world started, as phase contexts report it.
    public double Time => world.Clock.UnscaledTime;

    /// The capture waiting for a control, if any.
    public RebindCapture? ActiveCapture { get; private set; }

    /// Raised at the end of each input update, after every phase.
    public event Action? Updated;

    /// Fingers touching any touchscreen now.
    public int TouchCount
    {
        get
        {
            var count = 0;
            foreach (var device in devices)
                if (device is TouchscreenDevice touchscreen) count += touchscreen.TouchCount;
            return count;
        }
    }

    /// The mouse and the fingers down (or lifted this frame) on the first touchscreen, as of this
    /// frame's update.
    public ReadOnlySpan<ScreenPointer> Pointers => pointers.AsSpan(0, pointerCount);

    /// A gamepad that on-screen widgets feed (its "leftStick" and "buttonSouth", through
    /// <see cref="Queue(InputDevice, string, Vector2)"/>), connected on first use. Bindings to
    /// "&lt;Gamepad&gt;/..." read it like any other gamepad.
    public InputDevice OnScreenGamepad => onScreenGamepad ??= Connect(DeviceKind.Gamepad, OnScreenGamepadName);

    /// A device made by <see cref="Connect"/> (connected now or not), by name.
    public InputDevice? FindDevice(string name)
    {
        foreach (var device in named)
            if (device.Name == name) return device;
        return null;
    }

    /// Queues a device's connection, making the device unless one of that name was made before
    /// (plugged in again). Without a name it is named after its kind, numbered from the second one
    /// on ("Gamepad", "Gamepad2").
    public InputDevice Connect(DeviceKind kind, string? name = null)
    {
        name ??= FreeName(kind.ToString());
        var device = FindDevice(name);
        if (device is null) named.Add(device = InputDevice.Create(kind, name));
        else if (device.Kind != kind) throw new ArgumentException($"input device '{name}' is a {device.Kind}, not a {kind}", nameof(name));
        Queue(DeviceEvent.Connect(device));
        return device;
    }

    public void Disconnect(InputDevice device) => Queue(DeviceEvent.Disconnect(device));

    /// The world has ended: its devices are let go with their controls at rest, so the host can
    /// connect the same devices to the next world's hub, and nothing of this world hears them.
    public void Dispose()
    {
        foreach (var device in devices)
        {
            device.Clear(changed);
            device.IsConnected = false;
            foreach (var control in device.Controls) control.Monitors = [];
        }
        changed.Clear();
        devices.Clear();
        pending.Clear();
        Feed = null;
    }

    public void Queue(in DeviceEvent deviceEvent)
    {
        if (deviceEvent.Kind == DeviceEventKind.Change)
        {
            var control = deviceEvent.Control ?? throw new ArgumentException("a change event names its control", nameof(deviceEvent));
            if (control.Device != deviceEvent.Device) throw new ArgumentException($"{control} is not a control of {deviceEvent.Device}", nameof(deviceEvent));
            if (!control.IsStored)
                throw new ArgumentException($"{control} is read from other controls; change {string.Join(" or ", control.StoredSources.Select(c => c.Path))} instead", nameof(deviceEvent));
        }
        pending.Add(deviceEvent);
    }

    public void Queue(InputDevice device, string controlPath, float value) => Queue(DeviceEvent.Change(device[controlPath], value));

    public void Queue(InputDevice device, string controlPath, Vector2 value) => Queue(DeviceEvent.Change(device[controlPath], value));

    private void Update()
    {
        foreach (var device in devices) device.BeginFrame(changed);
        ApplyChanges(considerCapture: false);
        ActiveCapture?.Listen();
        Feed?.FeedFrame(this);

        for (var i = 0; i < initialChecks.Count; i++) initialChecks[i].Evaluate();
        initialChecks.Clear();

        (pending, applying) = (applying, pending);
        foreach (var deviceEvent in applying) Apply(deviceEvent);
        applying.Clear();

        UpdatePointers();
        Updated?.Invoke();
    }

    private void Apply(in DeviceEvent deviceEvent)
    {
        var device = deviceEvent.Device;
        switch (deviceEvent.Kind)
        {
            case DeviceEventKind.Connect:
                Attach(device);
                return;
            case DeviceEventKind.Disconnect:
                if (!device.IsConnected) return;
                device.Clear(changed);
                ApplyChanges(considerCapture: false);
                device.IsConnected = false;
                devices.Remove(device);
                foreach (var control in device.Controls) control.Monitors = [];
                Rebuild();
                return;
            default:
                if (!device.IsConnected) return;
                device.Apply(deviceEvent.Control!, deviceEvent.Value, Time, changed);
                ApplyChanges(considerCapture: true);
                return;
        }
    }

    private void Attach(InputDevice device)
    {
        if (device.IsConnected) return;
        if (devices.Any(d => d.Name == device.Name))
        {
            Log.Warning($"input device '{device.Name}' is already connected; the second one is ignored");
            return;
        }
        device.IsConnected = true;
        devices.Add(device);
        Rebuild();
    }

    /// Evaluates the actions bound to each control that changed, then forgets the changes.
    private void ApplyChanges(bool considerCapture)
    {
        for (var i = 0; i < changed.Count; i++)
        {
            var control = changed[i];
            var monitors = control.Monitors;
            foreach (var action in monitors) action.Evaluate();
            if (considerCapture) ActiveCapture?.Consider(control);
        }
        changed.Clear();
    }

    internal void Attach(ActionSet set) => sets.Add(set);

    internal void Detach(ActionSet set)
    {
        sets.Remove(set);
        RebuildMonitors();
    }

    internal void MapEnabled(ActionMap map)
    {
        var inputs = map.Resolve(devices);
        for (var i = 0; i < map.Actions.Count; i++) map.Actions[i].Begin(inputs[i]);
        RebuildMonitors();
    }

    internal void MapDisabled(ActionMap map)
    {
        foreach (var action in map.Actions) action.End();
        initialChecks.RemoveAll(a => a.Map == map);
        RebuildMonitors();
    }

    internal void CheckInitialState(MappedAction action) => initialChecks.Add(action);

    /// Bindings, overrides, the mask or the devices changed: every enabled map resolves again,
    /// keeping what each input knew, and every action looks at its controls again (a lost device
    /// cancels what it drove).
    internal void BindingsChanged() => Rebuild();

    private void Rebuild()
    {
        var enabled = EnabledMaps().ToArray();
        foreach (var map in enabled)
        {
            var inputs = map.Resolve(devices);
            for (var i = 0; i < map.Actions.Count; i++)
            {
                var action = map.Actions[i];
                foreach (var input in inputs[i])
                {
                    var old = action.Inputs.FirstOrDefault(o => o.BindingIndex == input.BindingIndex && o.Control == input.Control);
                    if (old is not null) input.CarryOver(old, action.InitialStateCheck);
                    else input.Begin(action.InitialStateCheck);
                }
                action.Inputs = inputs[i];
            }
        }
        RebuildMonitors();
        foreach (var map in enabled)
            foreach (var action in map.Actions) action.Evaluate();
    }

    private void RebuildMonitors()
    {
        var monitors = new Dictionary<DeviceControl, List<MappedAction>>();
        foreach (var map in EnabledMaps())
            foreach (var action in map.Actions)
                foreach (var input in action.Inputs)
                {
                    var controls = input.Control is { } control ? [control] : input.Parts.Select(p => p.Control);
                    foreach (var source in controls.SelectMany(c => c.StoredSources))
                    {
                        if (!monitors.TryGetValue(source, out var list)) monitors[source] = list = [];
                        if (!list.Contains(action)) list.Add(action);
                    }
                }
        foreach (var device in devices)
            foreach (var control in device.Controls)
                control.Monitors = monitors.TryGetValue(control, out var list) ? [.. list] : [];
    }

    private IEnumerable<ActionMap> EnabledMaps() => sets.SelectMany(s => s.Maps).Where(m => m.Enabled);

    internal RebindCapture BeginCapture(RebindCapture capture)
    {
        ActiveCapture?.Cancel();
        ActiveCapture = capture;
        return capture;
    }

    internal void EndCapture(RebindCapture capture)
    {
        if (ActiveCapture == capture) ActiveCapture = null;
    }

    private void UpdatePointers()
    {
        pointerCount = 0;
        var mouseDone = false;
        var touchDone = false;
        foreach (var device in devices)
        {
            if (device.Kind == DeviceKind.Mouse && !mouseDone)
            {
                mouseDone = true;
                var down = device["leftButton"].IsPressed;
                pointers[pointerCount++] = new ScreenPointer(MousePointerId, true, device["position"].ReadVector2(),
                    device["delta"].ReadVector2(), down, down && !mouseWasDown, !down && mouseWasDown);
                mouseWasDown = down;
            }
            else if (device is TouchscreenDevice touchscreen && !touchDone)
            {
                touchDone = true;
                AddFingers(touchscreen);
            }
        }
        if (!mouseDone) mouseWasDown = false;
    }

    private void AddFingers(TouchscreenDevice touchscreen)
    {
        for (var i = 0; i < DeviceLayout.TouchCount; i++)
        {
            var finger = touchscreen.FingerAt(i);
            var phase = (TouchPhase)(int)finger.Phase.ReadFloat();
            var down = finger.Press.IsPressed;
            var wentUp = phase is TouchPhase.Ended or TouchPhase.Canceled;
            if (!down && !wentUp) continue;
            pointers[pointerCount++] = new ScreenPointer(i, false, finger.Position.ReadVector2(), finger.Delta.ReadVector2(),
                down, touchscreen.BeganThisFrame(i), wentUp);
        }
    }

    private string FreeName(string kind)
    {
        if (FindDevice(kind) is null) return kind;
        for (var n = 2; ; n++)
            if (FindDevice($"{kind}{n}") is null) return $"{kind}{n}";
    }
}
