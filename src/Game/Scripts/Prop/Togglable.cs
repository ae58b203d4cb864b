using Errata.Engine.Core;
using Errata.Engine.Diagnostics;

namespace Errata.Game;

/// An object the levers switch: its entity is active exactly while the lever is off (a lever
/// turned on hides it, turned off shows it), or, with <see cref="activeWhileLeverOn"/>, exactly
/// while the lever is on: a door that opens the other way round from the rest. It subscribes to the lever channel when created and
/// unsubscribes when destroyed, not when enabled and disabled, so a hidden one still hears the
/// channel and comes back. On its first frame it applies the state last raised
/// (<see cref="GameManager.leverIsOn"/>; off without a game manager, with a warning).
public sealed class Toggleable : Component
{
    public BoolEvent_SO? TurnLeverEvent_SO;

    /// Shown while the lever is on and hidden while it is off, the reverse of the usual.
    public bool activeWhileLeverOn;

    protected override void OnCreated()
    {
        if (TurnLeverEvent_SO is null) Log.Warning(Describe("no TurnLeverEvent_SO channel; the levers do not switch it"));
        ListenUntilDestroyed(TurnLeverEvent_SO, TurnLeverEvent_SO_OnEventRaised);
    }

    protected override void OnFirstFrame()
    {
        if (GameManager.instance is null) Log.Warning(Describe("no GameManager; it starts as with the lever off"));
        TurnLeverEvent_SO_OnEventRaised(GameManager.instance?.leverIsOn ?? false);
    }

    public void TurnLeverEvent_SO_OnEventRaised(bool value) => Entity.SetActive(value == activeWhileLeverOn);
}
