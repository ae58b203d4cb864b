namespace Errata.Engine.Input;

/// Where a control's value comes from: set by events (<see cref="Stored"/>) or read from other
/// controls of the same device, so one stick is one stored value with its parts derived from it.
internal enum ControlSource
{
    Stored,
    /// The first input's x or y.
    PartX,
    PartY,
    /// The positive or negative half of the first input's y or x, as a button.
    PartUp,
    PartDown,
    PartLeft,
    PartRight,
    /// (right - left, up - down) of four button inputs in the order up, down, left, right.
    FourButtons,
    /// The first input's value, unchanged.
    Alias,
    /// The same-named control of the touchscreen's primary touch: input i is touch i's.
    PrimaryTouch,
}
