/*
 * Pins down what raising a channel writes to the log: nothing for the channels ChannelProbe lists
 * as non-generic, and one info line with the payload for the position and storyline channels. Each
 * test opens a log capture, raises, and compares the captured lines as exact text, so a change in
 * number or enum formatting fails here.
 */
using Errata.Engine.Core;
using System.Numerics;
using Errata.Engine.Diagnostics;
using Errata.Game;

namespace Errata.Game.Tests.SO.Event;

/// Channels hold their listeners per world, so each test runs in a world of its own.
public sealed class ChannelLogTests : IDisposable
{
    private readonly World world = new();

    public void Dispose() => world.Dispose();

    [Theory]
    [MemberData(nameof(ChannelProbe.NonGenericChannels), MemberType = typeof(ChannelProbe))]
    public void Non_generic_channel_logs_nothing_with_or_without_listeners(string name)
    {
        var channel = ChannelProbe.Create(name);
        var calls = 0;
        using var log = Log.Capture();

        channel.Raise();
        // The listener joins between the two raises, so both the empty and the occupied list are
        // covered and the count ends at 1.
        channel.Add(channel.Listener(() => calls++));
        channel.Raise();

        Assert.Empty(log.Lines);
        Assert.Equal(1, calls);
    }

    /// <summary>
    /// The text is the shortest that reads back as the same float, which is why 1234.5678f is
    /// expected as 1234.5677, and negative zero keeps its sign.
    /// </summary>
    [Theory]
    [InlineData(1f, 2.5f, -3f, "(1, 2.5, -3)")]
    [InlineData(0.1f, 1234.5678f, -0.001f, "(0.1, 1234.5677, -0.001)")]
    [InlineData(-0f, 1e-7f, 1e9f, "(-0, 1E-07, 1E+09)")]
    public void Position_channel_logs_the_position_on_every_raise_even_with_no_listeners(float x, float y, float z, string line)
    {
        var channel = new Vector3Event_SO();
        using var log = Log.Capture();

        channel.RaiseEvent(new Vector3(x, y, z));
        channel.RaiseEvent(new Vector3(x, y, z));

        Assert.Equal([$"[Info] {line}", $"[Info] {line}"], log.Lines);
    }

    /// <summary>
    /// A value with no enum name, such as 7, is logged as its number.
    /// </summary>
    [Theory]
    [InlineData(Storyline.Story1, "Story1")]
    [InlineData(Storyline.Story2, "Story2")]
    [InlineData((Storyline)7, "7")]
    public void Storyline_channel_logs_the_value_by_name(Storyline value, string line)
    {
        var channel = new StorylineEvent_SO();
        using var log = Log.Capture();

        channel.RaiseEvent(value);

        Assert.Equal([$"[Info] {line}"], log.Lines);
    }

    [Fact]
    public void Generic_channel_logs_before_its_listeners_run()
    {
        var channel = new StorylineEvent_SO();
        // Logging from inside the listener puts both lines into one capture, so their order shows
        // which came first.
        channel.OnEventRaised += value => Log.Info($"heard {value}");
        using var log = Log.Capture();

        channel.RaiseEvent(Storyline.Story2);

        Assert.Equal(["[Info] Story2", "[Info] heard Story2"], log.Lines);
    }
}
