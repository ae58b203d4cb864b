/*
 * Feeds scripted mouse, gamepad and touch states to the three readers and compares the events of
 * each frame as one line of text. Each test keeps a single reader for all its frames, since a
 * reader reports what differs from the frame before, and gives it a new list per frame, so an
 * unchanged frame reads as an empty string. The events are not sorted, so their order is checked
 * too.
 */
using System.Numerics;
using Errata.Desktop.Input;
using Errata.Engine.Input;
using Point = Microsoft.Xna.Framework.Point;
using Microsoft.Xna.Framework.Input;
using Microsoft.Xna.Framework.Input.Touch;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;

namespace Errata.Desktop.Tests.Input;

/// Mouse, gamepad and touch states become the events the hub takes.
public class PointerAndPadReaderTests
{
    /// <summary>
    /// A change is written as path=x,y, where y is 0 for a button or trigger; other kinds are
    /// written by name alone.
    /// </summary>
    private static string Describe(List<DeviceEvent> events) =>
        string.Join(" ", events.Select(e => e.Kind == DeviceEventKind.Change ? $"{e.Control!.Path}={e.Value.X},{e.Value.Y}" : $"{e.Kind}"));

    private static MouseState Mouse(int x, int y, int wheel = 0, bool left = false) =>
        new(x, y, wheel, left ? ButtonState.Pressed : ButtonState.Released, ButtonState.Released, ButtonState.Released, ButtonState.Released, ButtonState.Released);

    /// The place comes from the window's pointer events, not from the mouse state, which holds a
    /// stale place while a button is down (its last two frames: a drag the mouse state misses).
    [Fact]
    public void The_mouse_reports_positions_from_the_bottom_left_buttons_and_scroll()
    {
        var reader = new MouseReader(InputDevice.Create(DeviceKind.Mouse, "Mouse"));
        var seen = new List<string>();
        // The reported y is the window height less the pointer's y: 720 - 700 = 20. With the
        // height down to 600 and the pointer still at 690 it becomes -90, so a resize alone moves
        // the position and nothing is clamped. The wheel count is a running total and scroll is
        // its change: 0 to 240 gives 240, and staying at 240 gives no event.
        var frames = new[]
        {
            (Mouse(10, 700), new Point(10, 700), 720), (Mouse(10, 700), new Point(10, 700), 720),
            (Mouse(10, 700, left: true), new Point(10, 700), 720), (Mouse(15, 690, 240, true), new Point(15, 690), 720),
            (Mouse(15, 690, 240), new Point(15, 690), 600),
            (Mouse(15, 690, 240, true), new Point(15, 690), 600), (Mouse(15, 690, 240, true), new Point(95, 690), 600),
        };
        foreach (var (state, place, height) in frames)
        {
            var events = new List<DeviceEvent>();
            reader.Read(state, place, height, events);
            seen.Add(Describe(events));
        }
        Assert.Equal(["position=10,20", "", "leftButton=1,0", "position=15,30 scroll=0,240", "position=15,-90 leftButton=0,0", "leftButton=1,0", "position=95,-90"], seen);
    }

    [Fact]
    public void A_gamepad_slot_reports_its_connection_then_what_changed()
    {
        var pad = InputDevice.Create(DeviceKind.Gamepad, "Gamepad1");
        var reader = new GamepadReader(pad);
        var held = new GamePadState(new XnaVector2(0.5f, -0.25f), XnaVector2.Zero, 0.75f, 0f, new[] { Buttons.A, Buttons.DPadLeft });
        // The pad connects with inputs already held, so Connect must come first and the held
        // values follow in the same frame. It returns to rest before it is unplugged, which leaves
        // Disconnect alone in the last frame.
        var steps = new[] { (false, default(GamePadState)), (true, held), (true, held), (true, default), (false, default) };
        var seen = new List<string>();
        foreach (var (connected, state) in steps)
        {
            var events = new List<DeviceEvent>();
            reader.Read(connected, state, events);
            seen.Add(Describe(events));
        }
        Assert.Equal(
        [
            "",
            "Connect buttonSouth=1,0 dpad/left=1,0 leftTrigger=0.75,0 leftStick=0.5,-0.25",
            "",
            "buttonSouth=0,0 dpad/left=0,0 leftTrigger=0,0 leftStick=0,0",
            "Disconnect",
        ], seen);
    }

    [Fact]
    public void Fingers_take_the_first_free_slot_and_give_it_back_when_lifted()
    {
        var screen = InputDevice.Create(DeviceKind.Touchscreen, "Touchscreen");
        var reader = new TouchReader(screen);
        TouchLocation At(int id, TouchLocationState state, float x, float y) => new(id, state, new XnaVector2(x, y));
        // Slots do not follow finger ids: 7 takes touch0 and 9 takes touch1, and when 7 lifts, 9
        // stays where it is while the new finger 4 gets touch0. The last frame has no touches, so
        // both slots must release without a Released state.
        var frames = new[]
        {
            new[] { At(7, TouchLocationState.Pressed, 100, 700) },
            new[] { At(7, TouchLocationState.Moved, 110, 700), At(9, TouchLocationState.Pressed, 300, 400) },
            new[] { At(7, TouchLocationState.Released, 110, 700), At(9, TouchLocationState.Moved, 300, 400) },
            new[] { At(4, TouchLocationState.Pressed, 5, 5), At(9, TouchLocationState.Moved, 300, 400) },
            Array.Empty<TouchLocation>(),
        };
        var seen = new List<string>();
        foreach (var touches in frames)
        {
            var events = new List<DeviceEvent>();
            reader.Read(new TouchCollection(touches), 720, events);
            seen.Add(Describe(events));
        }
        Assert.Equal(
        [
            "touch0/position=100,20 touch0/press=1,0",
            "touch0/position=110,20 touch1/position=300,320 touch1/press=1,0",
            "touch0/press=0,0",
            "touch0/position=5,715 touch0/press=1,0",
            "touch0/press=0,0 touch1/press=0,0",
        ], seen);
    }
}
