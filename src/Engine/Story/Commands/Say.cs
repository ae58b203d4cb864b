using Errata.Engine.Content;
using Errata.Engine.Core;
using Errata.Engine.Diagnostics;
using Errata.Engine.Language;
using Errata.Engine.Rendering;

namespace Errata.Engine.Story.Commands;

/// Shows a line in the speech panel: the speaker's name and portrait (from <see cref="Character"/>,
/// each overridden by <see cref="Speaker"/> and <see cref="Portrait"/> when given) and the text,
/// typed out, both in the world's language (see <see cref="Texts"/>; the log quotes them as
/// written). The block goes on once the player has read it (see <see cref="StoryDialogue"/>).
/// Without a speech panel the line is logged as a warning and the block goes on.
public sealed class Say : Command
{
    public StoryCharacter? Character;
    [ShownText]
    public string Speaker = "";
    public Sprite? Portrait;
    [ShownText]
    public string Text = "";

    public override string Category => "Narrative";

    public override string HelpText => "Writes a line of text in the speech panel, with the speaker's name and portrait, and waits until the player has read it.";

    /// The name shown: <see cref="Speaker"/>, else the character's.
    public string SpeakerName => Speaker.Length > 0 ? Speaker : Character?.DisplayName ?? "";

    public override string Summary() => SpeakerName.Length > 0 ? $"{SpeakerName}: {Text}" : Text;

    protected override void OnEnter()
    {
        var world = Flowchart!.World!;
        var texts = world.Facility<Texts>();
        var line = new SpeechLine(texts.Translate(SpeakerName), Character?.NameColor ?? Color.White, Portrait ?? Character?.Portrait, texts.Translate(Text));
        if (world.Facility<StoryDialogue>().Say(this, line, Continue)) return;
        Log.Warning($"{Where}: no speech panel shows the line \"{Summary()}\"; the block goes on");
        Continue();
    }

    protected internal override void OnStop() => Flowchart?.World?.Facility<StoryDialogue>().Withdraw(this);

    public override void Check(ICommandCheck check)
    {
        if (Text.Length == 0) check.Problem("Say needs a Text", nameof(Text));
    }
}
