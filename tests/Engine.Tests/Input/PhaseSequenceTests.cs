/*
 * Pins down which phases each kind of action delivers, in what order and in which frame. Most
 * cases are rows of a table: a script goes through a new rig and the lines it writes must equal
 * the expected ones exactly, so an extra phase fails as surely as a missing one. The separate
 * tests cover what a table can't express: reading state after a disable, and handlers that disable
 * the map, throw or are removed.
 */
using Errata.Engine.Input;

namespace Errata.Engine.Tests.Input;


/// The phases actions deliver for scripted input, frame by frame (see <see cref="InputRig.Run"/>).
/// Move: Value Vector2 with initial-state check (left stick, WASD composite); Jump: Button
/// (space, south button); Aim: Value without initial-state check (right stick); Point:
/// PassThrough (pointer position).
public class PhaseSequenceTests
{
    /// <summary>
    /// Each row is a label, a script and the full list of phases. Stick values fit a linear dead
    /// zone from 0.125 to 0.925: 0.5 gives (0.5 - 0.125) / 0.8 = 0.46875, and 0.525 gives 0.5. A
    /// diagonal of two keys gives 1/√2, or 0.7071, on both axes. On the analog button, 0.4 writes
    /// nothing after 0.8 has performed but 0.2 cancels, so the release point lies between them,
    /// below the press point. A cancel reports (0, 0) even when the control still reads 0.2.
    /// </summary>
    public static TheoryData<string, string, string[]> Sequences => new()
    {
        {
            "a key press, hold and release",
            "kb:space=1 | | kb:space=0 | ",
            ["1: Jump Started (1, 0)", "1: Jump Performed (1, 0)", "3: Jump Cancelled (0, 0)"]
        },
        {
            "a press and release within one frame",
            "kb:space=1 kb:space=0",
            ["1: Jump Started (1, 0)", "1: Jump Performed (1, 0)", "1: Jump Cancelled (0, 0)"]
        },
        {
            "an analog button starts below the press point, performs at it and is cancelled below the release point",
            "pad:buttonSouth=0.3 | pad:buttonSouth=0 | pad:buttonSouth=0.3 | pad:buttonSouth=0.8 | pad:buttonSouth=0.4 | pad:buttonSouth=0.2",
            [
                "1: Jump Started (0.3, 0)", "2: Jump Cancelled (0, 0)",
                "3: Jump Started (0.3, 0)", "4: Jump Performed (0.8, 0)", "6: Jump Cancelled (0, 0)",
            ]
        },
        {
            "a second control on a held button performs nothing new; the action ends with the last one",
            "kb:space=1 | pad:buttonSouth=1 | kb:space=0 | pad:buttonSouth=0",
            ["1: Jump Started (1, 0)", "1: Jump Performed (1, 0)", "4: Jump Cancelled (0, 0)"]
        },
        {
            "two opposite composite keys cancel out",
            "kb:w=1 | kb:s=1 | kb:w=0 | kb:s=0",
            [
                "1: Move Started (0, 1)", "1: Move Performed (0, 1)", "2: Move Cancelled (0, 0)",
                "3: Move Started (0, -1)", "3: Move Performed (0, -1)", "4: Move Cancelled (0, 0)",
            ]
        },
        {
            "a composite diagonal is shortened to length 1",
            "kb:w=1 | kb:d=1",
            ["1: Move Started (0, 1)", "1: Move Performed (0, 1)", "2: Move Performed (0.7071, 0.7071)"]
        },
        {
            "a stick inside the dead zone reads at rest; outside it is scaled",
            "pad:leftStick=0.1,0 | pad:leftStick=0.5,0 | pad:leftStick=1,0 | pad:leftStick=0.05,0",
            ["2: Move Started (0.4688, 0)", "2: Move Performed (0.4688, 0)", "3: Move Performed (1, 0)", "4: Move Cancelled (0, 0)"]
        },
        {
            "the most actuated binding drives a value action",
            "pad:leftStick=0.5,0 | kb:w=1 | kb:w=0",
            [
                "1: Move Started (0.4688, 0)", "1: Move Performed (0.4688, 0)",
                "2: Move Performed (0, 1)", "3: Move Performed (0.4688, 0)",
            ]
        },
        {
            "disabling the map while a key is held cancels; nothing follows until enabled and pressed again",
            "kb:w=1 | disable | kb:w=0 | enable | kb:w=1",
            ["1: Move Started (0, 1)", "1: Move Performed (0, 1)", "2: Move Cancelled (0, 0)", "5: Move Started (0, 1)", "5: Move Performed (0, 1)"]
        },
        {
            "enabling with a key held: an initial-state check reports it",
            "disable | kb:w=1 | enable |",
            ["3: Move Started (0, 1)", "3: Move Performed (0, 1)"]
        },
        {
            "enabling with a key held: without the check it counts once pressed again",
            "disable | kb:space=1 | enable | kb:space=0 | kb:space=1",
            ["5: Jump Started (1, 0)", "5: Jump Performed (1, 0)"]
        },
        {
            "enabling with a stick held: without the check it counts once it moves",
            "disable | pad:rightStick=1,0 | enable | | pad:rightStick=0.525,0",
            ["5: Aim Started (0.5, 0)", "5: Aim Performed (0.5, 0)"]
        },
        {
            "a pass-through action performs on every change, to rest included",
            "mouse:position=10,20 | mouse:position=10,20 | mouse:position=0,0",
            ["1: Point Performed (10, 20)", "3: Point Performed (0, 0)"]
        },
        {
            "a binding to a device that is never there never fires; the others still do",
            "pad:buttonSouth=1 | pad:buttonSouth=0",
            ["1: Jump Started (1, 0)", "1: Jump Performed (1, 0)", "2: Jump Cancelled (0, 0)"]
        },
    };

