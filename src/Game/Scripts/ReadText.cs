using System.Text;
using Errata.Engine.Core;
using Errata.Engine.Story;
using Errata.Engine.UI;

namespace Errata.Game;

/// Types a plain text label out like a typewriter. On its first frame it takes the label's text as
/// the text to type and blanks the label. After <see cref="delay"/> seconds (the frame that ends the
/// delay counts for nothing), every <see cref="readSpeed"/> seconds, at most once a frame, it
/// reveals the next <see cref="readLength"/> characters (UTF-16 units). When the last one is
/// revealed it calls <see cref="onEnd"/>, once; the text then stays complete. An empty text never
/// completes, and a <see cref="readLength"/> of 0 or less reveals nothing. The player's
/// <see cref="ReadingPace.TypingSpeed"/> divides <see cref="readSpeed"/>; an instant pace reveals the
/// whole text on the first reveal.
public sealed class ReadText : Component
{
    public float delay;
    public TextLabel? text;
    internal string textContent = "";
    public float readSpeed = 0.1f;
    public int readLength = 1;
    internal float currentTime;
    internal int currentIndex;
    public CallbackList onEnd = new();
    internal StringBuilder currentText = new();

    protected override void OnFirstFrame()
    {
        textContent = text.IsAlive() ? text.Text : "";
        currentText.Clear();
        if (text.IsAlive()) text.Text = "";
        currentIndex = 0;
    }

    protected override void EveryFrame()
    {
        var dt = World!.Clock.DeltaTime;
        if (delay > 0f)
        {
            delay -= dt;
            return;
        }
        currentTime += dt;
        var pace = World.Facility<ReadingPace>();
        if (currentTime < readSpeed / pace.TypingSpeed) return;
        if (currentIndex >= textContent.Length) return;
        var length = pace.Instant && readLength > 0 ? textContent.Length : readLength;
        for (var i = 0; i < length; i++)
        {
            currentText.Append(textContent[currentIndex]);
            currentIndex++;
            if (currentIndex == textContent.Length)
            {
                onEnd.Invoke();
                break;
            }
        }
        if (text.IsAlive()) text.Text = currentText.ToString();
        currentTime = 0f;
    }
}
