using Errata.Engine.Diagnostics;

namespace Errata.Engine.Story.Commands;

/// Offers two to four choices in the choice panel and waits for the player's pick. A choice with a
/// block stops this block and starts that one (after the menu's MenuEnded and this block's
/// BlockEnded); a choice without one lets this block go on. Without a choice panel, or with a number
/// of choices outside two to four, it logs a warning and the block goes on.
public sealed class Menu : Command
{
    public const int MinChoices = 2;
    public const int MaxChoices = 4;

    public List<MenuChoice> Choices = [];

    public override string Category => "Narrative";

    public override string HelpText => "Offers two to four choices; the one the player takes starts its block, or lets this block go on.";

    public override string Summary() => string.Join(" / ", Choices.Select(c => c.Block.Length > 0 ? $"{c.Text} → {c.Block}" : c.Text));

    protected override void OnEnter()
    {
        if (Choices.Count is < MinChoices or > MaxChoices)
        {
            Log.Warning($"{Where}: a menu offers {MinChoices} to {MaxChoices} choices, this one has {Choices.Count}; the block goes on");
            Continue();
            return;
        }
        var texts = Choices.Select(c => c.Text).ToList();
        if (Flowchart!.World!.Facility<StoryDialogue>().Offer(this, texts, Chosen)) return;
        Log.Warning($"{Where}: no choice panel offers \"{Summary()}\"; the block goes on");
        Continue();
    }

    private void Chosen(int index)
    {
        if (ParentBlock?.ActiveCommand != this) return;
        var target = index >= 0 && index < Choices.Count ? Choices[index].Block : "";
        if (target.Length == 0)
        {
            Continue();
            return;
        }
        var flowchart = Flowchart!;
        ParentBlock!.Stop();
        flowchart.ExecuteBlock(target);
    }

    protected internal override void OnStop() => Flowchart?.World?.Facility<StoryDialogue>().Withdraw(this);

    public override void Check(ICommandCheck check)
    {
        if (Choices.Count is < MinChoices or > MaxChoices)
            check.Problem($"a menu offers {MinChoices} to {MaxChoices} choices, this one has {Choices.Count}", nameof(Choices));
        for (var i = 0; i < Choices.Count; i++)
        {
            if (Choices[i].Text.Length == 0) check.Problem("a choice needs a Text", nameof(Choices), i);
            if (Choices[i].Block.Length > 0 && !check.HasBlock(Choices[i].Block))
                check.Problem($"no block '{Choices[i].Block}' in this flowchart", nameof(Choices), i, nameof(MenuChoice.Block));
        }
    }
}
