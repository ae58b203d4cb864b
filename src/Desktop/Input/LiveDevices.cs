using Errata.Engine.Input;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using Microsoft.Xna.Framework.Input.Touch;

namespace Errata.Desktop.Input;

/// The machine's own devices, read from MonoGame once a frame: the keyboard and the mouse
/// (connected in the first frame), every gamepad slot and every joystick that is not a gamepad
/// (connected and disconnected as they come and go), and the touch panel where there is one.
/// Devices are named "Keyboard", "Mouse", "Touchscreen", "Gamepad1" to "Gamepad4" by slot and
/// "Joystick1", ... by index.
///
/// What is cheap is read every frame: the keyboard, the mouse, the touch panel and the gamepads and
/// joysticks that are connected (so a device unplugged is let go at once). Looking for devices
/// plugged in later, through every empty gamepad slot and every joystick index, is done every
/// <see cref="LookForNewDevicesEvery"/> frames (half a second at 60 frames a second), the first
/// frame included.
internal sealed class LiveDevices : IHostInputSource
{
    public const int LookForNewDevicesEvery = 30;

    private readonly GameWindow window;
    private readonly InputDevice keyboard = InputDevice.Create(DeviceKind.Keyboard, "Keyboard");
    private readonly InputDevice mouse = InputDevice.Create(DeviceKind.Mouse, "Mouse");
    private readonly KeyboardReader keys;
    private readonly MouseReader pointer;
    private readonly GamepadReader[] gamepads;
    private readonly List<JoystickReader> joysticks = [];
    private readonly TouchReader? touch;
    private readonly InputDevice? touchscreen;
    private JoystickState joystickState;
    private bool started;

    /// <paramref name="readGamepads"/> is false where gamepad support failed its start-up check.
    public LiveDevices(GameWindow window, bool readGamepads)
    {
        this.window = window;
        keys = new KeyboardReader(keyboard);
        pointer = new MouseReader(mouse);
        gamepads = readGamepads
            ? Enumerable.Range(0, GamePad.MaximumGamePadCount).Select(i => new GamepadReader(InputDevice.Create(DeviceKind.Gamepad, $"Gamepad{i + 1}"))).ToArray()
            : [];
        if (TouchPanel.GetCapabilities().IsConnected)
        {
            touchscreen = InputDevice.Create(DeviceKind.Touchscreen, "Touchscreen");
            touch = new TouchReader(touchscreen);
        }
    }

    public void Read(long frame, List<DeviceEvent> events)
    {
        if (!started)
        {
            started = true;
            events.Add(DeviceEvent.Connect(keyboard));
            events.Add(DeviceEvent.Connect(mouse));
            if (touchscreen is not null) events.Add(DeviceEvent.Connect(touchscreen));
        }
        var height = window.ClientBounds.Height;
        keys.Read(Keyboard.GetState(), events);
        var mouseState = Mouse.GetState(window);
        var place = SdlPointer.TryGetWindowPosition(out var x, out var y) ? new Point(x, y) : mouseState.Position;
        pointer.Read(mouseState, place, height, events);
        var lookForNew = frame % LookForNewDevicesEvery == 1;
        for (var i = 0; i < gamepads.Length; i++)
        {
            if (!lookForNew && !gamepads[i].Connected) continue;
            var state = GamePad.GetState(i, GamePadDeadZone.None);
            gamepads[i].Read(state.IsConnected, state, events);
        }
        ReadJoysticks(lookForNew, events);
        touch?.Read(TouchPanel.GetState(), height, events);
    }

    /// The joysticks connected, and with <paramref name="lookForNew"/> every other index too.
    private void ReadJoysticks(bool lookForNew, List<DeviceEvent> events)
    {
        if (!Joystick.IsSupported) return;
        for (var i = 0; i <= Joystick.LastConnectedIndex || i < joysticks.Count; i++)
        {
            if (!lookForNew && (i >= joysticks.Count || !joysticks[i].Connected)) continue;
            var capabilities = Joystick.GetCapabilities(i);
            var isJoystick = capabilities.IsConnected && !capabilities.IsGamepad;
            if (i >= joysticks.Count)
            {
                if (!isJoystick) continue;
                while (joysticks.Count <= i) joysticks.Add(new JoystickReader(InputDevice.Create(DeviceKind.Joystick, $"Joystick{joysticks.Count + 1}")));
            }
            if (isJoystick) Joystick.GetState(ref joystickState, i);
            joysticks[i].Read(isJoystick, joystickState, events);
        }
    }
}
