using System.Numerics;

namespace Errata.Engine.Input;

public enum DeviceEventKind { Connect, Disconnect, Change }

/// One thing a device did: it was connected, disconnected, or one of its stored controls took a
/// new value (scalars in X). Hosts and tests queue these on the <see cref="InputHub"/>; a
/// recording is a list of them per frame.
public readonly record struct DeviceEvent(DeviceEventKind Kind, InputDevice Device, DeviceControl? Control, Vector2 Value)
{
    public static DeviceEvent Connect(InputDevice device) => new(DeviceEventKind.Connect, device, null, Vector2.Zero);

    public static DeviceEvent Disconnect(InputDevice device) => new(DeviceEventKind.Disconnect, device, null, Vector2.Zero);

    public static DeviceEvent Change(DeviceControl control, Vector2 value) => new(DeviceEventKind.Change, control.Device, control, value);

    public static DeviceEvent Change(DeviceControl control, float value) => Change(control, new Vector2(value, 0));
}
