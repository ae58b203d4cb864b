using Errata.Engine.Core;
using Errata.Engine.Input;
using Errata.Engine.UI;

namespace Errata.Engine.Story;

/// The speech panel of the interface: shows the story's lines (see <see cref="StoryDialogue"/>) with
/// the speaker's name and portrait, types the text out at <see cref="CharactersPerSecond"/> (game
/// time) times the player's <see cref="ReadingPace.TypingSpeed"/> (all at once when instant) and blinks <see cref="ContinueMarker"/> once it is complete.
///
/// The player goes on with any of <see cref="ContinueControls"/> or a click or touch on the panel's
/// widgets (this component sits on an ancestor of them, so their clicks reach it). A press while
/// the text is still typing completes it; the next one reads the line. Presses in the frame the
/// line appeared are ignored, so the press that started a conversation does not also skip its first
/// line, and the keys listen only while a line waits, so a key already held must be pressed again.
///
/// <see cref="Panel"/> is active only while a line shows; the component itself stays on an active
/// entity (it attaches to the dialogue while live). Typing runs as a routine only while a line
/// shows: an idle panel costs nothing per frame.
public sealed class SpeechPanel : Component, ISpeechView, IPointerClickTarget
{
    public Entity? Panel;
    public TextLabel? SpeakerLabel;
    public TextLabel? Body;
    public Image? Portrait;

    /// Shown with a portrait, hidden for a line without one (the portrait's frame).
    public Entity? PortraitFrame;

    public Entity? ContinueMarker;
    public float CharactersPerSecond = 20f;
    public float MarkerBlinkSeconds = 0.4f;
    public List<string> ContinueControls = ["<Keyboard>/space", "<Keyboard>/enter", "<Gamepad>/buttonSouth"];

    private ActionSet? keys;
    private string text = "";
    private float revealed;
    private bool typing, waiting;
    private long shownFrame = -1;
    private RoutineHandle? routine;

    /// The line's text is still being typed out.
    public bool IsTyping => typing;

    /// A line is on screen and takes the player's presses.
    public bool IsWaiting => waiting;

    protected override void OnCreated()
    {
        keys = PanelKeys.Build(World!.Facility<InputHub>(), $"SpeechPanel on '{Entity.Name}'", ("Continue", ContinueControls));
        if (keys?.FindAction("Continue") is { } action) action.Performed += OnContinueKey;
        Panel?.SetActive(false);
    }

    protected override void OnEnabled() => World!.Facility<StoryDialogue>().Attach(this);

    protected override void OnDisabled()
    {
        Stop(hide: true);
        World!.Facility<StoryDialogue>().Detach(this);
    }

    protected override void OnDestroyed() => keys?.Dispose();

    public void ShowLine(in SpeechLine line)
    {
        if (SpeakerLabel.IsAlive())
        {
            SpeakerLabel.Text = line.Speaker;
            SpeakerLabel.Color = line.NameColor;
        }
        if (Portrait.IsAlive()) Portrait.Sprite = line.Portrait;
        PortraitFrame?.SetActive(line.Portrait is not null);
        Panel?.SetActive(true);
        ContinueMarker?.SetActive(false);
        text = line.Text ?? "";
        revealed = 0;
        typing = text.Length > 0;
        waiting = true;
        shownFrame = World!.Clock.FrameCount;
        if (Body.IsAlive()) (Body.Text, Body.ShownLength) = (text, 0);
        keys?.Enable();
        StopRoutine(routine);
        if (World.Facility<ReadingPace>().Instant) CompleteText();
        routine = Entity.ActiveInHierarchy ? StartRoutine(TypeAndBlink()) : null;
        if (routine is null) CompleteText();
    }

    public void HoldLine() => Stop(hide: false);

    public void HideLine() => Stop(hide: true);

    /// A press of the player: completes the text while it types, else reads the line.
    public void Press()
    {
        if (!waiting || World is null || World.Clock.FrameCount == shownFrame) return;
        if (typing)
        {
            CompleteText();
            return;
        }
        waiting = false;
        keys?.Disable();
        World.Facility<StoryDialogue>().LineRead();
    }

    public void PointerClick(PointerEvent pointer) => Press();

    private void OnContinueKey(PhaseContext _) => Press();

    private void Stop(bool hide)
    {
        CompleteText();
        waiting = false;
        keys?.Disable();
        StopRoutine(routine);
        routine = null;
        ContinueMarker?.SetActive(false);
        if (hide) Panel?.SetActive(false);
    }

    private void CompleteText()
    {
        typing = false;
        revealed = text.Length;
        if (Body.IsAlive()) (Body.Text, Body.ShownLength) = (text, -1);
    }

    private IEnumerator<Wait> TypeAndBlink()
    {
        while (typing)
        {
            yield return Wait.Frame;
            if (!typing) break;
            revealed += World!.Clock.DeltaTime * CharactersPerSecond * World.Facility<ReadingPace>().TypingSpeed;
            // A little allowance, so summed frame times that fall short by a rounding still show
            // the character that is due.
            var shown = (int)(revealed + 1e-3f);
            if (shown >= text.Length)
            {
                CompleteText();
                break;
            }
            // Never split a character written as two UTF-16 units.
            if (shown > 0 && char.IsHighSurrogate(text[shown - 1])) shown++;
            if (Body.IsAlive()) (Body.Text, Body.ShownLength) = (text, shown);
        }
        var on = true;
        while (waiting)
        {
            ContinueMarker?.SetActive(on);
            on = !on;
            yield return Wait.Seconds(MarkerBlinkSeconds);
        }
    }
}
