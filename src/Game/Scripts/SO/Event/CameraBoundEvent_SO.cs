using Errata.Engine.Assets;
using Errata.Engine.Physics;

namespace Errata.Game;

/// An event channel carrying the collider whose shape bounds the camera; listener rules as on
/// <see cref="VoidEvent_SO"/>.
[FilledByName("channels")]
public class CameraBoundEvent_SO : DataAsset
{
    public Action<Collider>? OnEventRaised;

    public void RaiseEvent(Collider bounds) => OnEventRaised?.Invoke(bounds);
}
