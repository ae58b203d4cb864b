using Errata.Engine.Core;
using Errata.Engine.Diagnostics;
using Errata.Engine.Story;

namespace Errata.Game;

/// Lets a level's story branch on the storyline: keeps the bool variable <see cref="variable"/> of
/// the flowchart on its own entity true exactly while the current storyline is
/// <see cref="storyline"/>, so an If on it chooses the lines. It follows the storyline channel from
/// creation until destroyed and takes <see cref="GameManager.storyline"/> on its first frame
/// (Story1 without a game manager, with a warning). A flowchart without a bool variable of that
/// name logs one warning when the component is created, and nothing is set.
public sealed class StorylineVariable : Component
{
    public string variable = "";
    public Storyline storyline = Storyline.Story2;
    public StorylineEvent_SO? storylineEvent_SO;

    private Variable<bool>? target;

    protected override void OnCreated()
    {
        target = Entity.Get<Flowchart>()?.FindVariable<bool>(variable);
        if (target is null) Log.Warning(Describe($"no flowchart on the entity with a bool variable '{variable}'; the story cannot tell the storyline"));
        if (storylineEvent_SO is null) Log.Warning(Describe("no storylineEvent_SO channel; it does not follow storyline switches"));
        ListenUntilDestroyed(storylineEvent_SO, OnSwitch);
    }

    protected override void OnFirstFrame()
    {
        if (GameManager.instance is null) Log.Warning(Describe("no GameManager; it follows Story1"));
        OnSwitch(GameManager.instance?.storyline ?? Storyline.Story1);
    }

    public void OnSwitch(Storyline storylineValue)
    {
        if (target is not null) target.Value = storylineValue == storyline;
    }
}
