using Errata.Engine.Assets;
using Errata.Engine.Core;

namespace Errata.Engine.Channels;

/// A data asset that components raise and listen to, so they talk without holding references to
/// each other. Its listener list is a <typeparamref name="TListener"/> delegate kept for each world:
/// the asset is loaded once and may serve several worlds (a restart, tests side by side), but a
/// raise reaches only the listeners of the world it is raised in (<see cref="World.Current"/>).
/// Adding appends (the same listener may be added several times); removing takes out the last
/// occurrence, or nothing; a raise calls the list as it stood when the raise began.
/// Channel assets live in assets/channels/; a component field of a channel type that a content
/// entry leaves out takes the channel named after the field (see <see cref="FilledByNameAttribute"/>).
[FilledByName("channels")]
public abstract class ChannelAsset<TListener> : DataAsset, IChannel<TListener> where TListener : Delegate
{
    private readonly PerWorld<TListener> listeners = new();

    /// The current world's listeners; changing it needs a current world.
    protected TListener? Listeners
    {
        get => listeners.Value;
        set => listeners.Value = value;
    }

    /// How many listeners <paramref name="world"/> has on this channel.
    public int ListenerCount(World world) => listeners.In(world)?.GetInvocationList().Length ?? 0;

    public void AddListener(World world, Delegate listener) =>
        listeners.Set(world, (TListener?)Delegate.Combine(listeners.In(world), listener));

    public void RemoveListener(World world, Delegate listener) =>
        listeners.Set(world, (TListener?)Delegate.Remove(listeners.In(world), listener));
}