    [Theory]
    [MemberData(nameof(Sequences))]
    public void Scripted_input_delivers_these_phases(string rule, string script, string[] phases)
    {
        // A new rig per row, so no held key or enabled state passes from one row to the next.
        var rig = new InputRig();
        // The label only tells the rows apart in the test output; it has no part in the
        // comparison.
        Assert.True(rule.Length > 0);
        Assert.Equal(phases, rig.Run(script));
    }

    [Fact]
    public void A_disabled_map_reads_every_action_at_rest()
    {
        var rig = new InputRig();
        // Leaves W, space and the pointer away from rest, so the zeros checked after the disable
        // can't be left over from an idle rig.
        rig.Run("kb:w=1 kb:space=1 mouse:position=5,5");
        Assert.Equal(new(0, 1), rig["Move"].ReadVector2());
        Assert.True(rig["Jump"].IsPressed);

        rig.Map.Disable();

        Assert.All(rig.Map.Actions, a =>
        {
            Assert.Equal(ActionPhase.Disabled, a.Phase);
            Assert.Equal(System.Numerics.Vector2.Zero, a.ReadVector2());
            Assert.Null(a.ActiveControl);
        });
        // Releasing W and pressing D on a disabled map writes nothing, and Move still reads zero
        // although D is now down.
        Assert.Empty(rig.Run("kb:w=0 kb:d=1"));
        Assert.Equal(System.Numerics.Vector2.Zero, rig["Move"].ReadVector2());
    }

    [Fact]
    public void A_handler_that_disables_the_map_on_started_gets_no_performed()
    {
        var rig = new InputRig();
        // The rig's own Started handler was attached first, so "Started" is written before this
        // one disables the map. Disabling cancels the action in the same frame, and the Performed
        // that the press would have brought is dropped.
        rig["Jump"].Started += _ => rig.Map.Disable();

        Assert.Equal(["1: Jump Started (1, 0)", "1: Jump Cancelled (0, 0)"], rig.Run("kb:space=1"));
    }

    [Fact]
    public void A_throwing_handler_is_logged_and_the_others_still_run()
    {
        // Opened before the rig, so the single line expected below also shows that setting up and
        // running it logged nothing else.
        using var log = Errata.Engine.Diagnostics.Log.Capture();
        var rig = new InputRig();
        // Attached before the counting handler, so the count of 1 shows that the rest of the list
        // is still called after a throw.
        rig["Jump"].Performed += _ => throw new InvalidOperationException("boom");
        var after = 0;
        rig["Jump"].Performed += _ => after++;

        rig.Run("kb:space=1");

        Assert.Equal(1, after);
        // One throw gives one line, which names the action as map/action and gives the phase and
        // the exception.
        var line = Assert.Single(log.Lines);
        Assert.StartsWith("[Error] input action 'Play/Jump' Performed handler threw System.InvalidOperationException: boom", line);
    }

    [Fact]
    public void Handlers_removed_are_no_longer_called_and_removing_an_absent_one_does_nothing()
    {
        var rig = new InputRig();
        var calls = new List<string>();
        Action<PhaseContext> first = _ => calls.Add("first");
        Action<PhaseContext> second = _ => calls.Add("second");
        var jump = rig["Jump"];
        jump.Performed += first;
        jump.Performed += second;
        // The same delegate is added twice on purpose. Removing it once takes off the last of the
        // two, which leaves first, second; taking off the earlier one would have left second,
        // first.
        jump.Performed += first;
        jump.Performed -= first;
        // This lambda is a new delegate that equals none in the list, so nothing is removed and
        // nothing is thrown.
        jump.Performed -= (_ => calls.Add("never added"));

        rig.Run("kb:space=1");

        Assert.Equal(["first", "second"], calls);
    }
}
