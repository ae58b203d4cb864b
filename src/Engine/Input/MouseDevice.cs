using System.Numerics;

namespace Errata.Engine.Input;

/// The mouse: its delta is not fed but follows from position events (the sum of this frame's
/// moves; the first position after connecting moves nothing), so a recording holds positions
/// only. Positions are in window pixels, origin at the bottom-left corner, y up.
internal sealed class MouseDevice : InputDevice
{
    private readonly DeviceControl position, delta;
    private bool positioned;

    public MouseDevice(string name) : base(DeviceKind.Mouse, name)
    {
        position = this["position"];
        delta = this["delta"];
    }

    internal override void Apply(DeviceControl control, Vector2 value, double time, List<DeviceControl> changed)
    {
        var moved = value - position.Stored;
        Store(control, value, changed);
        if (control != position) return;
        if (positioned) Store(delta, delta.Stored + moved, changed);
        positioned = true;
    }

    internal override void Clear(List<DeviceControl> changed)
    {
        positioned = false;
        base.Clear(changed);
    }
}
