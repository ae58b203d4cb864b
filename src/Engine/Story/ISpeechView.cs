namespace Errata.Engine.Story;

/// A panel that shows the story's lines (see <see cref="StoryDialogue"/>). It types a shown line
/// out, lets the player read it and then tells the dialogue with <see cref="StoryDialogue.LineRead"/>.
public interface ISpeechView
{
    /// Shows <paramref name="line"/> in place of any line shown before.
    void ShowLine(in SpeechLine line);

    /// Keeps the read line on screen, complete and without taking input (a menu follows it).
    void HoldLine();

    void HideLine();
}
