/*
 * Covers what the mouse and touchscreen work out from raw positions and presses. Scripts only
 * queue position, press, button and scroll changes; deltas, taps, touch phases, the primary touch
 * and the pointer list must follow from those. The table compares phases of actions bound to such
 * controls, while the other tests read the touchscreen or the hub directly between runs. All of
 * them start from TouchRig, because the plain rig has no touchscreen and its scripts would fail on
 * "touch:" steps.
 */
using System.Numerics;
using Errata.Engine.Input;

namespace Errata.Engine.Tests.Input;

/// Mouse and touchscreen: derived deltas, the scroll's directions, touch phases, taps, the primary
/// touch, the touch count and the pointer list the UI reads.
public class PointerAndTouchTests
{
    /// <summary>
    /// Look is bound to the delta of any pointer, so the mouse and the primary touch both drive it.
    /// First is a pass-through and writes a line for each change of the first finger's position,
    /// while Second listens to the other finger's press alone.
    /// </summary>
    private const string TouchJson = """
        {
            "name": "Touch",
            "maps": [
                {
                    "name": "Play",
                    "actions": [
                        { "name": "Second", "type": "Button" },
                        { "name": "First", "type": "PassThrough", "expectedControlType": "Vector2" },
                        { "name": "Tap", "type": "Button" },
                        { "name": "Look", "type": "Value", "expectedControlType": "Vector2", "initialStateCheck": true },
                        { "name": "ScrollUp", "type": "Button" },
                        { "name": "ScrollDown", "type": "Button" }
                    ],
                    "bindings": [
                        { "path": "<Touchscreen>/touch1/press", "action": "Second" },
                        { "path": "<Touchscreen>/touch0/position", "action": "First" },
                        { "path": "<Touchscreen>/primaryTouch/tap", "action": "Tap" },
                        { "path": "<Pointer>/delta", "action": "Look" },
                        { "path": "<Mouse>/scroll/up", "action": "ScrollUp" },
                        { "path": "<Mouse>/scroll/down", "action": "ScrollDown" }
                    ]
                }
            ]
        }
        """;

    /// <summary>
    /// The touchscreen is connected after the map has been enabled, so these tests also rely on
    /// bindings picking up a device that arrives later. The frame after it keeps the connection out
    /// of the script's first frame.
    /// </summary>
    private static InputRig TouchRig()
    {
        var rig = new InputRig(TouchJson);
        rig.Hub.Connect(DeviceKind.Touchscreen);
        rig.Step();
        return rig;
    }

    /// <summary>
    /// A first position gives no delta: a finger put down at (50, 50) or a mouse first seen at
    /// (100, 100) leaves Look at rest. Later moves in one frame add up and each performs: 100 to
    /// 103 gives (3, 0), then 100 to 96 makes it (3, -4). A release 5 away from the start is a tap,
    /// one 30 away is not. Scroll falls back to rest between frames, so 120 followed by 240 cancels
    /// and starts ScrollUp again; each direction reports a positive amount. A closing "|" adds the
    /// idle frame in which one-frame values end.
    /// </summary>
    public static TheoryData<string, string, string[]> Sequences => new()
    {
        {
            "a second finger touching and lifting within one frame starts and ends its action; its tap is not the primary touch's",
            "touch:touch0/press=1 | touch:touch1/press=1 touch:touch1/press=0 |",
            ["2: Second Started (1, 0)", "2: Second Performed (1, 0)", "2: Second Cancelled (0, 0)"]
        },
        {
            "a quick release where the finger went down is a tap of the primary touch, for one frame",
            "touch:touch0/position=50,50 touch:touch0/press=1 | touch:touch0/position=55,50 | touch:touch0/press=0 |",
            [
                "1: First Performed (50, 50)",
                "2: First Performed (55, 50)", "2: Look Started (5, 0)", "2: Look Performed (5, 0)",
                "3: Look Cancelled (0, 0)", "3: Tap Started (1, 0)", "3: Tap Performed (1, 0)", "4: Tap Cancelled (0, 0)",
            ]
        },
        {
            "a release far from where the finger went down is no tap",
            "touch:touch0/press=1 | touch:touch0/position=30,0 | touch:touch0/press=0 |",
            ["2: First Performed (30, 0)", "2: Look Started (30, 0)", "2: Look Performed (30, 0)", "3: Look Cancelled (0, 0)"]
        },
        {
            "mouse moves add up to the pointer delta of their frame, which rests at the next",
            "mouse:position=100,100 | mouse:position=103,100 mouse:position=103,96 | ",
            ["2: Look Started (3, 0)", "2: Look Performed (3, 0)", "2: Look Performed (3, -4)", "3: Look Cancelled (0, 0)"]
        },
        {
            "a notch of the wheel presses its way's scroll part for its frame only; sideways scroll presses neither",
            "mouse:scroll=0,-120 | | mouse:scroll=0,120 | mouse:scroll=0,240 | mouse:scroll=120,0 |",
            [
                "1: ScrollDown Started (120, 0)", "1: ScrollDown Performed (120, 0)", "2: ScrollDown Cancelled (0, 0)",
                "3: ScrollUp Started (120, 0)", "3: ScrollUp Performed (120, 0)",
                "4: ScrollUp Cancelled (0, 0)", "4: ScrollUp Started (240, 0)", "4: ScrollUp Performed (240, 0)",
                "5: ScrollUp Cancelled (0, 0)",
            ]
        },
    };

