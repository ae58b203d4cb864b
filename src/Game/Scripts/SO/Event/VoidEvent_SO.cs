using Errata.Engine.Channels;

namespace Errata.Game;

/// An event channel: a shared data asset with one listener list (of the world it is used in, see
/// <see cref="ChannelAsset{TListener}"/>) and a synchronous raise, so components talk without
/// holding references to each other. The list is a delegate:
///   +=  appends a listener (the same one may be added several times),
///   -=  removes its last occurrence, or nothing when it is not in the list,
///   a raise calls a snapshot of the list in order: a listener added during the raise is first
///   called by the next one, one removed during the raise is still called in it; a listener that
///   throws ends the raise and the exception reaches the raiser.
/// A raise with no listeners does nothing. The channel never owns or checks its listeners: whoever
/// subscribes unsubscribes before going away.
public class VoidEvent_SO : ChannelAsset<Action>
{
    public Action? OnEventRaised
    {
        get => Listeners;
        set => Listeners = value;
    }

    public void RaiseEvent() => OnEventRaised?.Invoke();
}
