/*
 * Drives the on-screen joystick and button by calling their pointer handlers directly and then
 * reads what arrived at the hub's on-screen gamepad. Because no pointer routing takes part, the
 * tests have to keep the hub's own view of the mouse in agreement: MouseHeldDown presses it there,
 * so that a control does not let go at the next step. Values reach the gamepad through the hub, so
 * a step comes between a handler call and each reading.
 */
using System.Numerics;
using Errata.Engine.Core;
using Errata.Engine.Diagnostics;
using Errata.Engine.Input;
using Errata.Engine.Tests.Core.Fixtures;
using Errata.Engine.UI;

namespace Errata.Engine.Tests.UI;

/// The on-screen joystick and button feed the input hub's on-screen gamepad, and let go by
/// themselves when the pointer holding them is no longer down.
public class OnScreenControlTests
{
    private readonly WidgetRig rig = new();

    /// <summary>
    /// Reads the live control each time. A value needed after a later step has to be copied into a
    /// local first, and the same goes for South.
    /// </summary>
    private Vector2 Stick => rig.Hub.OnScreenGamepad["leftStick"].Stored;

    private bool South => rig.Hub.OnScreenGamepad["buttonSouth"].IsPressed;

    /// A joystick under a canvas scaled 2, centred on screen (200, 100), with a handle resting at
    /// (5, 5) and a range of 60 reference units (120 pixels).
    private (OnScreenJoystick Joystick, RectTransform Handle) MakeJoystick()
    {
        // The scale of 2 separates screen pixels from reference units: the joystick's (100, 50)
        // lands at (200, 100) on screen, while the handle's position stays in unscaled units.
        var canvas = new Entity("Canvas");
        canvas.Transform.LocalScale = new Vector3(2, 2, 1);
        rig.Scene.Add(canvas);
        var joystick = WidgetRig.Make<OnScreenJoystick>("Stick", new Vector2(100, 50));
        var handle = WidgetRig.Make<RectTransform>("Handle", new Vector2(5, 5), new Vector2(30, 30));
        joystick.Handle = handle;
        rig.Enter(joystick, canvas);
        rig.Enter(handle, joystick.Entity);
        return (joystick, handle);
    }

    /// <summary>
    /// Returns the device so that a test can queue the release itself, without sending the control
    /// a PointerUp.
    /// </summary>
    private InputDevice MouseHeldDown()
    {
        var mouse = rig.Hub.Connect(DeviceKind.Mouse);
        rig.Hub.Queue(mouse, "leftButton", 1f);
        rig.Step();
        return mouse;
    }

    /// <summary>
    /// The value is the offset from (200, 100) divided by 120 pixels: (140, 130) gives -60/120 =
    /// -0.5 and 30/120 = 0.25. Offsets longer than the range are cut to length 1 with their
    /// direction kept, so 300/120 = 2.5 becomes 1, and (320, 220), which is (1, 1), becomes 0.70711
    /// on both axes.
    /// </summary>
    [Theory]
    [InlineData(200f, 100f, 0f, 0f)]
    [InlineData(260f, 100f, 0.5f, 0f)]
    [InlineData(140f, 130f, -0.5f, 0.25f)]
    [InlineData(200f, -20f, 0f, -1f)]
    [InlineData(500f, 100f, 1f, 0f)]
    [InlineData(320f, 220f, 0.70711f, 0.70711f)]
    public void A_drag_deflects_the_handle_and_feeds_the_offset_over_the_range(float x, float y, float valueX, float valueY)
    {
        var (joystick, handle) = MakeJoystick();
        MouseHeldDown();
        var press = WidgetRig.Pointer(200, 100);

        joystick.PointerDown(press);
        joystick.Drag(WidgetRig.Pointer(x, y));
        rig.Step();

        // The press itself turns the threshold off, so that even a small movement reaches the
        // stick.
        Assert.False(press.UseDragThreshold);
        Assert.Equal(valueX, Stick.X, 4);
        Assert.Equal(valueY, Stick.Y, 4);
        // The handle moves from its rest at 5 by the limited value times 60 units: a value of 0.5
        // puts it at 35, and a drag far outside stops at 65.
        Assert.Equal(5f + valueX * 60f, handle.AnchoredPosition.X, 2);
        Assert.Equal(5f + valueY * 60f, handle.AnchoredPosition.Y, 2);
        // Allows for float rounding when a diagonal offset is shortened.
        Assert.True(Stick.Length() <= 1f + 1e-6f);
    }

