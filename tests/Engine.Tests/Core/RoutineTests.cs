/*
 * Drives routines, which are iterators yielding Wait values, through World.Step and checks when
 * each one resumes, stops or fails. A Walker component owns the routines; tests start them
 * directly or hand a body to StartInFrame so that it begins during frame 1's frame hooks. The
 * bodies are local iterators that note the frame or step they resume in, and the assertions
 * compare those notes. The expected frame numbers therefore depend on where the routine starts, on
 * the order routines were started in, and on whether a test changes something inside a frame or
 * between two Step calls.
 */
using Errata.Engine.Core;
using Errata.Engine.Diagnostics;
using Errata.Engine.Tests.Core.Fixtures;

namespace Errata.Engine.Tests.Core;

/// Timed routines: the first step runs inside the start call, later steps when their wait is over.
public class RoutineTests
{
    /// Starts <see cref="StartInFrame"/> from its frame hook, so a routine begins the way game code
    /// begins one: in the middle of a frame.
    public sealed class Walker : Component
    {
        /// <summary>
        /// Set it before a Step; the next EveryFrame takes it and resets it to null.
        /// </summary>
        public Func<IEnumerator<Wait>>? StartInFrame;
        public RoutineHandle? Handle;
        /// <summary>
        /// Lets a test see that frames still ran to their late hooks after a routine threw.
        /// </summary>
        public int AfterFrames;

        protected override void EveryFrame()
        {
            if (StartInFrame is not { } start) return;
            // Cleared before the start, so one assignment starts one routine however many frames
            // follow.
            StartInFrame = null;
            Handle = StartRoutine(start());
        }

        protected override void AfterEveryFrame() => AfterFrames++;
    }

    private static (World World, Walker Walker) WorldWithWalker(string name = "walker")
    {
        var (world, scene) = Tree.NewWorld();
        var walker = scene.Add(new Entity(name)).Add<Walker>();
        return (world, walker);
    }

    /// <summary>
    /// The journal separates the two moments: "step 1" must come before "| returned", and "step 2"
    /// must be absent because no Step follows. A body that ends without yielding is already done
    /// when its handle comes back.
    /// </summary>
    [Fact]
    public void The_first_step_runs_inside_the_start_call()
    {
        var (_, walker) = WorldWithWalker();
        var journal = new Journal();
        IEnumerator<Wait> Body()
        {
            journal.Add("step 1");
            yield return Wait.Frame;
            journal.Add("step 2");
        }
        IEnumerator<Wait> Instant()
        {
            journal.Add("instant");
            yield break;
        }

        var handle = walker.StartRoutine(Body());
        journal.Add("| returned");
        var instant = walker.StartRoutine(Instant());

        Assert.Equal(["step 1", "| returned", "instant"], journal);
        Assert.True(handle.IsRunning);
        Assert.True(instant.IsDone);
    }

