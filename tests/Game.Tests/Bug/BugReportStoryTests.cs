/*
 * Raises reports on the shipped channel and reads the result from the in-game labels after
 * stepping the game. Counting runs over many frames, so the number of frames stepped decides
 * whether a description or the new count is seen.
 */
using Errata.Engine.UI;

namespace Errata.Game.Tests.Bug;

/// Reports handed to the shipped persistent story, which counts each one on the in-game counter
/// after showing its description for a while.
public sealed class BugReportStoryTests : IDisposable
{
    private readonly ShippedGame game = new ShippedGame().Start();

    public void Dispose() => game.Dispose();

    private BugReportEvent_SO Channel => game.World.FindFirst<BugReportStory>()!.bugReportEvent_SO!;

    private string Counter => game.World.FindEntity("BugCount")!.Get<Label>()!.Text;

    /// <summary>
    /// FindEntity passes over an inactive entity unless told otherwise, so a tip that is switched
    /// off reads as "hidden".
    /// </summary>
    private string Tip => game.World.FindEntity("BugTip") is { } tip ? tip.Get<Label>()!.Text : "hidden";

    [Fact]
    public void A_report_shows_its_description_then_counts_one_more_bug_with_a_red_tip()
    {
        Channel.RaiseEvent("天空没有加载出来。");
        game.Step(60);
        Assert.Equal(("天空没有加载出来。", "hidden"), (Counter, Tip));

        game.Step(100);
        Assert.Equal(("1", "+1"), (Counter, Tip));
        Assert.Equal(BugUI.RiseColor, game.World.FindEntity("BugTip")!.Get<Label>()!.Color);
    }

    [Fact]
    public void Reports_made_while_the_last_one_is_still_being_counted_are_each_counted()
    {
        Channel.RaiseEvent("一");
        // The first report still shows its description at this point, so the next two arrive
        // together while it is being handled.
        game.Step(30);
        Channel.RaiseEvent("二");
        Channel.RaiseEvent("三");

        // Nine seconds at sixty frames a second, enough for three reports to be shown and counted
        // in turn.
        game.Step(60 * 9);

        Assert.Equal("3", Counter);
        Assert.Equal(0, game.World.FindFirst<BugReportStory>()!.pendingReports);
    }
}