    [Fact]
    public void The_release_of_the_driving_pointer_centres_it_and_other_pointers_are_ignored()
    {
        var (joystick, handle) = MakeJoystick();
        MouseHeldDown();

        joystick.PointerDown(WidgetRig.Pointer(200, 100));
        // Pointer 2 arrives while the first one drives. If its drag to (200, 220) counted the
        // stick would read (0, 1), and if its release counted the joystick would no longer be
        // held.
        joystick.PointerDown(WidgetRig.Pointer(300, 100, id: 2));
        joystick.Drag(WidgetRig.Pointer(260, 100));
        joystick.Drag(WidgetRig.Pointer(200, 220, id: 2));
        joystick.PointerUp(WidgetRig.Pointer(200, 220, id: 2));
        rig.Step();
        // Copied now, because both values are back at rest after the release.
        var held = (joystick.IsHeld, Stick);
        joystick.PointerUp(WidgetRig.Pointer(260, 100));
        rig.Step();

        Assert.Equal((true, new Vector2(0.5f, 0f)), held);
        Assert.Equal((false, Vector2.Zero, new Vector2(5, 5)), (joystick.IsHeld, Stick, handle.AnchoredPosition));
    }

    [Theory]
    [InlineData("mouse released")]
    [InlineData("finger gone")]
    [InlineData("turned off")]
    public void It_lets_go_by_itself_when_the_driving_pointer_is_no_longer_down(string how)
    {
        var (joystick, handle) = MakeJoystick();
        var mouse = MouseHeldDown();
        // Finger 3 is never pressed in the hub while the mouse stays down, so letting go here
        // depends on the pointer that drives the joystick and not on just any held pointer.
        var id = how == "finger gone" ? 3 : InputHub.MousePointerId;

        joystick.PointerDown(WidgetRig.Pointer(200, 100, id));
        joystick.Drag(WidgetRig.Pointer(200, 160, id));
        if (how == "mouse released")
        {
            // Shows first that a step with the mouse still down keeps the hold; only then is the
            // release queued.
            rig.Step();
            Assert.True(joystick.IsHeld);
            rig.Hub.Queue(mouse, "leftButton", 0f);
        }
        if (how == "turned off") joystick.Enabled = false;
        // Two steps are allowed for the loss to be noticed and for the stick to read zero.
        rig.Step(2);

        Assert.Equal((false, Vector2.Zero, new Vector2(5, 5)), (joystick.IsHeld, Stick, handle.AnchoredPosition));
    }

    [Fact]
    public void An_on_screen_button_holds_its_control_while_pressed()
    {
        var button = rig.Enter(WidgetRig.Make<OnScreenButton>("Jump"));
        var mouse = MouseHeldDown();

        button.PointerDown(WidgetRig.Pointer(0, 0));
        // A second pointer on a held button does not take it over: its release below leaves the
        // control pressed.
        button.PointerDown(WidgetRig.Pointer(0, 0, id: 1));
        rig.Step();
        var pressed = South;
        button.PointerUp(WidgetRig.Pointer(0, 0, id: 1));
        rig.Step();
        var stillPressed = South;
        button.PointerUp(WidgetRig.Pointer(0, 0));
        rig.Step();
        var released = South;
        // Pressed once more, this time without a PointerUp, so that only the mouse release in the
        // hub can end the hold.
        button.PointerDown(WidgetRig.Pointer(0, 0));
        rig.Hub.Queue(mouse, "leftButton", 0f);
        rig.Step(2);

        Assert.Equal((true, true, false), (pressed, stillPressed, released));
        Assert.Equal((false, false), (button.IsHeld, South));
    }

    [Fact]
    public void A_control_path_that_names_no_control_of_its_kind_is_reported_once()
    {
        // The path names a control that exists but is a button, while the button's path below
        // names none. Both have to count as nothing to feed.
        var joystick = rig.Enter(WidgetRig.Make<OnScreenJoystick>("Stick").Also(j => j.ControlPath = "buttonSouth"));
        var button = rig.Enter(WidgetRig.Make<OnScreenButton>("Jump").Also(b => b.ControlPath = "nothing"));
        using var log = Log.Capture();

        // Two full rounds for each control, yet one warning each is expected, so the report must
        // not repeat with every press or drag.
        for (var i = 0; i < 2; i++)
        {
            joystick.PointerDown(WidgetRig.Pointer(0, 0));
            joystick.Drag(WidgetRig.Pointer(30, 0));
            joystick.PointerUp(WidgetRig.Pointer(30, 0));
            button.PointerDown(WidgetRig.Pointer(0, 0));
            button.PointerUp(WidgetRig.Pointer(0, 0));
        }
        rig.Step();

        Assert.Equal(
            [
                "[Warning] OnScreenJoystick on 'Stick': the on-screen gamepad has no stick control 'buttonSouth' to feed",
                "[Warning] OnScreenButton on 'Jump': the on-screen gamepad has no button control 'nothing' to feed",
            ],
            log.Lines);
        Assert.Equal(Vector2.Zero, Stick);
        // The joystick was given this button's path, so this also shows that its drag did not
        // press it.
        Assert.False(South);
    }
}
