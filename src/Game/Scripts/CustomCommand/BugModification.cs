using System.Globalization;
using Errata.Engine.Core;
using Errata.Engine.Diagnostics;
using Errata.Engine.Story;

namespace Errata.Game;

/// Changes the bug counter by <see cref="BugCount"/> (0 resets it), plays the bug sound (the undo
/// sound for a negative change) once through the flowchart's sound-effect player, invokes
/// <see cref="onFinish"/>, and continues once the sound has played. Without a counter the count is
/// left alone; without a sound the block goes on a frame later. Both are logged.
public sealed class BugModification : Command
{
    public int BugCount;

    /// Resolved on entry: <see cref="Game.BugUI.Instance"/>.
    public BugUI? BugUI;

    public CallbackList onFinish = new();

    /// Kept for content that sets it; the wait is the sound's length.
    public StoryValue<float> time = new(0f);

    private readonly StoryValue<float> volume = new(1f);

    public override string Category => "Custom";

    public override string HelpText => "(修改对应数值的BUG , +50表示添加50个BUG , -50表示减少50个BUG , 0表示重置BUG)";

    public override string Summary() => BugCount.ToString(CultureInfo.InvariantCulture);

    protected override void OnEnter()
    {
        BugUI = BugUI.Instance;
        var sounds = AudioClipManager.instance.IsAlive() ? AudioClipManager.instance : null;
        var clip = BugCount < 0 ? sounds?.undoBugSound : sounds?.bugSound;
        if (!BugUI.IsAlive()) Log.Warning($"{Where}: no bug counter in the scene; the count is not changed");
        else if (BugCount != 0) BugUI.ModifierBUG_UI(BugCount);
        else BugUI.ResetBugCountToZero();

        var wait = 0f;
        if (clip is null) Log.Warning($"{Where}: no bug sound to play");
        else
        {
            Flowchart!.PlaySoundEffect(clip, volume.Value);
            wait = clip.length;
        }
        onFinish.Invoke();
        CallLater(nameof(OnComplete), wait);
    }

    /// The sound has played: the block goes on.
    public void OnComplete() => Continue();
}
