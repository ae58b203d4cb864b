/*
 * Checks the arguments that channels build for their listeners from simpler input: FadeIn and
 * FadeOut turn a duration into a colour, a time and a direction flag, and the bug report channel
 * turns a text into a BugReport. The report tests also fix the cost: one shared object however
 * many listeners there are, and no allocation when there are none.
 */
using Errata.Engine.Core;
using Errata.Game;

namespace Errata.Game.Tests.SO.Event;

/// Channels hold their listeners per world, so each test runs in a world of its own.
public sealed class ChannelPayloadTests : IDisposable
{
    private readonly World world = new();

    public void Dispose() => world.Dispose();

    [Theory]
    [InlineData(true, 0.5f, 1f)]
    [InlineData(false, 0.5f, 0f)]
    [InlineData(true, 0f, 1f)]
    public void Fade_in_goes_to_opaque_black_and_fade_out_to_transparent_black(bool fadeIn, float duration, float alpha)
    {
        var channel = new FadeEvent_SO();
        var heard = new List<(Color, float, bool)>();
        channel.OnEventRaised += (color, seconds, isFadeIn) => heard.Add((color, seconds, isFadeIn));

        if (fadeIn) channel.FadeIn(duration);
        else channel.FadeOut(duration);

        Assert.Equal([(new Color(0, 0, 0, alpha), duration, fadeIn)], heard);
    }

    [Fact]
    public void Report_from_text_is_built_once_for_all_listeners()
    {
        var channel = new BugReportEvent_SO();
        var heard = new List<BugReport>();
        channel.OnEventRaised += heard.Add;
        // The same list is subscribed twice, so one raise yields two entries that can be compared
        // by reference.
        channel.OnEventRaised += heard.Add;

        channel.RaiseEvent("墙上有个洞");

        Assert.Equal(2, heard.Count);
        Assert.Same(heard[0], heard[1]);
        Assert.Equal("墙上有个洞", heard[0].description);
    }

    [Fact]
    public void Report_from_text_is_not_built_without_listeners()
    {
        var channel = new BugReportEvent_SO();
        // A first call can allocate for one-time runtime work, so it is made before measuring.
        channel.RaiseEvent("warm-up");

        Assert.Equal(0, ThreadAllocations.During(() => channel.RaiseEvent("墙上有个洞")));

        // The same measure sees the report once someone listens.
        channel.OnEventRaised += _ => { };
        // Warmed up again because the path with a listener has not run yet.
        channel.RaiseEvent("warm-up");
        Assert.NotEqual(0, ThreadAllocations.During(() => channel.RaiseEvent("墙上有个洞")));
    }
}
