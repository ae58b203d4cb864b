using Errata.Engine.Core;
using Errata.Engine.Diagnostics;
using Errata.Engine.Story;

namespace Errata.Game;

/// Switches the whole world to <see cref="storyline"/> through the game manager (which announces it
/// on the storyline channel), then goes on after <see cref="time"/> seconds. Without a game manager
/// it logs and only waits.
public sealed class SwitchStoryline : Command
{
    [EarlierName("storyLine")]
    public Storyline storyline;

    public StoryValue<float> time = new(0f);

    public override string Category => "Custom";

    public override string HelpText => "切换故事线";

    protected override void OnEnter()
    {
        if (GameManager.instance.IsAlive()) GameManager.instance.SwitchStoryline(storyline);
        else Log.Warning($"{Where}: no GameManager; the storyline stays");
        CallLater(nameof(OnSwitchStorylineComplete), Math.Max(0f, time.Value));
    }

    /// The wait is over: the block goes on.
    public void OnSwitchStorylineComplete() => Continue();
}
