namespace Errata.Engine.Story.Commands;

/// A further branch of an if: tried when no branch before it was taken. Reached from the end of a
/// taken branch, it leads to the group's end.
public sealed class ElseIf : Conditional
{
    public override string HelpText => "Runs the commands that follow when no branch before it was taken and its own comparison holds.";

    protected override void OnEnter() => ContinueAt(GroupEnd < 0 ? Index + 1 : GroupEnd);
}