    /// The routine starts in frame 1's frame hooks and waits once; the frame it resumes in.
    [Theory]
    [InlineData("Wait.Frame resumes in the next frame", "frame", 0f, 0.1f, 2)]
    [InlineData("Wait.Seconds(0) resumes in the next frame, never the same one", "seconds", 0f, 0.1f, 2)]
    [InlineData("Wait.Seconds(1) at 0.1 s frames: ten frames later", "seconds", 1f, 0.1f, 11)]
    [InlineData("Wait.Seconds(0.3) at 0.1 s frames: three frames later", "seconds", 0.3f, 0.1f, 4)]
    [InlineData("Wait.Seconds(0.25) at 0.1 s frames: the first frame at or past it", "seconds", 0.25f, 0.1f, 4)]
    [InlineData("Wait.Seconds(1) at 60 fps: sixty frames later", "seconds", 1f, 1f / 60, 61)]
    [InlineData("Wait.Seconds(1) at 0.05 s frames: twenty frames later", "seconds", 1f, 0.05f, 21)]
    [InlineData("Wait.Seconds counts clamped frame time: 0.5 s frames count 0.1 s", "seconds", 1f, 0.5f, 11)]
    [InlineData("Wait.Until a condition that already holds resumes in the next frame", "until frame", 0f, 0.1f, 2)]
    [InlineData("Wait.Until resumes in the first frame the condition holds", "until frame", 6f, 0.1f, 6)]
    public void Waiting(string rule, string wait, float amount, float frame, long expectedFrame)
    {
        _ = rule;
        var (world, walker) = WorldWithWalker();
        // Frame 1 starts the wait and its own time does not count. For 0.25 s at 0.1 s frames,
        // frames 2, 3 and 4 bring 0.1, 0.2 and 0.3 s, so frame 4 is the first at or past it. The
        // row with 1/60 s frames expects exactly 61, so rounding in the summed frame times must
        // not cost an extra frame.
        var resumedIn = new List<long>();
        IEnumerator<Wait> Body()
        {
            // For "until frame" the amount is a frame number: 0 already holds in frame 1 and still
            // resumes in frame 2, while 6 resumes in frame 6.
            yield return wait switch
            {
                "frame" => Wait.Frame,
                "seconds" => Wait.Seconds(amount),
                _ => Wait.Until(() => world.Clock.FrameCount >= amount),
            };
            resumedIn.Add(world.Clock.FrameCount);
        }
        walker.StartInFrame = Body;

        // The cap of 100 frames turns a wait that never ends into a failed assertion instead of a
        // hang; the longest expected wait ends in frame 61.
        for (var i = 0; i < 100 && resumedIn.Count == 0; i++) world.Step(frame);

        Assert.Equal([expectedFrame], resumedIn);
    }

    [Fact]
    public void Waiting_seconds_stops_while_paused_but_frame_waits_go_on()
    {
        var (world, walker) = WorldWithWalker();
        var journal = new Journal();
        IEnumerator<Wait> Seconds()
        {
            yield return Wait.Seconds(0.05f);
            journal.Add($"seconds done in frame {world.Clock.FrameCount}");
        }
        IEnumerator<Wait> Frames()
        {
            yield return Wait.Frame;
            journal.Add($"frame done in frame {world.Clock.FrameCount}");
        }
        // Both routines start before any Step, at frame count 0, so the frame wait is over in
        // frame 1 even though time stands still.
        walker.StartRoutine(Seconds());
        walker.StartRoutine(Frames());

        // Frames 1 and 2 are counted but add no scaled time. Frame 3 adds 0.1 s, which covers the
        // 0.05 s wait.
        world.Clock.TimeScale = 0;
        world.Step(0.1f);
        world.Step(0.1f);
        world.Clock.TimeScale = 1;
        world.Step(0.1f);

        Assert.Equal(["frame done in frame 1", "seconds done in frame 3"], journal);
    }

    /// <summary>
    /// The number is the frame the waiter resumes in. For "routine", ThreeFrames yields in frames
    /// 1, 2 and 3 and ends in frame 4; the waiter was started after it, so it is looked at later in
    /// that same pass and resumes in frame 4 too.
    /// </summary>
    public static TheoryData<string, string, long> Operations => new()
    {
        { "waiting for a routine resumes in the pass it finishes in, when it was started first", "routine", 4 },
        { "waiting for a routine that is already done resumes in the next frame", "done", 2 },
        { "a stopped routine counts as done", "stopped", 4 },
        { "any operation: resumes in the first frame it reports done", "operation", 5 },
    };

    private sealed class Flag : IPendingOperation
    {
        public bool IsDone { get; set; }
    }

