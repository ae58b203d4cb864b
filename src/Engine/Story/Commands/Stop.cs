namespace Errata.Engine.Story.Commands;

/// Stops a block: this one (no <see cref="Block"/> given), the named one, or with
/// <see cref="AllBlocks"/> every block of the flowchart. When this block still runs afterwards it
/// goes on.
public sealed class Stop : Command
{
    public string Block = "";
    public bool AllBlocks;

    public override string Category => "Flow";

    public override string HelpText => "Stops this block, another block of the flowchart, or all of them.";

    public override string Summary() => AllBlocks ? "all blocks" : Block.Length > 0 ? Block : "this block";

    protected override void OnEnter()
    {
        var flowchart = Flowchart!;
        if (AllBlocks) flowchart.StopAllBlocks();
        else if (Block.Length == 0) ParentBlock!.Stop();
        else flowchart.StopBlock(Block);
        Continue();
    }

    public override void Check(ICommandCheck check)
    {
        if (Block.Length > 0 && !check.HasBlock(Block)) check.Problem($"no block '{Block}' in this flowchart", nameof(Block));
    }
}
