using Errata.Engine.Core;
using Errata.Engine.Diagnostics;

namespace Errata.Game;

/// An object that exists in one storyline only: its entity is active exactly while the current
/// storyline is <see cref="storyline"/>. It subscribes <see cref="OnSwitch"/> to the storyline
/// channel when created and unsubscribes when destroyed; on its first frame it follows
/// <see cref="GameManager.storyline"/> (Story1 without a game manager, with a warning).
public sealed class StorylineObject : Component
{
    public Storyline storyline = Storyline.Story1;
    public StorylineEvent_SO? storylineEvent_SO;

    protected override void OnCreated()
    {
        if (storylineEvent_SO is null) Log.Warning(Describe("no storylineEvent_SO channel; it does not follow storyline switches"));
        ListenUntilDestroyed(storylineEvent_SO, OnSwitch);
    }

    protected override void OnFirstFrame()
    {
        if (GameManager.instance is null) Log.Warning(Describe("no GameManager; it follows Story1"));
        OnSwitch(GameManager.instance?.storyline ?? Storyline.Story1);
    }

    public void OnSwitch(Storyline storylineValue) => Entity.SetActive(storylineValue == storyline);
}