    [Theory]
    [MemberData(nameof(Operations))]
    public void Waiting_for_another_routine_or_operation(string rule, string what, long expectedFrame)
    {
        _ = rule;
        var (world, walker) = WorldWithWalker();
        var resumedIn = new List<long>();
        IEnumerator<Wait> ThreeFrames()
        {
            for (var i = 0; i < 3; i++) yield return Wait.Frame;
        }
        IEnumerator<Wait> Endless()
        {
            while (true) yield return Wait.Frame;
        }
        IEnumerator<Wait> Waiter(IPendingOperation operation)
        {
            yield return Wait.For(operation);
            resumedIn.Add(world.Clock.FrameCount);
        }
        var flag = new Flag();
        RoutineHandle? endless = null;
        // The awaited routine starts inside this function, and the Walker starts the returned
        // Waiter only afterwards. That order is what the "routine" row relies on.
        walker.StartInFrame = () =>
        {
            IPendingOperation operation = what switch
            {
                "routine" => walker.StartRoutine(ThreeFrames()),
                "done" => walker.StartRoutine(Endless()).Also(h => h.Stop()),
                "stopped" => endless = walker.StartRoutine(Endless()),
                _ => flag,
            };
            return Waiter(operation);
        };

        for (var frame = 1; frame <= 10 && resumedIn.Count == 0; frame++)
        {
            world.Step(0.1f);
            // These changes fall between two steps, so the waiter can first notice them in the
            // following frame: a stop after frame 3 gives 4, and a flag set after frame 4 gives 5.
            if (frame == 3) endless?.Stop();
            if (frame == 4) flag.IsDone = true;
        }

        Assert.Equal([expectedFrame], resumedIn);
    }

    /// Frame 1 is 0.02 s (one physics step) and starts the routine in its frame hooks; then the
    /// listed frames run. The routine waits for a physics step <c>waits</c> times.
    public static TheoryData<string, float[], int, string[]> PhysicsWaits => new()
    {
        { "resumes inside the next physics step, before that frame's frame hooks", [0.04f], 1, ["frame 2, step 2, in step, before frame hooks"] },
        { "a frame without a physics step does not resume it", [0.01f, 0.01f], 1, ["frame 3, step 2, in step, before frame hooks"] },
        { "each wait is one step: consecutive steps of one frame", [0.06f], 2, ["frame 2, step 2, in step, before frame hooks", "frame 2, step 3, in step, before frame hooks"] },
    };

    [Theory]
    [MemberData(nameof(PhysicsWaits))]
    public void Waiting_for_a_physics_step(string rule, float[] frames, int waits, string[] expected)
    {
        _ = rule;
        var (world, walker) = WorldWithWalker();
        // Holds the number of the last frame whose EveryFrame hooks ran. If it equals the current
        // frame count when the routine resumes, the hooks of this frame came first.
        var frameHooksRan = 0L;
        var seen = new List<string>();
        IEnumerator<Wait> Body()
        {
            for (var i = 0; i < waits; i++)
            {
                // Frame 1's own physics step is over when the routine starts in the frame hooks,
                // so the first wait ends in step 2. A 0.06 s frame then holds steps 2, 3 and 4,
                // and two waits use up steps 2 and 3.
                yield return Wait.PhysicsStep;
                var clock = world.Clock;
                seen.Add($"frame {clock.FrameCount}, step {clock.PhysicsStepCount}, {(clock.InPhysicsStep ? "in step" : "outside a step")}, "
                    + (frameHooksRan == clock.FrameCount ? "after frame hooks" : "before frame hooks"));
            }
        }
        var probe = new LoopRecorder { When = hook => { if (hook == nameof(Hook.EveryFrame)) frameHooksRan = world.Clock.FrameCount; } };
        walker.Entity.Add(probe);
        walker.StartInFrame = Body;

        world.Step(0.02f);
        foreach (var frame in frames) world.Step(frame);

        Assert.Equal(expected, seen);
    }

