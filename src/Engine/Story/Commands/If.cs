namespace Errata.Engine.Story.Commands;

/// Runs the commands up to the next else-if, else or end of its group when its condition holds;
/// otherwise tries the group's else-ifs in turn, then its else; with none taken the block goes on
/// after the group's end.
public sealed class If : Conditional
{
    public override string HelpText => "Runs the commands that follow when the variable compares as given; else the next ElseIf, Else or End of the group decides.";

    protected override void OnEnter() => ContinueAt(FirstTakenBranch(Index));
}
