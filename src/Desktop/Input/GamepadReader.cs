/*
 * Compares a gamepad slot's latest state with the one kept from the previous read and appends an
 * event for each difference. The connection is settled first, because a change there resets the
 * state that the buttons, triggers and sticks are then compared with. LiveDevices gives each slot
 * its own reader, since the remembered state is only meaningful for one device.
 */
using Errata.Engine.Input;
using Microsoft.Xna.Framework.Input;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;

namespace Errata.Desktop.Input;

/// Turns one gamepad slot's MonoGame states into gamepad events: connected or disconnected when
/// that changed, then every button, trigger and stick that changed. Sticks are read without
/// MonoGame's dead zone; the engine applies its own.
internal sealed class GamepadReader(InputDevice gamepad)
{
    /// <summary>
    /// The index ties this table to the buttons array: entry i names the control that buttons[i]
    /// holds.
    /// </summary>
    private static readonly (Buttons Button, string Control)[] ButtonNames =
    [
        (Buttons.A, "buttonSouth"), (Buttons.B, "buttonEast"), (Buttons.X, "buttonWest"), (Buttons.Y, "buttonNorth"),
        (Buttons.LeftShoulder, "leftShoulder"), (Buttons.RightShoulder, "rightShoulder"), (Buttons.Start, "start"),
        (Buttons.Back, "select"), (Buttons.LeftStick, "leftStickPress"), (Buttons.RightStick, "rightStickPress"),
        (Buttons.DPadUp, "dpad/up"), (Buttons.DPadDown, "dpad/down"), (Buttons.DPadLeft, "dpad/left"), (Buttons.DPadRight, "dpad/right"),
    ];

    private readonly DeviceControl[] buttons = ButtonNames.Select(b => gamepad[b.Control]).ToArray();
    private readonly DeviceControl leftTrigger = gamepad["leftTrigger"], rightTrigger = gamepad["rightTrigger"];
    private readonly DeviceControl leftStick = gamepad["leftStick"], rightStick = gamepad["rightStick"];
    private GamePadState previous;
    private bool connected;

    public InputDevice Device => gamepad;

    /// Whether the slot held a gamepad at the last read.
    public bool Connected => connected;

    public void Read(bool isConnected, GamePadState current, List<DeviceEvent> events)
    {
        if (isConnected != connected)
        {
            connected = isConnected;
            // Comparing from an all-released state means a button already held at connection is
            // reported: with A down, the connect event is followed by buttonSouth 1.
            previous = default;
            events.Add(isConnected ? DeviceEvent.Connect(gamepad) : DeviceEvent.Disconnect(gamepad));
        }
        // A disconnect adds only its own event, with no releases for held buttons.
        if (!connected) return;
        for (var i = 0; i < buttons.Length; i++)
        {
            var down = current.IsButtonDown(ButtonNames[i].Button);
            if (down != previous.IsButtonDown(ButtonNames[i].Button)) events.Add(DeviceEvent.Change(buttons[i], down ? 1 : 0));
        }
        Scalar(leftTrigger, previous.Triggers.Left, current.Triggers.Left, events);
        Scalar(rightTrigger, previous.Triggers.Right, current.Triggers.Right, events);
        Stick(leftStick, previous.ThumbSticks.Left, current.ThumbSticks.Left, events);
        Stick(rightStick, previous.ThumbSticks.Right, current.ThumbSticks.Right, events);
        // Stored last, since every comparison above needs the old state.
        previous = current;
    }

    private static void Scalar(DeviceControl control, float before, float now, List<DeviceEvent> events)
    {
        // Exact comparison: a trigger held at 0.5 adds nothing, while a move to 0.51 adds one
        // event.
        if (before != now) events.Add(DeviceEvent.Change(control, now));
    }

    private static void Stick(DeviceControl control, XnaVector2 before, XnaVector2 now, List<DeviceEvent> events)
    {
        // A change on either axis sends both.
        if (before != now) events.Add(DeviceEvent.Change(control, new System.Numerics.Vector2(now.X, now.Y)));
    }
}