    /// <summary>
    /// Each action runs between two frames, on a routine that has already run in one. The flag
    /// tells whether the routine must survive: it is tied to its owner's existence and to the
    /// entity being active, not to the owner's Enabled state.
    /// </summary>
    public static TheoryData<string, Action<World, Walker, RoutineHandle>, bool> Stops => new()
    {
        { "stopped by its handle", (_, _, handle) => handle.Stop(), false },
        { "stopped through its owner", (_, walker, handle) => walker.StopRoutine(handle), false },
        { "stopped with all of its owner's routines", (_, walker, _) => walker.StopAllRoutines(), false },
        { "its owner destroyed at the end of the frame", (world, walker, _) => world.Destroy(walker), false },
        { "its owner destroyed now", (world, walker, _) => world.DestroyNow(walker), false },
        { "its owner's entity destroyed", (world, walker, _) => world.Destroy(walker.Entity), false },
        { "its owner's entity deactivated, and reactivating does not restart it", (_, walker, _) => { walker.Entity.SetActive(false); walker.Entity.SetActive(true); }, false },
        { "an ancestor of its owner's entity deactivated", (_, walker, _) => walker.Entity.Parent!.SetActive(false), false },
        { "only its owner disabled: it keeps running", (_, walker, _) => walker.Enabled = false, true },
        { "another component of the entity destroyed: it keeps running", (world, walker, _) => world.DestroyNow(walker.Entity.Get<Recorder>()), true },
    };

    [Theory]
    [MemberData(nameof(Stops))]
    public void Stopping(string rule, Action<World, Walker, RoutineHandle> stop, bool keepsRunning)
    {
        _ = rule;
        var (world, scene) = Tree.NewWorld();
        var walker = new Walker();
        // "parent" is there for the row that deactivates an ancestor, and the Recorder for the row
        // that destroys a neighbouring component.
        scene.Add(Tree.Of("parent", Tree.Of("walker", walker, new Recorder())));
        var steps = 0;
        var disposed = false;
        IEnumerator<Wait> Forever()
        {
            try
            {
                while (true)
                {
                    steps++;
                    yield return Wait.Frame;
                }
            }
            finally
            {
                // Runs only when the iterator is disposed, since the loop above has no exit; it
                // shows that stopping a routine releases what its body holds.
                disposed = true;
            }
        }
        var handle = walker.StartRoutine(Forever());
        world.Step(0.1f);

        stop(world, walker, handle);
        // World.Destroy takes effect at the end of a frame, so one frame passes before the step
        // count is sampled. The next Step then shows whether the routine still advances.
        world.Step(0.1f);
        var stepsAfterStop = steps;
        world.Step(0.1f);

        Assert.Equal(keepsRunning, handle.IsRunning);
        Assert.Equal(!keepsRunning, handle.IsDone);
        Assert.Equal(!keepsRunning, disposed);
        Assert.Equal(keepsRunning, steps > stepsAfterStop);
        Assert.Equal(keepsRunning ? 1 : 0, world.Routines.Count);
    }

    [Fact]
    public void A_routine_can_stop_itself_in_a_step()
    {
        var (world, walker) = WorldWithWalker();
        RoutineHandle? handle = null;
        var steps = 0;
        IEnumerator<Wait> Body()
        {
            while (true)
            {
                // The first step runs before StartRoutine has returned, while "handle" is still
                // null, so the earliest step that can stop itself is the second. The body still
                // runs on to its yield after Stop, but gets no third step in the remaining frames.
                if (++steps == 2) handle!.Stop();
                yield return Wait.Frame;
            }
        }
        handle = walker.StartRoutine(Body());

        for (var i = 0; i < 4; i++) world.Step(0.1f);

        Assert.Equal(2, steps);
        Assert.True(handle.IsDone);
    }

