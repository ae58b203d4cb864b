namespace Errata.Engine.Input;

/// A named way of playing (keyboard and mouse, gamepad, touch, ...): the binding group its
/// bindings carry and the devices it needs, as layout paths ("&lt;Keyboard&gt;").
public sealed class ControlScheme
{
    public sealed record DeviceRequirement(string DevicePath, bool IsOptional, bool IsOr);

    internal ControlScheme(string name, string bindingGroup, IReadOnlyList<DeviceRequirement> devices)
    {
        Name = name;
        BindingGroup = bindingGroup;
        Devices = devices;
    }

    public string Name { get; }

    public string BindingGroup { get; }

    public IReadOnlyList<DeviceRequirement> Devices { get; }

    /// Whether a device is one of the kinds the scheme names.
    public bool Uses(InputDevice device)
    {
        foreach (var requirement in Devices)
            if (Names(requirement, device)) return true;
        return false;
    }

    /// Whether every required device is among <paramref name="devices"/>.
    public bool IsSatisfiedBy(IEnumerable<InputDevice> devices) =>
        Devices.Where(r => !r.IsOptional).All(r => devices.Any(d => Names(r, d)));

    private static bool Names(DeviceRequirement requirement, InputDevice device) =>
        ControlPath.LayoutOf(requirement.DevicePath) is { } layout && device.Answers(layout);

    public override string ToString() => Name;
}
