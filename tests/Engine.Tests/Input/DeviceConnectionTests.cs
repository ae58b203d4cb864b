/*
 * Connects and disconnects devices on a hub whose action map is already enabled and checks the
 * phases, values and names that result. Connections and control changes can both be queued on the
 * hub, and they take effect when the rig next runs a frame, through Step or Run. An empty script
 * adds no input and only runs that frame. The hub tells devices apart by name.
 */
using System.Numerics;
using Errata.Engine.Diagnostics;
using Errata.Engine.Input;

namespace Errata.Engine.Tests.Input;

/// Devices come and go mid-game: enabled maps pick them up (or let go of them) at once.
public class DeviceConnectionTests
{
    [Fact]
    public void A_gamepad_plugged_in_mid_game_drives_its_bindings_from_the_same_frame()
    {
        // The rig has a Gamepad object even so; it is just not connected.
        var rig = new InputRig(withGamepad: false);
        rig.Step(5);
        Assert.DoesNotContain(rig.Hub.Devices, d => d.Kind == DeviceKind.Gamepad);

        // The connection has to be queued ahead of the input, since events for a device that is
        // not connected are dropped.
        rig.Hub.Queue(DeviceEvent.Connect(rig.Gamepad));
        rig.Hub.Queue(rig.Gamepad, "leftStick", new Vector2(0, 1));
        rig.Hub.Queue(rig.Gamepad, "buttonSouth", 1);

        Assert.Equal(["1: Move Started (0, 1)", "1: Move Performed (0, 1)", "1: Jump Started (1, 0)", "1: Jump Performed (1, 0)"], rig.Run(""));
        Assert.Contains(rig.Gamepad, rig.Hub.Devices);
        Assert.Same(rig.Gamepad["leftStick"], rig["Move"].ActiveControl);
    }

    [Fact]
    public void Unplugging_cancels_what_the_device_drove_and_plugging_it_again_starts_at_rest()
    {
        var rig = new InputRig();
        Assert.Equal(["1: Move Started (0, 1)", "1: Move Performed (0, 1)"], rig.Run("pad:leftStick=0,1"));

        rig.Hub.Disconnect(rig.Gamepad);
        Assert.Equal(["1: Move Cancelled (0, 0)"], rig.Run(""));
        Assert.False(rig.Gamepad.IsConnected);
        // Disconnecting puts the stored values back to rest. Move checks initial state, so a stick
        // left at (0, 1) would start it again on reconnection.
        Assert.Equal(Vector2.Zero, rig.Gamepad["leftStick"].ReadVector2());

        // Connecting under a known name brings back the same device object, so references held to
        // it stay good.
        Assert.Same(rig.Gamepad, rig.Hub.Connect(DeviceKind.Gamepad, "Gamepad"));
        rig.Step();
        Assert.Equal(Vector2.Zero, rig["Move"].ReadVector2());
        Assert.Equal(["1: Move Started (1, 0)", "1: Move Performed (1, 0)"], rig.Run("pad:leftStick=1,0"));
    }

    [Fact]
    public void Events_for_a_device_that_is_not_connected_are_dropped()
    {
        var rig = new InputRig(withGamepad: false);
        Assert.Empty(rig.Run("pad:buttonSouth=1 | pad:leftStick=1,0"));
        // A dropped event does not reach the control's stored value either.
        Assert.Equal(Vector2.Zero, rig.Gamepad["leftStick"].ReadVector2());
    }

    [Fact]
    public void Devices_are_named_after_their_kind_and_a_name_connected_twice_is_refused()
    {
        // Capturing begins before the rig is made, so the single warning expected below must be
        // the only line logged from then on.
        using var log = Log.Capture();
        var rig = new InputRig();
        var second = rig.Hub.Connect(DeviceKind.Gamepad);
        // Create makes a device without asking the hub, which is how it can bear a name already in
        // use. The clash shows only when the queued connection is handled, and gives a warning,
        // not an exception.
        var impostor = InputDevice.Create(DeviceKind.Gamepad, "Gamepad");
        rig.Hub.Queue(DeviceEvent.Connect(impostor));
        rig.Step();

        Assert.Equal(["Keyboard", "Mouse", "Gamepad", "Gamepad2"], rig.Hub.Devices.Select(d => d.Name));
        Assert.Same(second, rig.Hub.FindDevice("Gamepad2"));
        Assert.False(impostor.IsConnected);
        Assert.Equal(["[Warning] input device 'Gamepad' is already connected; the second one is ignored"], log.Lines);
        // A direct Connect throws at once if the name belongs to a device of another kind.
        var wrongKind = Assert.Throws<ArgumentException>(() => rig.Hub.Connect(DeviceKind.Joystick, "Gamepad"));
        Assert.StartsWith("input device 'Gamepad' is a Gamepad, not a Joystick", wrongKind.Message);
    }

    /// <summary>
    /// A stick stores its vector and derives its directions, while a dpad stores four buttons and
    /// derives the vector. The message therefore points to the parent in one row and to the
    /// children in the other.
    /// </summary>
    [Theory]
    [InlineData("leftStick/up", "Gamepad/leftStick/up is read from other controls; change leftStick instead")]
    [InlineData("dpad", "Gamepad/dpad is read from other controls; change dpad/up or dpad/down or dpad/left or dpad/right instead")]
    public void Only_stored_controls_take_events(string path, string message)
    {
        var rig = new InputRig();
        // The refusal comes from Queue itself, before any frame runs.
        var refused = Assert.Throws<ArgumentException>(() => rig.Hub.Queue(rig.Gamepad, path, 1f));
        Assert.StartsWith(message, refused.Message);
        Assert.StartsWith("a Gamepad has no control 'nothing'", Assert.Throws<ArgumentException>(() => rig.Hub.Queue(rig.Gamepad, "nothing", 1f)).Message);
    }

    [Fact]
    public void The_on_screen_gamepad_feeds_gamepad_bindings_like_a_real_one()
    {
        var rig = new InputRig(withGamepad: false);
        // Reading the property is enough to have the device connected; no Connect call is needed
        // before its events count.
        var onScreen = rig.Hub.OnScreenGamepad;
        Assert.Same(onScreen, rig.Hub.OnScreenGamepad);
        rig.Hub.Queue(onScreen, "leftStick", new Vector2(-1, 0));
        rig.Hub.Queue(onScreen, "buttonSouth", 1);
        rig.Step();

        Assert.Equal(InputHub.OnScreenGamepadName, onScreen.Name);
        Assert.Equal(new Vector2(-1, 0), rig["Move"].ReadVector2());
        Assert.True(rig["Jump"].IsPressed);
    }
}