    /// <summary>
    /// The entity that gets the Walker is named "off" in all rows, because the expected warning
    /// quotes that name. In the second row "off" is itself switched on and only its parent is
    /// inactive.
    /// </summary>
    public static TheoryData<string, Func<Entity, Walker>, bool> Starts => new()
    {
        { "on an inactive entity: refused", root => Tree.Inactive("off").Also(e => e.SetParent(root)).Add<Walker>(), false },
        { "under an inactive parent: refused", root => Tree.Of("off").Also(e => e.SetParent(Tree.Inactive("parent").Also(p => p.SetParent(root)))).Add<Walker>(), false },
        { "on a disabled component of an active entity: runs", root => Tree.Of("off").Also(e => e.SetParent(root)).Add<Walker>().Also(w => w.Enabled = false), true },
    };

    [Theory]
    [MemberData(nameof(Starts))]
    public void Starting_where_the_entity_is_not_active(string rule, Func<Entity, Walker> place, bool runs)
    {
        _ = rule;
        var (_, scene) = Tree.NewWorld();
        var walker = place(scene.Add(new Entity("root")));
        var ran = false;
        IEnumerator<Wait> Body()
        {
            ran = true;
            yield return Wait.Frame;
        }
        using var log = Log.Capture();

        var handle = walker.StartRoutine(Body());

        // A refused start still returns a handle, one that is not running, and the body is never
        // entered.
        Assert.Equal(runs, ran);
        Assert.Equal(runs, handle.IsRunning);
        string[] expected = runs ? [] : ["[Warning] Walker on 'off': cannot start a routine while its entity is inactive"];
        Assert.Equal(expected, log.Lines);
    }

    public static TheoryData<string, string> Failures => new()
    {
        { "thrown by the first step, inside the start call", "first step" },
        { "thrown by a later step", "later step" },
        { "thrown by the condition it waits on", "condition" },
        { "thrown by the operation it waits for", "operation" },
    };

    /// <summary>
    /// Throws as soon as the wait asks whether it is done, so the failure arises outside the
    /// routine's own body.
    /// </summary>
    private sealed class Failing : IPendingOperation
    {
        public bool IsDone => throw new InvalidOperationException("boom");
    }

    [Theory]
    [MemberData(nameof(Failures))]
    public void An_exception_ends_the_routine_is_logged_and_the_frame_goes_on(string rule, string where)
    {
        _ = rule;
        var (world, scene) = Tree.NewWorld();
        var failing = scene.Add(new Entity("bad")).Add<Walker>();
        var healthy = scene.Add(new Entity("good")).Add<Walker>();
        var healthySteps = 0;
        IEnumerator<Wait> Healthy()
        {
            while (true)
            {
                healthySteps++;
                yield return Wait.Frame;
            }
        }
        IEnumerator<Wait> Broken()
        {
            // This first case throws within StartRoutine, yet the call must return a handle.
            // "later step" waits one frame and reaches the throw at the end; "condition" and
            // "operation" fail while their wait is being checked.
            if (where == "first step") throw new InvalidOperationException("boom");
            yield return where switch
            {
                "condition" => Wait.Until(() => throw new InvalidOperationException("boom")),
                "operation" => Wait.For(new Failing()),
                _ => Wait.Frame,
            };
            throw new InvalidOperationException("boom");
        }
        using var log = Log.Capture();
        var handle = failing.StartRoutine(Broken());
        healthy.StartRoutine(Healthy());

        world.Step(0.1f);
        world.Step(0.1f);

        Assert.True(handle.IsDone);
        // One step inside the start call plus one in each of the two frames makes 3, so the
        // failure did not hold up the other routine.
        Assert.Equal(3, healthySteps);
        // The Walker whose routine failed keeps getting its own hooks in both frames.
        Assert.Equal(2, failing.AfterFrames);
        // A single entry after two frames also shows that the failed routine is not run again.
        var error = Assert.Single(log.Entries);
        Assert.Equal(LogLevel.Error, error.Level);
        Assert.Equal("Walker on 'bad': routine threw System.InvalidOperationException: boom", error.Message.Split('\n')[0]);
    }
}
