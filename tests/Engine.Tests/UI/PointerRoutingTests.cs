/*
 * Runs short pointer scripts against a board of overlapping widgets and compares the events their
 * recorders heard, in order. Board places the widgets, Run plays a script frame by frame and
 * returns the events of that run, and the table of routes pairs scripts with expected events. The
 * later tests use the same means for throwing handlers, for a widget deactivated under the pointer
 * and for the pointer state that handlers can read.
 */
using System.Numerics;
using Errata.Engine.Core;
using Errata.Engine.Diagnostics;
using Errata.Engine.Input;
using Errata.Engine.UI;

namespace Errata.Engine.Tests.UI;

/// Pointer events reach the right widgets: the top-most hit one or its nearest handling ancestor,
/// through canvas groups, per pointer, with enter/exit, press, drag, release and click in order.
public class PointerRoutingTests
{
    /// Widgets in screen pixels (the canvas is the 1280x720 reference screen at scale 1):
    ///   Back (0,0 200x200) under Front (100,100 200x200)
    ///   Under (300,0 150x150) beneath Pane, in a group that lets pointers through
    ///   Floor (500,0 150x150) beneath Hidden, in a group faded to alpha 0
    ///   Behind (700,0 150x150) beneath Inert, an image without handlers (as a disabled button is)
    ///   Panel (0,300 400x300) holding Child (50,350 100x100) holding Icon (75,375 50x50, no handlers)
    ///   Left (600,300 150x150) and Right (900,300 150x150) take drags
    ///   Sticky (1100,0 150x150) clears the press when pressed; Eager (1100,500 150x150) switches the
    ///   drag threshold off when pressed and takes drags
    private static UiRig Board()
    {
        // The order of creation matters: of two overlapping siblings the later one is on top, so
        // each covering widget is made after the one it covers.
        var rig = new UiRig();
        var canvas = rig.Canvas();
        rig.Record<Recorder>(rig.Widget(canvas, "Back", 0, 0, 200, 200));
        rig.Record<Recorder>(rig.Widget(canvas, "Front", 100, 100, 200, 200));
        rig.Record<Recorder>(rig.Widget(canvas, "Under", 300, 0, 150, 150));
        var glass = rig.Group(canvas, "Glass");
        // Set on the group and not on Pane, so Pane is passed over because of its ancestor, and
        // Under hears the events.
        glass.BlocksPointer = false;
        rig.Record<Recorder>(rig.Widget(glass.Entity, "Pane", 300, 0, 150, 150));
        rig.Record<Recorder>(rig.Widget(canvas, "Floor", 500, 0, 150, 150));
        var fade = rig.Group(canvas, "Fade");
        // Alpha affects only how Hidden looks. It still takes the pointer, so Floor must stay
        // silent.
        fade.Alpha = 0f;
        rig.Record<Recorder>(rig.Widget(fade.Entity, "Hidden", 500, 0, 150, 150));
        rig.Record<Recorder>(rig.Widget(canvas, "Behind", 700, 0, 150, 150));
        // Gets no recorder on purpose. It is hit first and neither it nor the canvas above it
        // handles anything, so the events end there and Behind hears none.
        rig.Widget(canvas, "Inert", 700, 0, 150, 150);
        var panel = rig.Widget(canvas, "Panel", 0, 300, 400, 300);
        rig.Record<Recorder>(panel);
        // Positions are relative to the parent: 50,50 inside Panel at 0,300 gives 50,350 on
        // screen.
        var child = rig.Widget(panel, "Child", 50, 50, 100, 100);
        rig.Record<Recorder>(child);
        // Lies under the point 100,400 used in the routes. Having no handlers, it passes its
        // events up to Child.
        rig.Widget(child, "Icon", 25, 25, 50, 50);
        rig.Record<DragRecorder>(rig.Widget(canvas, "Left", 600, 300, 150, 150));
        rig.Record<DragRecorder>(rig.Widget(canvas, "Right", 900, 300, 150, 150));
        // This switch makes the recorder clear the press in its down handler, which is why neither
        // an up nor a click follows.
        rig.Record<Recorder>(rig.Widget(canvas, "Sticky", 1100, 0, 150, 150)).CancelsClick = true;
        rig.Record<DragRecorder>(rig.Widget(canvas, "Eager", 1100, 500, 150, 150)).DragsAtOnce = true;
        return rig;
    }

