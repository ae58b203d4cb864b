using Errata.Engine.Core;
using Errata.Engine.Diagnostics;

namespace Errata.Game;

/// Makes the follower of its own entity join the hero on the first frame, when the current
/// storyline is <see cref="storyline"/>: raises <see cref="followEvent_SO"/> with that follower.
/// A missing channel, follower or game manager logs one warning and raises nothing.
public class MakeHeroFollow : Component
{
    public Storyline storyline;
    public FollowEvent_SO? followEvent_SO;

    protected override void OnFirstFrame()
    {
        if (GameManager.instance is not { } manager)
        {
            Warn("GameManager.instance", "GameManager");
            return;
        }
        if (manager.storyline != storyline) return;
        if (followEvent_SO is null)
        {
            Warn(nameof(followEvent_SO), "channel");
            return;
        }
        if (Entity.Get<FollowController>() is not { } follower)
        {
            Warn("FollowController", "component on the entity");
            return;
        }
        followEvent_SO.RaiseEvent(follower);
    }

    private void Warn(string field, string what) =>
        Log.Warning(Describe($"{field} has no {what}; it raises nothing"));
}
