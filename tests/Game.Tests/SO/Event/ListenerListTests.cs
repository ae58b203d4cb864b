/*
 * Fixes the rules of a channel's listener list: duplicates, which occurrence a removal takes,
 * changes made during a raise, and a listener that throws. The theories run over the channels
 * named by ChannelProbe, with listeners that append a name to the shared calls list, so a rule is
 * checked by comparing the order of names. The last test uses a real method on a Receiver to show
 * how listeners are matched for removal.
 */
using Errata.Engine.Core;
using Errata.Game;

namespace Errata.Game.Tests.SO.Event;

/// Channels hold their listeners per world, so each test runs in a world of its own.
public sealed class ListenerListTests : IDisposable
{
    private readonly World world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so this starts empty and holds
    /// the calls of one channel only.
    /// </summary>
    private readonly List<string> calls = [];

    /// <summary>
    /// Each call makes a new delegate with its own closure, so a test that wants to add or remove
    /// the same listener again must keep the returned value.
    /// </summary>
    private Delegate Recording(ChannelProbe channel, string name) => channel.Listener(() => calls.Add(name));

    [Theory]
    [MemberData(nameof(ChannelProbe.AllChannels), MemberType = typeof(ChannelProbe))]
    public void Listener_added_twice_is_called_twice_and_once_after_one_removal(string name)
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

        // The three raises find two, one and no listeners, which gives 2 + 1 + 0 = 3 calls.
        Assert.Equal(["a", "a", "a"], calls);
    }

    [Theory]
    [MemberData(nameof(ChannelProbe.AllChannels), MemberType = typeof(ChannelProbe))]
    public void Removal_takes_the_occurrence_added_last(string name)
    {
        var channel = ChannelProbe.Create(name);
        var a = Recording(channel, "a");
        channel.Add(a);
        channel.Add(Recording(channel, "b"));
        channel.Add(a);

        channel.Remove(a);
        channel.Raise();

        // From a, b, a the last a goes, leaving a, b; taking the first would have left b, a.
        Assert.Equal(["a", "b"], calls);
    }

    [Theory]
    [MemberData(nameof(ChannelProbe.AllChannels), MemberType = typeof(ChannelProbe))]
    public void Removing_a_listener_never_added_changes_nothing(string name)
    {
        var channel = ChannelProbe.Create(name);
        var stranger = Recording(channel, "stranger");
        // Removal is tried on an empty list here and on a filled one below; neither may throw.
        channel.Remove(stranger);
        channel.Add(Recording(channel, "a"));
        channel.Add(Recording(channel, "b"));

        channel.Remove(stranger);
        channel.Raise();

        Assert.Equal(["a", "b"], calls);
    }

    [Theory]
    [MemberData(nameof(ChannelProbe.AllChannels), MemberType = typeof(ChannelProbe))]
    public void Listener_added_during_a_raise_is_first_called_by_the_next_raise(string name)
    {
        var channel = ChannelProbe.Create(name);
        var late = Recording(channel, "late");
        var added = false;
        channel.Add(channel.Listener(() =>
        {
            calls.Add("adder");
            // The flag limits the addition to the first raise, so the list holds late once.
            if (added) return;
            added = true;
            channel.Add(late);
        }));

        channel.Raise();
        // The bar separates the two raises in the recorded order.
        calls.Add("|");
        channel.Raise();

        Assert.Equal(["adder", "|", "adder", "late"], calls);
    }

    [Theory]
    [MemberData(nameof(ChannelProbe.AllChannels), MemberType = typeof(ChannelProbe))]
    public void Listener_removed_during_a_raise_is_still_called_in_it(string name)
    {
        var channel = ChannelProbe.Create(name);
        var victim = Recording(channel, "victim");
        channel.Add(channel.Listener(() =>
        {
            calls.Add("remover");
            // A raise works on the list as it stood at the start, so victim still runs in the
            // first one. In the second raise this removal finds nothing and has no effect.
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
    public void Throwing_listener_ends_the_raise_and_the_failure_reaches_the_raiser(string name)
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
        // With the thrower gone, the next raise reaches both others, so the failure left the list
        // intact.
        channel.Remove(thrower);
        channel.Raise();
        Assert.Equal(["before", "thrower", "before", "after"], calls);
    }

    [Fact]
    public void Same_receiver_and_method_is_the_same_listener()
    {
        var channel = new BoolEvent_SO();
        var receiver = new Receiver();
        channel.OnEventRaised += receiver.Hear;

        // The method is the same but the receiver is another object, so nothing is removed and
        // true is still heard. The later removal makes a new delegate too, yet matches on receiver
        // and method, so false is not heard.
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
