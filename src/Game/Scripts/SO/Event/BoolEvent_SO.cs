using Errata.Engine.Channels;

namespace Errata.Game;

/// An event channel carrying a bool (the lever state); listener rules as on <see cref="VoidEvent_SO"/>.
public class BoolEvent_SO : ChannelAsset<Action<bool>>
{
    public Action<bool>? OnEventRaised
    {
        get => Listeners;
        set => Listeners = value;
    }

    public void RaiseEvent(bool value) => OnEventRaised?.Invoke(value);
}
