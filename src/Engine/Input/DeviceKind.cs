namespace Errata.Engine.Input;

/// The kinds of device the input hub knows. A control path names one by its layout,
/// "&lt;Keyboard&gt;", "&lt;Gamepad&gt;", ...; "&lt;Pointer&gt;" names the mouse and the touchscreen together.
public enum DeviceKind { Keyboard, Mouse, Gamepad, Touchscreen, Joystick }
