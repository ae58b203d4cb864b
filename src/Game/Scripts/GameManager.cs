using Errata.Engine.Core;

namespace Errata.Game;

/// Holds the game-wide storyline and lever state, reachable through <see cref="instance"/>.
/// When created it becomes <see cref="instance"/> (a later manager replaces an earlier one; the
/// reference is never cleared) and subscribes <see cref="SetLeverIsOn"/> to the lever channel for
/// the rest of the run. Neither value is saved: both start from their defaults or scene data.
public sealed class GameManager : Component
{
    private static readonly PerWorld<GameManager> current = new();

    /// The manager in use, in the current world (<see cref="World.Current"/>).
    public static GameManager? instance
    {
        get => current.Value;
        set => current.Value = value;
    }

    public Storyline storyline = Storyline.Story1;
    public bool leverIsOn;
    public BoolEvent_SO TurnLeverEvent_SO = null!;
    [Serialized] internal StorylineEvent_SO storylineEventSo = null!;

    protected override void OnCreated()
    {
        instance = this;
        TurnLeverEvent_SO.OnEventRaised += SetLeverIsOn;
    }

    /// Sets the storyline, then announces it, so listeners reading <see cref="instance"/> see the new value.
    public void SwitchStoryline(Storyline storylineValue)
    {
        storyline = storylineValue;
        storylineEventSo.RaiseEvent(storylineValue);
    }

    public void SetLeverIsOn(bool value) => leverIsOn = value;

    public bool LeverIsOn() => leverIsOn;

    /// Announces the current storyline again (a debugging command).
    public void SwitchInInspector() => SwitchStoryline(storyline);
}