    [Theory]
    [MemberData(nameof(Sequences))]
    public void Touch_and_mouse_input_delivers_these_phases(string rule, string script, string[] phases)
    {
        var rig = TouchRig();
        Assert.True(rule.Length > 0);
        // Order within a frame counts as well: Look's cancel comes before Tap's start in the frame
        // of the release.
        Assert.Equal(phases, rig.Run(script));
    }

    [Fact]
    public void A_press_held_past_the_tap_time_is_no_tap()
    {
        var rig = TouchRig();
        // The division is cut to whole frames and one is added. With the press frame in front, the
        // release comes frames + 1 steps after the press, which is past the limit whatever the
        // division cut off.
        var frames = (int)(TouchscreenDevice.TapSeconds / InputRig.FrameSeconds) + 1;
        var script = "touch:touch0/press=1 |" + string.Concat(Enumerable.Repeat(" |", frames)) + " touch:touch0/press=0 |";
        // Looks for Tap lines alone, so phases of other actions would not fail the test.
        Assert.DoesNotContain(rig.Run(script), p => p.Contains("Tap"));
    }

    [Fact]
    public void A_touch_goes_through_its_phases_frame_by_frame()
    {
        var rig = TouchRig();
        var phase = rig.Hub.FindDevice("Touchscreen")!["touch0/phase"];
        var seen = new List<TouchPhase>();
        // Each entry is a run of one frame, the empty ones included, so the phase is read once
        // after every frame. Began, Moved and Ended last a single frame: without new input the
        // next reads Stationary, or None after the lift.
        foreach (var frame in new[] { "touch:touch0/press=1", "", "touch:touch0/position=4,4", "", "touch:touch0/press=0", "" })
        {
            rig.Run(frame);
            // The control holds the phase as a number, so it is read as a float and cast back to
            // the enum.
            seen.Add((TouchPhase)(int)phase.ReadFloat());
        }
        Assert.Equal([TouchPhase.Began, TouchPhase.Stationary, TouchPhase.Moved, TouchPhase.Stationary, TouchPhase.Ended, TouchPhase.None], seen);
    }

    [Fact]
    public void The_primary_touch_is_the_first_finger_down_until_one_goes_down_alone()
    {
        var rig = TouchRig();
        var touchscreen = (TouchscreenDevice)rig.Hub.FindDevice("Touchscreen")!;
        var primary = touchscreen["primaryTouch/position"];

        // Both fingers end up down, but touch2 came a frame earlier and stays primary: index 2,
        // count 2, position (20, 0).
        rig.Run("touch:touch2/position=20,0 touch:touch2/press=1 | touch:touch5/position=50,0 touch:touch5/press=1");
        Assert.Equal((2, 2, new Vector2(20, 0)), (touchscreen.PrimaryTouchIndex, rig.Hub.TouchCount, primary.ReadVector2()));

        // Lifting the primary finger does not hand the role to touch5, which is still down: the
        // index stays 2 while the count drops to 1.
        rig.Run("touch:touch2/press=0");
        Assert.Equal((2, 1), (touchscreen.PrimaryTouchIndex, rig.Hub.TouchCount));

        // Once touch5 is up no finger is left, so touch7 goes down alone and becomes primary.
        rig.Run("touch:touch5/press=0 | touch:touch7/position=70,0 touch:touch7/press=1");
        Assert.Equal((7, 1, new Vector2(70, 0)), (touchscreen.PrimaryTouchIndex, rig.Hub.TouchCount, primary.ReadVector2()));
        // The touchscreen's own position follows the primary touch, not a fixed finger.
        Assert.Equal(new Vector2(70, 0), touchscreen["position"].ReadVector2());
    }

    [Fact]
    public void The_pointer_list_holds_the_mouse_and_every_finger_down_or_just_lifted()
    {
        var rig = TouchRig();
        // touch3 goes down and up within the frame. It must still be listed, with both WentDown
        // and WentUp set and IsDown false, or a reader that looks once per frame would miss the
        // press.
        rig.Run("mouse:position=10,20 mouse:leftButton=1 touch:touch0/position=1,1 touch:touch0/press=1 touch:touch3/press=1 touch:touch3/press=0");
        Assert.Equal(
        [
            new ScreenPointer(InputHub.MousePointerId, true, new Vector2(10, 20), Vector2.Zero, IsDown: true, WentDown: true, WentUp: false),
            new ScreenPointer(0, false, new Vector2(1, 1), Vector2.Zero, IsDown: true, WentDown: true, WentUp: false),
            new ScreenPointer(3, false, Vector2.Zero, Vector2.Zero, IsDown: false, WentDown: true, WentUp: true),
        ], rig.Hub.Pointers.ToArray());

        // The mouse moved from 10 to 15, hence the delta (5, 0), and its release shows as WentUp.
        // touch3 has left the list, and touch0 stays because it is still down, now without
        // WentDown.
        rig.Run("mouse:position=15,20 mouse:leftButton=0");
        Assert.Equal(
        [
            new ScreenPointer(InputHub.MousePointerId, true, new Vector2(15, 20), new Vector2(5, 0), IsDown: false, WentDown: false, WentUp: true),
            new ScreenPointer(0, false, new Vector2(1, 1), Vector2.Zero, IsDown: true, WentDown: false, WentUp: false),
        ], rig.Hub.Pointers.ToArray());
    }
}
