/*
 * Checks when a call scheduled by method name runs, is refused, is cancelled or is dropped. Most
 * tests take a world with one caller component from a shared helper, schedule one of its methods,
 * step the world and read the journal that the caller's hooks and methods write to. The caller can
 * also schedule from inside a chosen hook or from another delayed call, which lets the tests pin
 * down the pass in which the call lands. The journal also collects hooks from before the part
 * under test, so tests empty it or filter it before comparing.
 */
using Errata.Engine.Core;
using Errata.Engine.Diagnostics;
using Errata.Engine.Tests.Core.Fixtures;

namespace Errata.Engine.Tests.Core;

/// Delayed calls: a public parameterless method called by name after game time, never inside the
/// call that scheduled it.
public class DelayedCallTests
{
    /// <summary>
    /// Supplies the methods that the tests name in CallLater: some can be called, one throws, and
    /// others are refused for a return value, an argument or being private.
    /// </summary>
    public sealed class Caller : LoopRecorder
    {
        /// <summary>
        /// Name of the hook in which to schedule Ring. It works once, since the handler set in the
        /// constructor clears it.
        /// </summary>
        public string ScheduleIn = "";
        public float Delay;

        public void Ring() => Journal?.Add($"{Label}:{nameof(Ring)}");

        /// <summary>
        /// Schedules Ring from inside a delayed call, to show that the running pass does not pick
        /// up what it has just been given.
        /// </summary>
        public void Relay()
        {
            Journal?.Add($"{Label}:{nameof(Relay)}");
            Schedule();
        }

        public void Boom() => throw new InvalidOperationException("boom");

        public int Value() => 1;

        public void WithArgument(int value) => Journal?.Add($"{value}");

        private void Hidden() => Journal?.Add(nameof(Hidden));

        /// <summary>
        /// The marker is written after CallLater returns. Had Ring run inside that call, its line
        /// would come before "| scheduled".
        /// </summary>
        public void Schedule()
        {
            CallLater(nameof(Ring), Delay);
            Journal?.Add("| scheduled");
        }

        public Caller()
        {
            When = hook =>
            {
                if (hook != ScheduleIn) return;
                // Cleared before scheduling, so the same hook in later frames adds no further
                // call.
                ScheduleIn = "";
                Schedule();
            };
        }
    }

    /// <summary>
    /// Journal and label are set before the caller enters the scene, so its hooks can be recorded
    /// from the start. The entity's name "caller" is part of the log messages the tests expect.
    /// </summary>
    private static (World World, Caller Caller, Journal Journal) WorldWithCaller()
    {
        var (world, scene) = Tree.NewWorld();
        var journal = new Journal();
        var caller = new Caller { Journal = journal, Label = "c" };
        scene.Add(Tree.Of("caller", caller, new Recorder()));
        return (world, caller, journal);
    }

    /// Frame 1 has run; the call is scheduled with delay 0 during frame 2 (or between frames 1 and 2).
    public static TheoryData<string, string, string[]> ZeroDelay => new()
    {
        {
            "from a frame hook: not inside the call nor in that frame; in the next frame's routine pass",
            nameof(Hook.EveryFrame),
            [
                "| frame 2", "c:EveryPhysicsStep", "c:EveryFrame", "| scheduled", "c:AfterEveryFrame",
                "| frame 3", "c:EveryPhysicsStep", "c:EveryFrame", "c:Ring", "c:AfterEveryFrame",
            ]
        },
        {
            "from a physics step: in the next frame, not in the routine pass of the same frame",
            nameof(Hook.EveryPhysicsStep),
            [
                "| frame 2", "c:EveryPhysicsStep", "| scheduled", "c:EveryFrame", "c:AfterEveryFrame",
                "| frame 3", "c:EveryPhysicsStep", "c:EveryFrame", "c:Ring", "c:AfterEveryFrame",
            ]
        },
        {
            "from a delayed call: in the next frame's routine pass, not in the pass running it",
            "relay",
            [
                "| frame 2", "c:EveryPhysicsStep", "c:EveryFrame", "c:Relay", "| scheduled", "c:AfterEveryFrame",
                "| frame 3", "c:EveryPhysicsStep", "c:EveryFrame", "c:Ring", "c:AfterEveryFrame",
            ]
        },
        {
            "from outside a frame: in the routine pass of the frame that follows",
            "between frames",
            [
                "| scheduled",
                "| frame 2", "c:EveryPhysicsStep", "c:EveryFrame", "c:Ring", "c:AfterEveryFrame",
                "| frame 3", "c:EveryPhysicsStep", "c:EveryFrame", "c:AfterEveryFrame",
            ]
        },
    };

