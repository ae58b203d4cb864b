using Errata.Engine.Diagnostics;

namespace Errata.Engine.Story;

/// A named block of a story flowchart: an ordered list of commands that runs when the block is
/// executed, by name (<see cref="Story.Flowchart.ExecuteBlock(string)"/>) or by a flowchart message
/// equal to its <see cref="Message"/>.
///
/// Running: the block raises <see cref="StorySignals.BlockStarted"/>, enters its first command and
/// goes on each time the running command continues; commands that continue at once run one after
/// the other inside the same call, so a block of such commands runs to its end at once and
/// allocates nothing per command. After the last command it raises <see cref="StorySignals.BlockEnded"/>.
/// A block runs once at a time. <see cref="Stop"/> ends it where it is: the running command is
/// told (<see cref="Command.OnStop"/>), and BlockEnded is raised as at a normal end. Whoever waits
/// for the block (a call command) goes on when it ends either way.
public sealed class Block
{
    public string Name = "";

    /// The flowchart message that starts this block; empty for none.
    public string Message = "";

    public List<Command> Commands = [];

    private readonly List<Action> whenEnded = [];
    private int run;
    private bool stepping;
    private int nextIndex = -1;

    /// The flowchart that holds the block, once the flowchart is in the world.
    public Flowchart? Flowchart { get; internal set; }

    public bool IsExecuting { get; internal set; }

    /// The index of the running command; -1 while the block does not run.
    public int CommandIndex { get; private set; } = -1;

    /// The running command, or null.
    public Command? ActiveCommand => IsExecuting && CommandIndex >= 0 && CommandIndex < Commands.Count ? Commands[CommandIndex] : null;

    /// Ends the block where it is (nothing when it does not run).
    public void Stop()
    {
        if (!IsExecuting) return;
        var active = ActiveCommand;
        IsExecuting = false;
        run++;
        try
        {
            active?.OnStop();
        }
        catch (Exception e)
        {
            Log.Error($"{active!.Where}: stopping threw {e}");
        }
        End();
    }

    /// Calls <paramref name="listener"/> once, when the block next ends or is stopped.
    internal void WhenEnded(Action listener) => whenEnded.Add(listener);

    internal void Start(StorySignals signals)
    {
        IsExecuting = true;
        run++;
        CommandIndex = -1;
        signals.RaiseBlockStarted(this);
        if (IsExecuting) Step(0);
    }

    /// The running command <paramref name="from"/> is done; go on at <paramref name="index"/>.
    internal void ContinueFrom(Command from, int index)
    {
        if (ActiveCommand != from) return;
        if (stepping) nextIndex = index;
        else Step(index);
    }

    private void Step(int index)
    {
        var thisRun = run;
        stepping = true;
        try
        {
            while (true)
            {
                if (index >= Commands.Count)
                {
                    IsExecuting = false;
                    run++;
                    End();
                    return;
                }
                CommandIndex = Math.Max(0, index);
                nextIndex = -1;
                var command = Commands[CommandIndex];
                try
                {
                    command.Enter();
                }
                catch (Exception e)
                {
                    Log.Error($"{command.Where}: its entry threw {e}; the block goes on");
                    if (run == thisRun) nextIndex = CommandIndex + 1;
                }
                if (run != thisRun || nextIndex < 0) return;
                index = nextIndex;
            }
        }
        finally
        {
            if (run == thisRun || !IsExecuting) stepping = false;
        }
    }

    private void End()
    {
        CommandIndex = -1;
        stepping = false;
        Flowchart?.Signals.RaiseBlockEnded(this);
        if (whenEnded.Count == 0) return;
        // Listeners may wait for the block again: each is called for this end only.
        var listeners = whenEnded.ToArray();
        whenEnded.Clear();
        foreach (var listener in listeners) listener();
    }

    public override string ToString() => Name;
}
