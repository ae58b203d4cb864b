namespace Errata.Engine.Core;

/// The world's time. A frame's length is clamped to <see cref="MaxFrameTime"/> and scaled by
/// <see cref="TimeScale"/>; the scaled time feeds a fixed-step accumulator that runs at most
/// <see cref="MaxPhysicsStepsPerFrame"/> physics steps a frame (the rest is dropped, so a long
/// stall does not snowball). Inside a physics step <see cref="DeltaTime"/> is the step length.
public sealed class FrameClock
{
    private double accumulator;
    private double time, unscaledTime;
    private float frameDelta;
    private float physicsStepLength = 0.02f;

    /// Length of one physics step, in seconds of game time.
    public float PhysicsStepLength
    {
        get => physicsStepLength;
        set => physicsStepLength = value > 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "a physics step lasts longer than 0 s");
    }

    public int MaxPhysicsStepsPerFrame { get; set; } = 8;

    public float MaxFrameTime { get; set; } = 0.1f;

    public float TimeScale { get; set; } = 1f;

    /// Scaled length of this frame, or the step length while a physics step runs.
    public float DeltaTime => InPhysicsStep ? PhysicsStepLength : frameDelta;

    public float UnscaledDeltaTime { get; private set; }

    /// Scaled game time since the world started, this frame's length included: during the first
    /// frame of 0.1 s it reads 0.1. Waits and timed destroys are due once it reaches their time.
    public float Time => (float)time;

    /// Like <see cref="Time"/>, before scaling: it goes on while the game is paused (scale 0).
    public float UnscaledTime => (float)unscaledTime;

    internal double PreciseTime => time;

    /// Frames begun so far; 1 during the first frame.
    public long FrameCount { get; private set; }

    /// Physics steps begun so far.
    public long PhysicsStepCount { get; private set; }

    public bool InPhysicsStep { get; internal set; }

    /// Starts a frame of <paramref name="unscaledSeconds"/> and returns how many physics steps it runs.
    internal int BeginFrame(float unscaledSeconds)
    {
        var clamped = Math.Clamp(unscaledSeconds, 0f, MaxFrameTime);
        FrameCount++;
        UnscaledDeltaTime = clamped;
        frameDelta = clamped * TimeScale;
        time += frameDelta;
        unscaledTime += clamped;

        accumulator += frameDelta;
        var steps = (int)Math.Floor(accumulator / PhysicsStepLength + 1e-6);
        if (steps > MaxPhysicsStepsPerFrame)
        {
            steps = MaxPhysicsStepsPerFrame;
            accumulator = 0;
        }
        else accumulator = Math.Max(0, accumulator - steps * (double)PhysicsStepLength);
        return steps;
    }

    internal void BeginPhysicsStep()
    {
        PhysicsStepCount++;
        InPhysicsStep = true;
    }
}
