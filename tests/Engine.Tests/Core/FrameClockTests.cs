/*
 * Checks how a frame length given to World.Step becomes clamped frame time, scaled game time and a
 * number of fixed physics steps. CountingWorld supplies a world with one StepCounter, which
 * samples the clock from inside its hooks; the tests step the world and compare those samples with
 * the clock's own counters. The last test reads the clock through a Recorder callback instead.
 */
using Errata.Engine.Core;
using Errata.Engine.Tests.Core.Fixtures;

namespace Errata.Engine.Tests.Core;

/// Frame time, game time and the fixed physics steps a frame runs.
public class FrameClockTests
{
    private sealed class StepCounter : Component
    {
        public int Steps, Frames;
        public int MostStepsInOneFrame;
        /// <summary>
        /// Collects the steps since the last EveryFrame, which folds them into the maximum and
        /// resets it. This works because a frame's physics steps run before its frame hooks.
        /// </summary>
        private int stepsThisFrame;
        /// <summary>
        /// Starts at -1, which no tested delta equals, so a hook that never ran cannot pass for a
        /// delta of 0.
        /// </summary>
        public float StepDelta = -1, FrameDelta = -1;
        /// <summary>
        /// Each flag starts at the opposite of what the test expects: false for the step, true for
        /// the frame. Only a hook that really ran can turn them round.
        /// </summary>
        public bool InStepDuringStep, InStepDuringFrame = true;

        protected override void EveryPhysicsStep()
        {
            Steps++;
            stepsThisFrame++;
            StepDelta = World!.Clock.DeltaTime;
            InStepDuringStep = World.Clock.InPhysicsStep;
        }

        protected override void EveryFrame()
        {
            Frames++;
            MostStepsInOneFrame = Math.Max(MostStepsInOneFrame, stepsThisFrame);
            stepsThisFrame = 0;
            FrameDelta = World!.Clock.DeltaTime;
            InStepDuringFrame = World.Clock.InPhysicsStep;
        }
    }

    private static (World World, StepCounter Counter) CountingWorld()
    {
        var (world, scene) = Tree.NewWorld();
        var counter = scene.Add(new Entity("counter")).Add<StepCounter>();
        return (world, counter);
    }

    /// 60 frames with 0.02 s physics steps.
    [Theory]
    [InlineData("100 fps: a step every second frame", 0.01f, 0.1f, 8, 30, 1)]
    [InlineData("60 fps: 50 steps a second, none lost to rounding", 1f / 60, 0.1f, 8, 50, 1)]
    [InlineData("50 fps: one step a frame", 0.02f, 0.1f, 8, 60, 1)]
    [InlineData("20 fps: two and a half steps a frame on average", 0.05f, 0.1f, 8, 150, 3)]
    [InlineData("a 0.5 s frame is clamped to 0.1 s: five steps", 0.5f, 0.1f, 8, 300, 5)]
    [InlineData("a clamped frame is still bounded by the step limit", 0.5f, 0.1f, 3, 180, 3)]
    [InlineData("a long frame allowed through runs at most the step limit, the rest is dropped", 0.5f, 1f, 8, 480, 8)]
    [InlineData("a negative frame length counts as zero", -0.5f, 0.1f, 8, 0, 0)]
    public void Physics_steps_per_frame(string rule, float frame, float maxFrameTime, int maxSteps, int expectedSteps, int expectedMostInOneFrame)
    {
        // Expected steps are the 60 frames' usable time divided by 0.02. At 0.05 s a frame that is
        // 3 s, or 150 steps, with two or three in a frame. At 0.5 s allowed through, 25 steps fall
        // due but only 8 run, giving 60 × 8 = 480; a backlog carried over would not change that
        // count.
        _ = rule;
        var (world, counter) = CountingWorld();
        world.Clock.MaxFrameTime = maxFrameTime;
        world.Clock.MaxPhysicsStepsPerFrame = maxSteps;

        for (var i = 0; i < 60; i++) world.Step(frame);

        Assert.Equal(expectedSteps, counter.Steps);
        Assert.Equal(expectedSteps, world.Clock.PhysicsStepCount);
        Assert.Equal(expectedMostInOneFrame, counter.MostStepsInOneFrame);
        Assert.Equal(60, counter.Frames);
        Assert.Equal(60, world.Clock.FrameCount);
    }

    [Theory]
    [InlineData("normal speed: game time follows frame time", 1f, 0.05f, 10, 0.5f, 0.5f, 25)]
    [InlineData("half speed: game time and steps at half rate", 0.5f, 0.05f, 10, 0.25f, 0.5f, 12)]
    [InlineData("paused: no physics steps and no game time, unscaled time goes on", 0f, 0.05f, 10, 0f, 0.5f, 0)]
    [InlineData("clamping applies before scaling", 2f, 0.5f, 4, 0.8f, 0.4f, 40)]
    public void Time_scale(string rule, float timeScale, float frame, int frames, float gameTime, float unscaledTime, int steps)
    {
        _ = rule;
        var (world, counter) = CountingWorld();
        world.Clock.TimeScale = timeScale;
        // The double-speed case needs 10 steps in a frame, so the limit is raised far enough not
        // to interfere.
        world.Clock.MaxPhysicsStepsPerFrame = 100;

        for (var i = 0; i < frames; i++) world.Step(frame);

        Assert.Equal(gameTime, world.Clock.Time, 1e-5f);
        Assert.Equal(unscaledTime, world.Clock.UnscaledTime, 1e-5f);
        // At half speed 0.25 s of game time holds 12.5 steps; the unfinished half is not run,
        // which leaves 12.
        Assert.Equal(steps, counter.Steps);
        Assert.Equal(frames, counter.Frames);
        // The test sets no MaxFrameTime, so the 0.1 here also pins the clock's default.
        Assert.Equal(Math.Min(frame, 0.1f) * timeScale, counter.FrameDelta, 1e-6f);
        Assert.Equal(Math.Min(frame, 0.1f), world.Clock.UnscaledDeltaTime, 1e-6f);
    }

    [Fact]
    public void Inside_a_physics_step_delta_time_is_the_step_length()
    {
        var (world, counter) = CountingWorld();
        world.Clock.PhysicsStepLength = 0.025f;

        // 0.06 s holds two steps of 0.025 s with 0.01 s left over. DeltaTime is the step length
        // only inside those steps and is back at 0.06 for the frame hook and after Step returns.
        world.Step(0.06f);

        Assert.Equal(2, counter.Steps);
        Assert.Equal(0.025f, counter.StepDelta);
        Assert.True(counter.InStepDuringStep);
        Assert.Equal(0.06f, counter.FrameDelta);
        Assert.False(counter.InStepDuringFrame);
        Assert.Equal(0.06f, world.Clock.DeltaTime);
    }

    /// <summary>
    /// The count is 0 before any step and already 1 when the first frame's OnFirstFrame reads it,
    /// with the whole 0.1 s added to the game time.
    /// </summary>
    [Fact]
    public void Frame_count_and_game_time_include_the_frame_being_run()
    {
        var (world, scene) = Tree.NewWorld();
        var seen = new List<(long Frame, float Time)>();
        var probe = new Recorder();
        probe.When = hook => { if (hook == nameof(Hook.OnFirstFrame)) seen.Add((world.Clock.FrameCount, world.Clock.Time)); };
        scene.Add(Tree.Of("probe", probe));

        Assert.Equal(0, world.Clock.FrameCount);
        world.Step(0.1f);

        Assert.Equal([(1L, 0.1f)], seen);
    }
}