    [Theory]
    [MemberData(nameof(ZeroDelay))]
    public void A_call_with_no_delay(string rule, string scheduleIn, string[] expected)
    {
        _ = rule;
        var (world, caller, journal) = WorldWithCaller();
        // Frame 1 is run and its lines thrown away, so the expected journal can begin with frame
        // 2.
        world.Step(0.02f);
        journal.Take();

        // "relay" and "between frames" act here, ahead of frame 2, while a hook name only arms the
        // caller. The relayed row takes two passes: Relay runs in frame 2 and schedules Ring,
        // which runs in frame 3.
        if (scheduleIn == "relay") caller.CallLater(nameof(Caller.Relay), 0);
        else if (scheduleIn == "between frames") caller.Schedule();
        else caller.ScheduleIn = scheduleIn;
        journal.Add("| frame 2");
        world.Step(0.02f);
        journal.Add("| frame 3");
        world.Step(0.02f);

        Assert.Equal(expected, journal);
    }

    /// Scheduled in frame 1's frame hooks; the frame whose routine pass runs it.
    [Theory]
    [InlineData("half a second at 0.1 s frames: five frames later", 0.5f, 0.1f, 6)]
    [InlineData("less than a frame: the next frame", 0.05f, 0.1f, 2)]
    [InlineData("one second at 0.05 s frames: twenty frames later", 1f, 0.05f, 21)]
    [InlineData("a negative delay counts as none", -1f, 0.1f, 2)]
    public void A_call_after_seconds_of_game_time(string rule, float delay, float frame, long expectedFrame)
    {
        _ = rule;
        var (world, caller, _) = WorldWithCaller();
        var ranIn = new List<long>();
        caller.Delay = delay;
        // The delay starts in frame 1's frame hook, not before the first step. Half a second at
        // 0.1 s therefore needs five more frames and ends in frame 6.
        caller.ScheduleIn = nameof(Hook.EveryFrame);
        // With no journal Ring leaves no trace, so the handler below detects the run by the call
        // no longer being pending.
        caller.Journal = null;
        // Looks in the after-frame hook because that follows the routine pass in which calls run.
        // The count check keeps only the first frame where the call is gone; without it, later
        // frames would be added too. For a 0.05 s delay at 0.1 s frames the call is still pending
        // at the end of frame 1 and gone in frame 2, giving 2.
        caller.When += hook => { if (hook == nameof(Hook.AfterEveryFrame) && !caller.IsCallPending(nameof(Caller.Ring)) && ranIn.Count == 0 && world.Clock.FrameCount > 1) ranIn.Add(world.Clock.FrameCount); };

        // Forty frames go well past the latest expected one, 21, so a late call fails by its
        // number.
        for (var i = 0; i < 40; i++) world.Step(frame);

        Assert.Equal([expectedFrame], ranIn);
        Assert.Equal(0, world.DelayedCalls.Count);
    }

    [Theory]
    [InlineData("Nope")]
    [InlineData(nameof(Caller.WithArgument))]
    [InlineData("Hidden")]
    [InlineData(nameof(Caller.Value))]
    public void A_name_that_is_not_a_public_parameterless_void_method_is_refused_with_a_warning(string name)
    {
        var (world, caller, journal) = WorldWithCaller();
        journal.Take();
        using var log = Log.Capture();

        caller.CallLater(name, 0);
        // A step follows so that a call wrongly accepted would have the chance to run.
        world.Step(0.1f);

        Assert.Equal([$"[Warning] Caller on 'caller': has no public parameterless method '{name}' to call later"], log.Lines);
        Assert.False(caller.IsCallPending(name));
        Assert.Equal(0, world.DelayedCalls.Count);
        // WithArgument and Hidden write lines without the "c:" label, so this check would catch
        // either of them running.
        Assert.DoesNotContain(journal, l => !l.StartsWith("c:", StringComparison.Ordinal));
    }

