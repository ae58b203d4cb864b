namespace Errata.Engine.Story;

/// A panel that offers the story's choices (see <see cref="StoryDialogue"/>) and tells the dialogue
/// which one the player took with <see cref="StoryDialogue.Choose"/>.
public interface IChoiceView
{
    /// Offers <paramref name="choices"/> (two to four texts) in place of any offered before.
    void ShowChoices(IReadOnlyList<string> choices);

    void HideChoices();
}
