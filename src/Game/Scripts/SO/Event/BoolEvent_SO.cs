using Errata.Engine.Assets;

namespace Errata.Game;

/// An event channel carrying a bool (the lever state); listener rules as on <see cref="VoidEvent_SO"/>.
[FilledByName("channels")]
public class BoolEvent_SO : DataAsset
{
    public Action<bool>? OnEventRaised;

    public void RaiseEvent(bool value) => OnEventRaised?.Invoke(value);
}
