using System.Globalization;
using System.Numerics;
using Errata.Engine.Input;

namespace Errata.Desktop.Input;

/// The text form of recorded input. The first line gives the frame length every frame of the
/// recording lasted; then one line per device event, frames counted from 1, in the order the
/// events happened; the last line says how many frames were recorded:
///
///   frame-length 0.016666668
///   1 Keyboard connect Keyboard
///   1 Mouse connect Mouse
///   1 Mouse position 640,360
///   12 Keyboard space 1
///   15 Keyboard space 0
///   40 Gamepad1 connect Gamepad
///   41 Gamepad1 leftStick 0.5,-0.25
///   end 600
///
/// An event line is "FRAME DEVICE CONTROL VALUE": a control's value is a number, or "x,y" for
/// vector controls; "connect" and "disconnect" take the device kind as their value. Numbers use
/// '.' and round-trip exactly. Blank lines and lines starting with '#' are ignored.
public static class RecordingFormat
{
    public const string FrameLengthKey = "frame-length";
    public const string EndKey = "end";
    public const string ConnectControl = "connect";
    public const string DisconnectControl = "disconnect";

    public static string Header(float frameSeconds) => $"{FrameLengthKey} {Number(frameSeconds)}";

    public static string Line(long frame, in DeviceEvent deviceEvent) => deviceEvent.Kind switch
    {
        DeviceEventKind.Connect => $"{frame} {deviceEvent.Device.Name} {ConnectControl} {deviceEvent.Device.Kind}",
        DeviceEventKind.Disconnect => $"{frame} {deviceEvent.Device.Name} {DisconnectControl} {deviceEvent.Device.Kind}",
        _ => $"{frame} {deviceEvent.Device.Name} {deviceEvent.Control!.Path} {Value(deviceEvent.Control, deviceEvent.Value)}",
    };

    public static string End(long frames) => $"{EndKey} {frames}";

    public static string Value(DeviceControl control, Vector2 value) =>
        control.Kind == ControlKind.Vector2 ? $"{Number(value.X)},{Number(value.Y)}" : Number(value.X);

    public static string Number(float value) => value.ToString("R", CultureInfo.InvariantCulture);

    public static bool TryNumber(string text, out float value) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value);
}
