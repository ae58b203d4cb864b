using Errata.Engine.Content;
using Errata.Engine.Core;

namespace Errata.Game;

/// Holds the game-wide storyline and lever state, reachable through <see cref="instance"/>.
/// When created it becomes <see cref="instance"/> (a later manager replaces an earlier one; the
/// reference is never cleared) and subscribes <see cref="SetLeverIsOn"/> to the lever channel for
/// the rest of the run. Both values are saved, under its data id: the lever state as
/// "&lt;id&gt;.leverIsOn" in the record's flags, the storyline as "&lt;id&gt;.storyline" in its
/// whole numbers. Loading sets the lever state and switches to the saved storyline when it is
/// another one (announcing it, so what follows the storyline takes it up); a record without them
/// changes nothing. Registers with the save factory while enabled. Content that gives it no lever
/// or storyline channel is reported: it could neither hear the lever nor announce the storyline.
public sealed class GameManager : Component, ISavable, ICheckedContent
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

    void ICheckedContent.CheckContent(IContentCheck check)
    {
        if (check.InTemplate) return;
        if (TurnLeverEvent_SO is null) check.Problem("GameManager needs TurnLeverEvent_SO: the lever channel (assets/channels/TurnLever)");
        if (storylineEventSo is null) check.Problem("GameManager needs storylineEventSo: the storyline channel (assets/channels/Storyline)");
    }

    private string LeverKey => GetDataID() + ".leverIsOn";

    private string StorylineKey => GetDataID() + ".storyline";

    protected override void OnCreated()
    {
        instance = this;
        TurnLeverEvent_SO.OnEventRaised += SetLeverIsOn;
    }

    protected override void OnEnabled() => ((ISavable)this).RegisterSaveData();

    protected override void OnDisabled() => ((ISavable)this).UnregisterSaveData();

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

    public string GetDataID() => Entity.Get<DataId>()?.id ?? "";

    public void SaveToData(GameData data)
    {
        data.boolSaveData.AddOrUpdate(LeverKey, leverIsOn);
        data.intSaveData.AddOrUpdate(StorylineKey, (int)storyline);
    }

    public void LoadFromData(GameData data)
    {
        if (data.boolSaveData.TryGetValue(LeverKey, out var lever)) leverIsOn = lever;
        if (data.intSaveData.TryGetValue(StorylineKey, out var saved) && Enum.IsDefined((Storyline)saved) && (Storyline)saved != storyline)
            SwitchStoryline((Storyline)saved);
    }
}
