using Errata.Engine.Diagnostics;

namespace Errata.Game;

/// Throws every lever from afar: raises the lever channel with the opposite of the game manager's
/// lever state as it stands at the use. The listeners (the game manager, the levers) set the state;
/// the skill does not. Without listeners nothing is raised.
public sealed class TurnOnOffSkill : SkillAction
{
    public BoolEvent_SO? TurnLeverEvent_SO;

    public override void Act()
    {
        if (TurnLeverEvent_SO is not { OnEventRaised: not null } channel) return;
        if (GameManager.instance is not { } manager)
        {
            Log.Warning(Describe("there is no GameManager to read the lever state from; the levers stay as they are"));
            return;
        }
        channel.RaiseEvent(!manager.leverIsOn);
    }
}
