using System.Numerics;
using Errata.Engine.Assets;

namespace Errata.Game;

/// An event channel carrying a move direction and a time in seconds; listener rules as on
/// <see cref="VoidEvent_SO"/>.
[FilledByName("channels")]
public class PlayerMoveEvent_SO : DataAsset
{
    public Action<Vector2, float>? OnEventRaised;

    public void RaiseEvent(Vector2 direction, float time) => OnEventRaised?.Invoke(direction, time);
}
