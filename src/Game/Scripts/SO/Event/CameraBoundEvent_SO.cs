using Errata.Engine.Channels;
using Errata.Engine.Physics;

namespace Errata.Game;

/// An event channel carrying the collider whose shape bounds the camera; listener rules as on
/// <see cref="VoidEvent_SO"/>.
public class CameraBoundEvent_SO : ChannelAsset<Action<Collider>>
{
    public Action<Collider>? OnEventRaised
    {
        get => Listeners;
        set => Listeners = value;
    }

    public void RaiseEvent(Collider bounds) => OnEventRaised?.Invoke(bounds);
}
