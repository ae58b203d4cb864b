namespace Errata.Engine.Core;

/// A component's place in a channel's listener list of one world, and when it leaves it: when the
/// component is next disabled, or only when it is destroyed.
internal readonly record struct ChannelListening(IChannel Channel, Delegate Listener, World World, bool UntilDestroyed)
{
    public void End() => Channel.RemoveListener(World, Listener);
}
