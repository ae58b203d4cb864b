namespace Errata.Engine.Story.Commands;

/// Closes an if group; the block goes on after it.
public sealed class End : Command
{
    public override string Category => "Flow";

    public override string HelpText => "Closes the group of an If.";

    protected override void OnEnter() => Continue();
}
