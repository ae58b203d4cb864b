using System.Numerics;
using Errata.Engine.Input;
using Microsoft.Xna.Framework.Input;

namespace Errata.Desktop.Input;

/// Turns one joystick slot's MonoGame state into joystick events: connected or disconnected when
/// that changed, then the stick (axes 0 and 1, y up), the trigger (button 0), buttons 1 to 14
/// (button2 to button15) and the first hat, each when it changed. Gamepads are read as gamepads,
/// not here.
internal sealed class JoystickReader(InputDevice joystick)
{
    private const int Buttons = 15;
    private readonly DeviceControl stick = joystick["stick"];
    private readonly DeviceControl[] buttons = Enumerable.Range(0, Buttons).Select(i => joystick[i == 0 ? "trigger" : $"button{i + 1}"]).ToArray();
    private readonly DeviceControl[] hat = new[] { "up", "down", "left", "right" }.Select(d => joystick[$"hat/{d}"]).ToArray();
    private readonly bool[] pressed = new bool[Buttons + 4];
    private Vector2 lastStick;
    private bool connected;

    /// Whether the index held a joystick at the last read.
    public bool Connected => connected;

    public void Read(bool isConnected, in JoystickState state, List<DeviceEvent> events)
    {
        if (isConnected != connected)
        {
            connected = isConnected;
            Array.Clear(pressed);
            lastStick = Vector2.Zero;
            events.Add(isConnected ? DeviceEvent.Connect(joystick) : DeviceEvent.Disconnect(joystick));
        }
        if (!connected) return;
        var axes = state.Axes;
        var at = new Vector2(Axis(axes, 0), -Axis(axes, 1));
        if (at != lastStick) events.Add(DeviceEvent.Change(stick, at));
        lastStick = at;
        for (var i = 0; i < Buttons; i++)
            Button(i, buttons[i], i < state.Buttons.Length && state.Buttons[i] == ButtonState.Pressed, events);
        var first = state.Hats.Length > 0 ? state.Hats[0] : default;
        Button(Buttons, hat[0], first.Up == ButtonState.Pressed, events);
        Button(Buttons + 1, hat[1], first.Down == ButtonState.Pressed, events);
        Button(Buttons + 2, hat[2], first.Left == ButtonState.Pressed, events);
        Button(Buttons + 3, hat[3], first.Right == ButtonState.Pressed, events);
    }

    private void Button(int index, DeviceControl control, bool down, List<DeviceEvent> events)
    {
        if (pressed[index] == down) return;
        pressed[index] = down;
        events.Add(DeviceEvent.Change(control, down ? 1 : 0));
    }

    private static float Axis(int[] axes, int index) => index < axes.Length ? Math.Clamp(axes[index] / 32767f, -1f, 1f) : 0f;
}
