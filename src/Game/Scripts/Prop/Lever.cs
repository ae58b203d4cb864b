using Errata.Engine.Audio;
using Errata.Engine.Core;
using Errata.Engine.Diagnostics;
using Errata.Engine.Rendering;

namespace Errata.Game;

/// A lever the hero flips. It never changes itself: <see cref="Interact"/> raises the lever
/// channel with the opposite of <see cref="isOn"/>, and the new state, picture and sound come back
/// through its own handler, as they do to every lever, toggled object and the game manager on
/// that channel. It subscribes when created and unsubscribes when destroyed. On its first frame it
/// shows the state last raised (<see cref="GameManager.leverIsOn"/>), silently; without a game
/// manager it shows off, with a warning.
public sealed class Lever : Component, IInteractable
{
    public SpriteRenderer? leverImage;
    public Sprite? onSprite;
    public Sprite? offSprite;
    public BoolEvent_SO? TurnLeverEvent_SO;
    public SoundSource? audioSource;
    public bool isOn;

    protected override void OnCreated()
    {
        if (TurnLeverEvent_SO is null) Log.Warning(Describe("no TurnLeverEvent_SO channel; it can neither be flipped nor follow other levers"));
        ListenUntilDestroyed(TurnLeverEvent_SO, TurnLeverEvent_SO_OnEventRaised);
    }

    protected override void OnFirstFrame()
    {
        if (GameManager.instance is { } manager) isOn = manager.leverIsOn;
        else Log.Warning(Describe("no GameManager; the lever starts off"));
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
