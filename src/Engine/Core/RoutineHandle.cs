namespace Errata.Engine.Core;

/// A running timed routine. Done when it finishes, throws, is stopped, or its owner goes away.
public sealed class RoutineHandle : IPendingOperation
{
    internal RoutineHandle(Component? owner, IEnumerator<Wait>? body)
    {
        Owner = owner;
        Body = body;
        IsRunning = body is not null;
    }

    internal Component? Owner { get; }
    internal IEnumerator<Wait>? Body { get; private set; }
    internal Wait Current;
    internal double ResumeAt;
    internal long ResumeFrame;
    internal long ResumeStep;

    public bool IsRunning { get; private set; }

    public bool IsDone => !IsRunning;

    public void Stop()
    {
        if (!IsRunning) return;
        IsRunning = false;
        Owner?.Bookkeeping.Routines?.Remove(this);
        Body?.Dispose();
        Body = null;
    }
}
