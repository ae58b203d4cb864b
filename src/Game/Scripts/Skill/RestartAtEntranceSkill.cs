using Errata.Engine.Core;
using Errata.Engine.Diagnostics;

namespace Errata.Game;

/// Puts the hero back at the entrance of the current level: the scene loader's arrival point
/// (given with the latest scene change, or restored from the save), reached by the loader's own
/// in-scene teleport with a fade. The teleport is the loader's routine, so it runs on whatever
/// happens to the skill meanwhile.
public sealed class RestartAtEntranceSkill : SkillAction
{
    public override void Act()
    {
        if (!SceneLoader.instance.IsAlive())
        {
            Log.Warning(Describe("there is no SceneLoader to take the hero back to the entrance"));
            return;
        }
        var loader = SceneLoader.instance;
        loader.StartRoutine(loader.TeleportInScene(loader.GetPosToGo(), true));
    }
}
