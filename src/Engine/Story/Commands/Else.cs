namespace Errata.Engine.Story.Commands;

/// The last branch of an if: taken when no branch before it was. Reached from the end of a taken
/// branch, it leads to the group's end.
public sealed class Else : Command
{
    /// The index of the group's end; set when the block is prepared.
    internal int GroupEnd = -1;

    public override string Category => "Flow";

    public override string HelpText => "Runs the commands that follow when no branch of its If was taken.";

    protected override void OnEnter() => ContinueAt(GroupEnd < 0 ? Index + 1 : GroupEnd);
}
