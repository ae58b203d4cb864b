namespace Errata.Engine.Story.Commands;

/// Starts another block of the same flowchart (see <see cref="CallMode"/>). A block that does not
/// exist, or that is running already (this one included), is not started: the flowchart logs why,
/// and this block goes on at once.
public sealed class Call : Command
{
    public string Block = "";
    public CallMode Mode = CallMode.WaitUntilFinished;

    public override string Category => "Flow";

    public override string HelpText => "Starts another block: waits until it ends, goes on beside it, or stops this block.";

    public override string Summary() => Mode == CallMode.WaitUntilFinished ? Block : $"{Block} ({Mode})";

    protected override void OnEnter()
    {
        var flowchart = Flowchart!;
        var target = flowchart.FindBlock(Block);
        if (target is null || target.IsExecuting)
        {
            flowchart.ExecuteBlock(Block);
            Continue();
            return;
        }
        switch (Mode)
        {
            case CallMode.Stop:
                ParentBlock!.Stop();
                flowchart.ExecuteBlock(target);
                break;
            case CallMode.Continue:
                flowchart.ExecuteBlock(target);
                Continue();
                break;
            default:
                target.WhenEnded(Continue);
                if (!flowchart.ExecuteBlock(target)) Continue();
                break;
        }
    }

    public override void Check(ICommandCheck check)
    {
        if (!check.HasBlock(Block)) check.Problem($"no block '{Block}' in this flowchart", nameof(Block));
    }
}
