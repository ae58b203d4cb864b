using Errata.Engine.Core;
using Errata.Game;

namespace Errata.Game.Tests.SO.Event;

/// Channels hold their listeners per world, so each test runs in a world of its own.
public sealed class ListenerListTests : IDisposable
{
    private readonly World world = new();

    public void Dispose() => world.Dispose();

    private readonly List<string> calls = [];

    private Delegate Recording(ChannelProbe channel, string name) => channel.Listener(() => calls.Add(name));

    [Theory]
    [MemberData(nameof(ChannelProbe.AllChannels), MemberType = typeof(ChannelProbe))]
    public void ListenerAddedTwiceIsCalledTwiceAndOnceAfterOneRemoval(string name)
    {
        var channel = ChannelProbe.Create(name);
        var a = Recording(channel, "a");
        channel.Add(a);
        channel.Add(a);

        channel.Raise();
        channel.Remove(a);
        channel.Raise();
        channel.Remove(a);
        channel.Raise();

        Assert.Equal(["a", "a", "a"], calls);
    }

    [Theory]
    [MemberData(nameof(ChannelProbe.AllChannels), MemberType = typeof(ChannelProbe))]
    public void RemovalTakesTheOccurrenceAddedLast(string name)
    {
        var channel = ChannelProbe.Create(name);
        var a = Recording(channel, "a");
        channel.Add(a);
        channel.Add(Recording(channel, "b"));
        channel.Add(a);

        channel.Remove(a);
        channel.Raise();

        Assert.Equal(["a", "b"], calls);
    }

    [Theory]
    [MemberData(nameof(ChannelProbe.AllChannels), MemberType = typeof(ChannelProbe))]
    public void RemovingAListenerNeverAddedChangesNothing(string name)
    {
        var channel = ChannelProbe.Create(name);
        var stranger = Recording(channel, "stranger");
        channel.Remove(stranger);
        channel.Add(Recording(channel, "a"));
        channel.Add(Recording(channel, "b"));

        channel.Remove(stranger);
        channel.Raise();

        Assert.Equal(["a", "b"], calls);
    }

    [Theory]
    [MemberData(nameof(ChannelProbe.AllChannels), MemberType = typeof(ChannelProbe))]
    public void ListenerAddedDuringARaiseIsFirstCalledByTheNextRaise(string name)
    {
        var channel = ChannelProbe.Create(name);
        var late = Recording(channel, "late");
        var added = false;
        channel.Add(channel.Listener(() =>
        {
            calls.Add("adder");
            if (added) return;
            added = true;
            channel.Add(late);
        }));

        channel.Raise();
        calls.Add("|");
        channel.Raise();

        Assert.Equal(["adder", "|", "adder", "late"], calls);
    }

    [Theory]
    [MemberData(nameof(ChannelProbe.AllChannels), MemberType = typeof(ChannelProbe))]
    public void ListenerRemovedDuringARaiseIsStillCalledInIt(string name)
    {
        var channel = ChannelProbe.Create(name);
        var victim = Recording(channel, "victim");
        channel.Add(channel.Listener(() =>
        {
            calls.Add("remover");
            channel.Remove(victim);
        }));
        channel.Add(victim);

        channel.Raise();
        calls.Add("|");
        channel.Raise();

        Assert.Equal(["remover", "victim", "|", "remover"], calls);
    }

    [Theory]
    [MemberData(nameof(ChannelProbe.AllChannels), MemberType = typeof(ChannelProbe))]
    public void ThrowingListenerEndsTheRaiseAndTheFailureReachesTheRaiser(string name)
    {
        var channel = ChannelProbe.Create(name);
        var failure = new InvalidOperationException("listener failed");
        var thrower = channel.Listener(() =>
        {
            calls.Add("thrower");
            throw failure;
        });
        channel.Add(Recording(channel, "before"));
        channel.Add(thrower);
        channel.Add(Recording(channel, "after"));

        var reached = Assert.Throws<InvalidOperationException>(channel.Raise);

        Assert.Same(failure, reached);
        Assert.Equal(["before", "thrower"], calls);
        channel.Remove(thrower);
        channel.Raise();
        Assert.Equal(["before", "thrower", "before", "after"], calls);
    }

    [Fact]
    public void SameReceiverAndMethodIsTheSameListener()
    {
        var channel = new BoolEvent_SO();
        var receiver = new Receiver();
        channel.OnEventRaised += receiver.Hear;

        channel.OnEventRaised -= new Receiver().Hear;
        channel.RaiseEvent(true);
        channel.OnEventRaised -= receiver.Hear;
        channel.RaiseEvent(false);

        Assert.Equal([true], receiver.Heard);
    }

    private sealed class Receiver
    {
        public readonly List<bool> Heard = [];

        public void Hear(bool value) => Heard.Add(value);
    }
}
