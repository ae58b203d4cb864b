namespace Errata.Engine.Core;

/// Something a timed routine can be waiting for: anything that says when it is done.
public interface IPendingOperation
{
    bool IsDone { get; }
}

/// What a timed routine yields: how long to sleep before its next step. A value type, so waiting
/// allocates nothing. Every wait but <see cref="PhysicsStep"/> resumes in a frame's routine pass,
/// never earlier than the next frame.
public readonly struct Wait
{
    internal enum Kind : byte { Frame, Seconds, Until, Operation, PhysicsStep }

    internal readonly Kind What;
    internal readonly float Duration;
    internal readonly Func<bool>? Condition;
    internal readonly IPendingOperation? Operation;

    private Wait(Kind what, float duration = 0, Func<bool>? condition = null, IPendingOperation? operation = null)
    {
        What = what;
        Duration = duration;
        Condition = condition;
        Operation = operation;
    }

    /// Resume on the next frame.
    public static Wait Frame => new(Kind.Frame);

    /// Resume at the first frame at least <paramref name="seconds"/> of game time later.
    public static Wait Seconds(float seconds) => new(Kind.Seconds, seconds);

    /// Resume at the first frame, from the next one on, where <paramref name="condition"/> holds.
    public static Wait Until(Func<bool> condition) => new(Kind.Until, condition: condition);

    /// Resume once another routine or an operation (a scene load, ...) is done, checked in each
    /// routine pass from the next frame on: a routine that ends earlier in the same pass counts.
    public static Wait For(IPendingOperation operation) => new(Kind.Operation, operation: operation);

    /// Resume after the next physics step has run (after its notifications).
    public static Wait PhysicsStep => new(Kind.PhysicsStep);
}
