namespace Errata.Engine.Story.Commands;

/// Sends a flowchart message: every block waiting for it (its message is this one) that is not
/// running starts, in this flowchart or in every live one. The block goes on at once.
public sealed class SendMessage : Command
{
    public string Message = "";
    public MessageScope Scope = MessageScope.ThisFlowchart;

    public override string Category => "Flow";

    public override string HelpText => "Starts the blocks that wait for a message, in this flowchart or in all of them.";

    public override string Summary() => Scope == MessageScope.AllFlowcharts ? $"{Message} (all flowcharts)" : Message;

    protected override void OnEnter()
    {
        var flowchart = Flowchart!;
        if (Scope == MessageScope.AllFlowcharts) flowchart.Signals.SendMessageToAll(Message);
        else flowchart.SendMessage(Message);
        Continue();
    }

    public override void Check(ICommandCheck check)
    {
        if (Message.Length == 0) check.Problem("SendMessage needs a Message", nameof(Message));
    }
}