    /// <summary>
    /// In a script, m is the mouse and t0, t1 and so on are fingers; = moves, + presses, - releases
    /// and m! unplugs the mouse. A bar ends a frame, and each event starts with the number of its
    /// frame, counted from 1. In the drag row the press is at 610: 615 is 5 pixels away and starts
    /// nothing, while 630 is 20 away and does. Within a frame a press is heard before the mouse's
    /// move, and a lifted finger also exits while the mouse stays over its widget.
    /// </summary>
    public static TheoryData<string, string, string[]> Routes => new()
    {
        {
            "the later of two overlapping widgets takes the pointer",
            "m=150,150 | m+ | m-",
            ["1: Front Enter", "1: Front Move", "2: Front Down", "3: Front Up", "3: Front Click"]
        },
        {
            "a canvas group that does not block lets the pointer reach what lies beneath",
            "m=350,50 | m+ | m-",
            ["1: Under Enter", "1: Under Move", "2: Under Down", "3: Under Up", "3: Under Click"]
        },
        {
            "a widget faded to nothing by its group still takes the pointer",
            "m=550,50 | m+ | m-",
            ["1: Hidden Enter", "1: Hidden Move", "2: Hidden Down", "3: Hidden Up", "3: Hidden Click"]
        },
        {
            "a widget without handlers, as a disabled button, stops the pointer",
            "m=750,50 | m+ | m-",
            []
        },
        {
            "what the hit widget does not handle goes to its nearest handling ancestor; enter goes to each entity under the pointer, outermost first",
            "m=100,400 | m+ | m-",
            ["1: Panel Enter", "1: Child Enter", "1: Child Move", "2: Child Down", "3: Child Up", "3: Child Click"]
        },
        {
            "moving onto a child enters only the child; leaving exits innermost first, then enters the next widget",
            "m=20,320 | m=100,400 | m=20,320 | m=100,400 | m=150,150",
            [
                "1: Panel Enter", "1: Panel Move", "2: Child Enter", "2: Child Move", "3: Child Exit", "3: Panel Move",
                "4: Child Enter", "4: Child Move", "5: Child Exit", "5: Panel Exit", "5: Front Enter", "5: Front Move",
            ]
        },
        {
            "a release away from the pressed widget goes to it as an up, without a click, and the widget under it gets nothing",
            "m=150,150 | m+ | m=50,50 | m-",
            ["1: Front Enter", "1: Front Move", "2: Front Down", "3: Front Exit", "3: Back Enter", "3: Back Move", "4: Front Up"]
        },
        {
            "coming back over the pressed widget before the release clicks it",
            "m=150,150 | m+ | m=50,50 | m=150,150 | m-",
            [
                "1: Front Enter", "1: Front Move", "2: Front Down", "3: Front Exit", "3: Back Enter", "3: Back Move",
                "4: Back Exit", "4: Front Enter", "4: Front Move", "5: Front Up", "5: Front Click",
            ]
        },
        {
            "a drag begins past the threshold, keeps its widget when it leaves it, and its release goes to it without a click",
            "m=610,310 | m+ | m=615,310 | m=630,310 | m=950,350 | m-",
            [
                "1: Left Enter", "1: Left Move", "2: Left Down", "3: Left Move", "4: Left Move", "4: Left BeginDrag", "4: Left Drag",
                "5: Left Exit", "5: Right Enter", "5: Right Move", "5: Left Drag", "6: Left Up", "6: Left EndDrag",
            ]
        },
        {
            "with the threshold switched off by the down handler a drag begins with the first movement",
            "m=1110,510 | m+ | m=1111,510 | m-",
            ["1: Eager Enter", "1: Eager Move", "2: Eager Down", "3: Eager Move", "3: Eager BeginDrag", "3: Eager Drag", "4: Eager Up", "4: Eager EndDrag"]
        },
        {
            "a down handler that clears the press cancels the up and the click",
            "m=1110,10 | m+ | m-",
            ["1: Sticky Enter", "1: Sticky Move", "2: Sticky Down"]
        },
        {
            "two fingers press two widgets at once and each releases its own",
            "t0=610,310 t0+ t1=910,310 t1+ | t0- | t1-",
            [
                "1: Left Enter", "1: Left Down", "1: Right Enter", "1: Right Down",
                "2: Left Up", "2: Left Click", "2: Left Exit", "3: Right Up", "3: Right Click", "3: Right Exit",
            ]
        },
        {
            "two fingers drag two widgets at once",
            "t0=610,310 t0+ t1=910,310 t1+ | t0=640,310 t1=940,310 | t0- t1-",
            [
                "1: Left Enter", "1: Left Down", "1: Right Enter", "1: Right Down",
                "2: Left Move", "2: Left BeginDrag", "2: Left Drag", "2: Right Move", "2: Right BeginDrag", "2: Right Drag",
                "3: Left Up", "3: Left EndDrag", "3: Left Exit", "3: Right Up", "3: Right EndDrag", "3: Right Exit",
            ]
        },
        {
            "a finger that touches and lifts within one frame taps",
            "t2=50,50 t2+ t2-",
            ["1: Back Enter", "1: Back Down", "1: Back Up", "1: Back Click", "1: Back Exit"]
        },
        {
            "the mouse stays over a widget after its release",
            "m=50,50 m+ | m- |",
            ["1: Back Enter", "1: Back Down", "1: Back Move", "2: Back Up", "2: Back Click"]
        },
        {
            "a mouse unplugged while pressed is released without a click and leaves",
            "m=50,50 m+ | m!",
            ["1: Back Enter", "1: Back Down", "1: Back Move", "2: Back Up", "2: Back Exit"]
        },
    };

