using Errata.Engine.Audio;
using Errata.Engine.Core;
using Errata.Engine.Diagnostics;
using Errata.Engine.Rendering;

namespace Errata.Game;

/// A lever the hero flips. It never changes itself: <see cref="Interact"/> raises the lever
/// channel with the opposite of <see cref="isOn"/>, and the new state, picture and sound come back
/// through its own handler, as they do to every lever, toggled object and the game manager on
/// that channel. It subscribes when created and unsubscribes when destroyed. On its first frame it
/// shows the state last raised (<see cref="GameManager.leverIsOn"/>), silently, unless a save
/// already gave it its own; without a game manager it shows off, with a warning.
/// Its state is saved under its data id in the record's flags; loading shows the saved state,
/// silently. Registers with the save factory while enabled.
public sealed class Lever : Component, IInteractable, ISavable
{
    public SpriteRenderer? leverImage;
    public Sprite? onSprite;
    public Sprite? offSprite;
    public BoolEvent_SO? TurnLeverEvent_SO;
    public SoundSource? audioSource;
    public bool isOn;

    /// A save has given this lever its state, so its first frame keeps it.
    private bool loaded;

    protected override void OnCreated()
    {
        if (TurnLeverEvent_SO is null) Log.Warning(Describe("no TurnLeverEvent_SO channel; it can neither be flipped nor follow other levers"));
        ListenUntilDestroyed(TurnLeverEvent_SO, TurnLeverEvent_SO_OnEventRaised);
    }

    protected override void OnEnabled() => ((ISavable)this).RegisterSaveData();

    protected override void OnDisabled() => ((ISavable)this).UnregisterSaveData();

    protected override void OnFirstFrame()
    {
        if (loaded) return;
        if (GameManager.instance is { } manager) isOn = manager.leverIsOn;
        else Log.Warning(Describe("no GameManager; the lever starts off"));
        ShowState();
    }

    public string GetDataID() => Entity.Get<DataId>()?.id ?? "";

    public void SaveToData(GameData data)
    {
        if (GetDataID() is { Length: > 0 } id) data.boolSaveData.AddOrUpdate(id, isOn);
    }

    public void LoadFromData(GameData data)
    {
        if (GetDataID() is not { Length: > 0 } id || !data.boolSaveData.TryGetValue(id, out var saved)) return;
        (isOn, loaded) = (saved, true);
        ShowState();
    }

    public void Interact() => TurnLeverEvent_SO?.RaiseEvent(!isOn);

    public void TurnLeverEvent_SO_OnEventRaised(bool value)
    {
        isOn = value;
        ShowState();
        if (!audioSource.IsAlive()) return;
        if (audioSource.IsPlaying) audioSource.Stop();
        audioSource.Play();
    }

    private void ShowState()
    {
        if (leverImage.IsAlive()) leverImage.Sprite = isOn ? onSprite : offSprite;
    }
}
