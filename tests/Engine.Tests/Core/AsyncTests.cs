/*
 * Checks where code after an await resumes when it was started from a component, and how its
 * failures are logged. Worker starts a supplied piece of async work from OnCreated, from a frame
 * hook, or when the test calls RunAsync, and World.Step then drives the frames in which the work
 * continues. The log is captured to tell a failure passed through RunAsync, whose message names
 * the component, from one thrown in an async void hook, whose message does not.
 */
using Errata.Engine.Core;
using Errata.Engine.Diagnostics;
using Errata.Engine.Tests.Core.Fixtures;

namespace Errata.Engine.Tests.Core;

/// <c>await</c> in game code continues on the main thread, inside a later frame; failures of
/// fire-and-forget work are logged.
public class AsyncTests
{
    private sealed class Worker : Component
    {
        /// <summary>
        /// "created" and "frame hook" make the worker start by itself; with other values it waits
        /// for the test to call RunAsync.
        /// </summary>
        public string StartIn = "";
        public Func<Task> Work = () => Task.CompletedTask;

        protected override void OnCreated()
        {
            if (StartIn == "created") RunAsync(Work);
        }

        /// <summary>
        /// Being async void, this gives its caller no task to watch, so a failure after an await
        /// surfaces through the resumed continuation instead of RunAsync.
        /// </summary>
        protected override async void EveryFrame()
        {
            if (StartIn != "frame hook") return;
            // Cleared before the await, because this hook runs in each frame and would otherwise
            // start the work again while the first run is waiting.
            StartIn = "";
            await Work();
        }
    }

    /// <summary>
    /// The expected frame is the starting frame plus one per yield: three yields from the hook in
    /// frame 1 end in frame 4. Work from OnCreated starts before frame 1, so its single yield
    /// already resumes there, and work started after frame 1 resumes in frame 2.
    /// </summary>
    [Theory]
    [InlineData("yielding once in a frame hook continues in the next frame", "frame hook", 1, 2)]
    [InlineData("each yield waits for a further frame", "frame hook", 3, 4)]
    [InlineData("awaiting finished work continues at once", "frame hook", 0, 1)]
    [InlineData("work started while the scene loads continues in the first frame", "created", 1, 1)]
    [InlineData("work started between frames continues in the next frame", "between frames", 1, 2)]
    public void Await_continues_on_the_main_thread_inside_a_later_frame(string rule, string startIn, int yields, long expectedFrame)
    {
        _ = rule;
        var world = new World();
        var scene = world.CreateScene("main");
        var mainThread = Environment.CurrentManagedThreadId;
        var stepping = false;
        var seen = new List<string>();
        var worker = new Worker
        {
            StartIn = startIn,
            Work = async () =>
            {
                for (var i = 0; i < yields; i++) await Task.Yield();
                // One entry per completed run, so the single expected string also proves that the
                // work ran just once.
                seen.Add($"frame {world.Clock.FrameCount}, "
                    + (Environment.CurrentManagedThreadId == mainThread ? "main thread" : "another thread") + ", "
                    + (stepping ? "inside a step" : "outside a step"));
            },
        };
        scene.Add(Tree.Of("worker", worker));

        // Five frames leave one to spare after the slowest case, which ends in frame 4.
        for (var frame = 1; frame <= 5; frame++)
        {
            // True only while Step is running, so a continuation run between frames would report
            // "outside a step".
            stepping = true;
            world.Step(0.1f);
            stepping = false;
            if (frame == 1 && startIn == "between frames") worker.RunAsync(worker.Work);
        }

        Assert.Equal([$"frame {expectedFrame}, main thread, inside a step"], seen);
    }

    [Theory]
    [InlineData("thrown before the first await", false)]
    [InlineData("thrown after an await", true)]
    public void A_failure_in_async_work_is_logged_with_its_component_and_the_frame_goes_on(string rule, bool afterAwait)
    {
        _ = rule;
        var journal = new Journal();
        var (world, scene) = Tree.NewWorld();
        var worker = new Worker
        {
            Work = async () =>
            {
                if (afterAwait) await Task.Yield();
                throw new InvalidOperationException("boom");
            },
        };
        scene.Add(Tree.Of("worker", worker, new LoopRecorder(journal, "witness")));
        // Gets the hooks of the first frame out of the way, so the witness journal holds just the
        // two frames after the failure.
        world.Step(0.1f);
        journal.Take();
        using var log = Log.Capture();

        // In the first case the work throws before its first await, yet RunAsync must log the
        // exception rather than let it reach this caller.
        worker.RunAsync(worker.Work);
        world.Step(0.1f);
        world.Step(0.1f);

        var error = Assert.Single(log.Entries);
        Assert.Equal(LogLevel.Error, error.Level);
        Assert.Equal("Worker on 'worker': async work failed: System.InvalidOperationException: boom", error.Message.Split('\n')[0]);
        // Physics steps are left out because their number depends on how the frame time divides;
        // what matters is that both frames ran to their end.
        Assert.Equal(["EveryFrame", "AfterEveryFrame", "EveryFrame", "AfterEveryFrame"], journal.Of("witness").Where(h => h != nameof(Hook.EveryPhysicsStep)));
    }

    [Fact]
    public void A_failure_after_an_await_in_an_async_hook_is_logged()
    {
        var (world, scene) = Tree.NewWorld();
        var worker = new Worker
        {
            StartIn = "frame hook",
            Work = async () =>
            {
                await Task.Yield();
                throw new InvalidOperationException("boom");
            },
        };
        scene.Add(Tree.Of("worker", worker));
        using var log = Log.Capture();

        world.Step(0.1f);
        world.Step(0.1f);
        // The throw comes in the second step; the third shows that the world goes on and that
        // nothing more is logged.
        world.Step(0.1f);

        var error = Assert.Single(log.Entries);
        Assert.Equal(LogLevel.Error, error.Level);
        // No component is named here, since the exception came out of the continuation of an async
        // void hook and not through RunAsync.
        Assert.Equal("async continuation threw System.InvalidOperationException: boom", error.Message.Split('\n')[0]);
    }
}