    [Fact]
    public void Cancelling_drops_the_pending_calls_of_that_name_only()
    {
        var (world, caller, journal) = WorldWithCaller();
        // Two calls of Ring are pending at once, and one cancel must drop both. None of the three
        // is due after the first 0.1 s step.
        caller.CallLater(nameof(Caller.Ring), 0.15f);
        caller.CallLater(nameof(Caller.Ring), 0.25f);
        caller.CallLater(nameof(Caller.Relay), 0.15f);
        world.Step(0.1f);
        journal.Take();

        Assert.True(caller.IsCallPending(nameof(Caller.Ring)));
        caller.CancelCall(nameof(Caller.Ring));
        Assert.False(caller.IsCallPending(nameof(Caller.Ring)));
        Assert.True(caller.IsCallPending(nameof(Caller.Relay)));
        for (var i = 0; i < 5; i++) world.Step(0.1f);

        // Relay comes due at 0.2 s and schedules a new Ring without delay, which runs a frame
        // later. The single Ring line is that one: cancelling affects calls already pending, not
        // later ones of the same name.
        Assert.Equal(["c:Relay", "| scheduled", "c:Ring"], journal.Where(l => !l.Contains("Every", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_call_cancelled_by_an_earlier_call_of_the_same_pass_does_not_run()
    {
        var (world, caller, journal) = WorldWithCaller();
        var canceller = caller.Entity.Add<Canceller>();
        canceller.Target = caller;
        world.Step(0.1f);
        // The order of scheduling matters: the three are due in the same pass, and the canceller
        // has to run before Ring.
        canceller.CallLater(nameof(Canceller.CancelRing), 0);
        caller.CallLater(nameof(Caller.Ring), 0);
        caller.CallLater(nameof(Caller.Relay), 0);
        journal.Take();

        world.Step(0.1f);

        // "pending: True" shows that Ring was still waiting when the pass had already begun.
        // Relay, scheduled after it, still runs.
        Assert.Equal(["pending: True", "c:Relay", "| scheduled"], journal.Where(l => !l.Contains("Every", StringComparison.Ordinal)));
        Assert.False(caller.IsCallPending(nameof(Caller.Relay)));
        // This pending Ring is the new one scheduled by Relay, not the cancelled one.
        Assert.True(caller.IsCallPending(nameof(Caller.Ring)));
    }

    /// <summary>
    /// Target must be set before CancelRing runs, and the target must have a journal, as both are
    /// used without a null check.
    /// </summary>
    public sealed class Canceller : Component
    {
        public Caller? Target;

        public void CancelRing()
        {
            Target!.Journal!.Add($"pending: {Target.IsCallPending(nameof(Caller.Ring))}");
            Target.CancelCall(nameof(Caller.Ring));
        }
    }

    /// <summary>
    /// Each row changes the owner while its call is pending and says whether Ring must still run.
    /// </summary>
    public static TheoryData<string, Action<World, Caller>, bool> Owners => new()
    {
        { "owner destroyed at the end of the frame: dropped", (world, caller) => world.Destroy(caller), false },
        { "owner's entity destroyed now: dropped", (world, caller) => world.DestroyNow(caller.Entity), false },
        { "owner disabled: still called", (_, caller) => caller.Enabled = false, true },
        { "owner's entity deactivated: still called", (_, caller) => caller.Entity.SetActive(false), true },
    };

    [Theory]
    [MemberData(nameof(Owners))]
    public void A_call_and_its_owner(string rule, Action<World, Caller> change, bool called)
    {
        _ = rule;
        var (world, caller, journal) = WorldWithCaller();
        // Due in frame 3, when 0.3 s have passed. The change comes after frame 1, so even a
        // destroy that waits for the end of frame 2 takes effect before the call is due.
        caller.CallLater(nameof(Caller.Ring), 0.25f);
        world.Step(0.1f);

        change(world, caller);
        for (var i = 0; i < 3; i++) world.Step(0.1f);

        Assert.Equal(called, journal.Contains("c:Ring"));
        // Holds for both outcomes: a call that ran and one that was dropped leave nothing in the
        // queue.
        Assert.Equal(0, world.DelayedCalls.Count);
    }

    [Fact]
    public void A_call_that_throws_is_logged_and_the_next_call_still_runs()
    {
        var (world, caller, journal) = WorldWithCaller();
        // Boom is scheduled first, so Ring runs only if the pass continues after the exception.
        caller.CallLater(nameof(Caller.Boom), 0);
        caller.CallLater(nameof(Caller.Ring), 0);
        using var log = Log.Capture();

        world.Step(0.1f);

        var error = Assert.Single(log.Entries);
        Assert.Equal(LogLevel.Error, error.Level);
        // Compares the first line only; what follows it in the message, such as a stack trace, may
        // vary.
        Assert.Equal("Caller on 'caller': delayed call Boom threw System.InvalidOperationException: boom", error.Message.Split('\n')[0]);
        Assert.Contains("c:Ring", journal);
        // The rest of the frame also goes on after the exception.
        Assert.Contains("c:AfterEveryFrame", journal);
    }
}
