using Errata.Engine.Diagnostics;

namespace Errata.Engine.Core;

/// Steps the world's timed routines. A routine is an iterator of <see cref="Wait"/> values owned by
/// a component: its first step runs inside <see cref="Start"/>, later steps when its wait is over
/// (frame waits in the frame's routine pass, physics waits after each physics step). Stepping
/// allocates nothing; an exception (from a step, or from the condition or operation it waits on)
/// ends the routine and is logged with its owner.
public sealed class RoutineScheduler
{
    private readonly FrameClock clock;
    private readonly List<RoutineHandle> running = [];

    internal RoutineScheduler(FrameClock clock) => this.clock = clock;

    public int Count => running.Count;

    /// Refused with a warning (and a finished handle) while the owner's entity is inactive or once the
    /// owner is being destroyed (its OnDisabled and OnDestroyed included), so no routine outlives it.
    internal RoutineHandle Start(Component owner, IEnumerator<Wait> body)
    {
        var refusal = owner.DestroyStarted ? "cannot start a routine once it is being destroyed"
            : !owner.Entity.ActiveInHierarchy ? "cannot start a routine while its entity is inactive"
            : null;
        if (refusal is not null)
        {
            Log.Warning(owner.Describe(refusal));
            body.Dispose();
            return new RoutineHandle(owner, null);
        }
        var handle = new RoutineHandle(owner, body);
        (owner.Bookkeeping.Routines ??= []).Add(handle);
        running.Add(handle);
        Advance(handle);
        return handle;
    }

    /// The routine pass of a frame.
    internal void ResumeFrameWaiters() => Resume(physics: false);

    /// After a physics step and its notifications.
    internal void ResumePhysicsWaiters() => Resume(physics: true);

    private void Resume(bool physics)
    {
        var count = running.Count;
        for (var i = 0; i < count; i++)
        {
            var handle = running[i];
            if (!handle.IsRunning) continue;
            bool over;
            try
            {
                over = IsOver(handle, physics);
            }
            catch (Exception e)
            {
                // A wait condition or operation is part of the routine: its failure ends the routine only.
                Fail(handle, e);
                continue;
            }
            if (over) Advance(handle);
        }
        running.RemoveAll(static h => !h.IsRunning);
    }

    private bool IsOver(RoutineHandle handle, bool physics)
    {
        var wait = handle.Current;
        if (physics) return wait.What == Wait.Kind.PhysicsStep && clock.PhysicsStepCount >= handle.ResumeStep;
        if (wait.What == Wait.Kind.PhysicsStep || clock.FrameCount < handle.ResumeFrame) return false;
        return wait.What switch
        {
            Wait.Kind.Seconds => clock.PreciseTime >= handle.ResumeAt - 1e-6,
            Wait.Kind.Until => wait.Condition!(),
            Wait.Kind.Operation => wait.Operation!.IsDone,
            _ => true,
        };
    }

    private void Advance(RoutineHandle handle)
    {
        try
        {
            if (!handle.Body!.MoveNext())
            {
                handle.Stop();
                return;
            }
        }
        catch (Exception e)
        {
            Fail(handle, e);
            return;
        }
        if (!handle.IsRunning) return; // the step stopped its own routine
        var wait = handle.Body!.Current;
        handle.Current = wait;
        handle.ResumeFrame = clock.FrameCount + 1;
        handle.ResumeStep = clock.PhysicsStepCount + 1;
        handle.ResumeAt = clock.PreciseTime + wait.Duration;
    }

    private static void Fail(RoutineHandle handle, Exception e)
    {
        Log.Error(handle.Owner!.Describe($"routine threw {e}"));
        handle.Stop();
    }
}