    [Theory]
    [MemberData(nameof(Routes))]
    public void Pointers_reach_these_widgets(string rule, string script, string[] events)
    {
        // The rule only describes the row in the test results; the script and the events do the
        // checking.
        Assert.NotEmpty(rule);
        Assert.Equal(events, Board().Run(script));
    }

    /// <summary>
    /// Handles only the down event, so the enter and move events pass it by and exactly one error
    /// is expected.
    /// </summary>
    private sealed class Thrower : Component, IPointerDownTarget
    {
        public void PointerDown(PointerEvent pointer) => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void Every_handler_of_an_entity_runs_in_component_order_and_one_that_throws_is_logged()
    {
        var rig = new UiRig();
        var button = rig.Widget(rig.Canvas(), "Button", 0, 0, 100, 100);
        // Two recorders surround the thrower. If its exception ended the round, "second Down"
        // would be missing from the events.
        rig.Record<Recorder>(button).Label = "first";
        button.Add<Thrower>();
        rig.Record<Recorder>(button).Label = "second";
        // Captures the log before the run, so that the error can be counted as well as read.
        using var log = Log.Capture();

        var events = rig.Run("m=50,50 m+");

        Assert.Equal(["1: first Enter", "1: second Enter", "1: first Down", "1: second Down", "1: first Move", "1: second Move"], events);
        var error = Assert.Single(log.Entries);
        // Only the first line is compared, which names the component, the entity, the handler and
        // the exception.
        Assert.Equal("Thrower on 'Button': PointerDown threw System.InvalidOperationException: boom", error.Message.Split('\n')[0]);
    }

    [Fact]
    public void A_hovered_widget_that_is_deactivated_leaves_the_pointer_to_what_lies_beneath()
    {
        var rig = Board();
        var front = rig.World.FindEntity("Front")!;
        // Puts the pointer over Front. The events are dropped, since the check concerns only the
        // next run.
        rig.Run("m=150,150");
        front.SetActive(false);

        // Frames are counted from 1 again in each run, but the mouse stays at 150,150. Back
        // therefore gets an enter without a move, and Front, being inactive, gets no exit.
        Assert.Equal(["1: Back Enter", "1: Back Down", "2: Back Up", "2: Back Click"], rig.Run("m+ | m-"));
    }

    [Fact]
    public void The_pointer_state_is_shared_with_handlers_and_a_finger_is_forgotten_when_it_lifts()
    {
        var rig = Board();
        // The mouse presses Left and then moves 30 pixels, past the threshold, while finger 4
        // presses Right and stays where it is.
        rig.Run("m=610,310 m+ t4=910,310 t4+ | m=640,310");
        // Kept across the next run: the same object is read again after the release, so it has to
        // follow the pointer and not be a snapshot.
        var mouse = rig.Layer.FindPointer(InputHub.MousePointerId)!;
        var finger = rig.Layer.FindPointer(4)!;
        var left = rig.World.FindEntity("Left");
        var right = rig.World.FindEntity("Right");

        Assert.Equal((true, true, left, left, left), (mouse.IsDown, mouse.IsDragging, mouse.Pressed, mouse.Dragged, mouse.Hovered));
        // The press position stays where the button went down, while the delta is the movement of
        // the last frame, 640 - 610 = 30.
        Assert.Equal((new Vector2(610, 310), new Vector2(30, 0)), (mouse.PressPosition, mouse.Delta));
        Assert.Equal((false, true, right, right), (finger.IsMouse, finger.IsDown, finger.Pressed, finger.Hovered));

        rig.Run("m- t4-");
        // The release clears the press and the drag, but Left stays hovered because the mouse
        // still rests at 640,310, inside it.
        Assert.Equal((false, false, null, left), (mouse.IsDown, mouse.IsDragging, mouse.Pressed, mouse.Hovered));
        Assert.Null(rig.Layer.FindPointer(4));
    }
}
