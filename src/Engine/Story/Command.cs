using Errata.Engine.Core;

namespace Errata.Engine.Story;

/// One step of a block. The block calls <see cref="OnEnter"/> when it reaches the command; the
/// command does its work and signals <see cref="Continue"/> when it is done, at once or later (a
/// line read, a wait over, a tween arrived), and only then does the block go on. A command that
/// never continues holds its block until the block is stopped.
///
/// The game adds its own commands by deriving from this class (a public, non-abstract class with a
/// parameterless constructor) and registering the type with the content registry; flowchart files
/// then name it by its class name. Its public fields (and non-public ones marked
/// <see cref="SerializedAttribute"/>) are the fields content sets; fields of type
/// <see cref="StoryValue{T}"/> are bound to the flowchart's variables when the flowchart is created.
/// Each command type says where it is listed (<see cref="Category"/>, <see cref="ListedName"/>)
/// and what it does (<see cref="HelpText"/>); each command says what it will do
/// (<see cref="Summary"/>).
///
/// A continue from a command that is no longer the one its block is running (the block was
/// stopped, or moved on) is ignored. A command whose entry hook throws is logged and skipped.
public abstract class Command
{
    /// The block that holds the command, once its flowchart is created.
    public Block? ParentBlock { get; internal set; }

    /// The command's place in its block, from 0.
    public int Index { get; internal set; }

    public Flowchart? Flowchart => ParentBlock?.Flowchart;

    /// The section of the command list the command belongs to.
    public virtual string Category => "";

    /// The name the command is listed under; its class name unless it says otherwise.
    public virtual string ListedName => GetType().Name;

    /// What the command does, in a sentence or two.
    public virtual string HelpText => "";

    /// A short line describing this command's settings ("村民: 你好"); empty unless it says more.
    public virtual string Summary() => "";

    /// The entry hook: the block has reached this command.
    protected abstract void OnEnter();

    /// The block was stopped while this command was its running one: cancel what it waits for.
    protected internal virtual void OnStop() { }

    /// Called once when the flowchart is created, after every story value field is bound: the
    /// place to prepare what the command needs at run time (problems are logged, never thrown).
    protected internal virtual void OnPrepare(string where) { }

    /// Checks the command's settings against its flowchart for the content check; problems are
    /// reported at the field that causes them.
    public virtual void Check(ICommandCheck check) { }

    /// Done: the block goes on with the next command.
    protected void Continue() => ParentBlock?.ContinueFrom(this, Index + 1);

    /// Done: the block goes on at the command with index <paramref name="index"/> (at its end when
    /// past its last command).
    protected void ContinueAt(int index) => ParentBlock?.ContinueFrom(this, index);

    /// Calls this command's public parameterless method <paramref name="methodName"/> after
    /// <paramref name="delaySeconds"/> of game time, as long as its flowchart lives. Never runs
    /// inside this call, not even with a delay of 0.
    public void CallLater(string methodName, float delaySeconds)
    {
        if (Flowchart is { World: { } world } flowchart) world.DelayedCalls.Schedule(flowchart, this, methodName, delaySeconds);
    }

    public bool IsCallPending(string methodName) =>
        Flowchart is { World: { } world } flowchart && world.DelayedCalls.IsPending(flowchart, this, methodName);

    public void CancelCall(string methodName)
    {
        if (Flowchart is { World: { } world } flowchart) world.DelayedCalls.Cancel(flowchart, this, methodName);
    }

    /// "flowchart 'F', block 'B', command 3 (Say)": the start of every log line about this command.
    public string Where => $"flowchart '{Flowchart?.Entity.Name ?? "(none)"}', block '{ParentBlock?.Name ?? "(none)"}', command {Index + 1} ({GetType().Name})";

    internal void Enter() => OnEnter();

    public override string ToString() => Summary() is { Length: > 0 } summary ? $"{ListedName}: {summary}" : ListedName;
}
