using System.Numerics;
using Errata.Engine.Channels;

namespace Errata.Game;

/// An event channel carrying a move direction and a time in seconds; listener rules as on
/// <see cref="VoidEvent_SO"/>.
public class PlayerMoveEvent_SO : ChannelAsset<Action<Vector2, float>>
{
    public Action<Vector2, float>? OnEventRaised
    {
        get => Listeners;
        set => Listeners = value;
    }

    public void RaiseEvent(Vector2 direction, float time) => OnEventRaised?.Invoke(direction, time);
}
