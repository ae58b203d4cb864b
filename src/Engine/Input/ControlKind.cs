namespace Errata.Engine.Input;

/// The shape of a control's value. Every value is held as a 2D vector: scalars use X only.
public enum ControlKind
{
    /// 0 to 1; pressed from <see cref="DeviceControl.PressPoint"/> up.
    Button,
    /// -1 to 1 (a stick's x or y).
    Axis,
    /// Sticks, d-pads, positions, deltas, scroll.
    Vector2,
    /// Whole numbers (a touch's phase).
    Integer,
}
