/*
 * Builds a counter by hand in a small world and drives it either by direct calls or through its
 * report channel. Apply turns a line of text into changes with a frame after each, and Tip turns
 * the tip's state into text, so a table row can describe a whole run. The private constructor can
 * leave out the count or the tip reference while the labels themselves still exist, which lets a
 * test see that they were not touched. The last test checks the same behaviour on the shipped
 * panel.
 */
using Errata.Engine.Core;
using Errata.Engine.UI;

namespace Errata.Game.Tests.Bug;

/// The bug counter: its count, its text and the coloured tip after each change, the tip's time,
/// and reports heard on its channel. Frames last 0.02 s.
public sealed class BugCounterTests : IDisposable
{
    private static readonly Color Red = new(1, 0, 0, 1), Green = new(0, 1, 0, 1);

    private readonly World world = new();
    private readonly BugReportEvent_SO channel = new();
    private readonly TextLabel count;
    private readonly RichTextLabel tip;
    private readonly BugUI counter;
    private readonly Image backdrop;

    public BugCounterTests() : this(withCount: true, withTip: true) { }

    /// <summary>
    /// References are set before the entities enter the scene, and one frame runs at the end so
    /// that the counter has started when a test begins.
    /// </summary>
    private BugCounterTests(bool withCount, bool withTip)
    {
        var scene = world.CreateScene("Interface");
        var root = new Entity("BugCount");
        count = root.Add<TextLabel>();
        count.Text = "0";
        counter = root.Add<BugUI>();
        var tipEntity = new Entity("BugTip");
        tip = tipEntity.Add<RichTextLabel>();
        tipEntity.SetParent(root);
        counter.bugText = withCount ? count : null;
        counter.dynamicTipText = withTip ? tip : null;
        counter.bugReportEvent = channel;
        backdrop = new Entity("BugReportBackdrop").Add<Image>();
        // Switched on deliberately, so that finding it off later shows that the counter turned it
        // off.
        backdrop.Enabled = true;
        counter.reportBackdrop = backdrop;
        scene.Add(backdrop.Entity);
        scene.Add(root);
        Step(1);
    }

    public void Dispose() => world.Dispose();

    private void Step(int frames)
    {
        for (var i = 0; i < frames; i++) world.Step(0.02f);
    }

    /// Runs changes given as text: a signed number, "reset" or "thirty" (the test command).
    private void Apply(string changes)
    {
        foreach (var change in changes.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (change == "reset") counter.ResetBugCountToZero();
            else if (change == "thirty") counter.ModifierBUG_UI_Text();
            else counter.ModifierBUG_UI(float.Parse(change, System.Globalization.CultureInfo.InvariantCulture));
            Step(1);
        }
    }

    /// The tip as shown: "hidden", or its text and colour.
    private string Tip() => tip.Entity.ActiveSelf ? $"{tip.Text} {(tip.Color == Red ? "red" : tip.Color == Green ? "green" : tip.Color.ToString())}" : "hidden";

    /// <summary>
    /// Only a rise is red; zero and falls are green. A reset takes away a count above zero and
    /// shows that as the tip: +50 -20 leaves 30, so the tip is -30. At 0 or -20 a reset changes
    /// nothing. The text is rounded to a whole number while the count and tip keep their fractions:
    /// 2.5 shows as 3, not rounded to the even 2, and -0.4 shows as 0 without a sign.
    /// </summary>
    [Theory]
    [InlineData("+50", 50f, "50", "+50 red")]
    [InlineData("+50 -20", 30f, "30", "-20 green")]
    [InlineData("+50 -20 reset", 0f, "0", "-30 green")]
    [InlineData("reset", 0f, "0", "hidden")]
    [InlineData("-20 reset", -20f, "-20", "-20 green")]
    [InlineData("0", 0f, "0", "0 green")]
    [InlineData("thirty", 30f, "30", "+30 red")]
    [InlineData("+1.4", 1.4f, "1", "+1.4 red")]
    [InlineData("+1.25 +1.25", 2.5f, "3", "+1.25 red")]
    [InlineData("-0.4", -0.4f, "0", "-0.4 green")]
    public void Each_change_sets_the_count_its_text_and_a_coloured_tip(string changes, float total, string text, string shownTip)
    {
        Apply(changes);

        Assert.Equal(total, counter.BugCount, 4);
        Assert.Equal(text, count.Text);
        Assert.Equal(shownTip, Tip());
    }

    [Fact]
    public void The_tip_is_hidden_when_first_shown_and_after_its_time_from_the_latest_change()
    {
        Assert.Equal("hidden", Tip());

        counter.ModifierBUG_UI(50);
        Step(25);
        // The second change starts the time afresh. Counted from the first, the 60 frames (1.2 s)
        // would end 35 frames from here, and the tip would be gone before the 59 are over.
        counter.ModifierBUG_UI(-20);
        Step(59);
        Assert.Equal("-20 green", Tip());
        Step(1);
        Assert.Equal("hidden", Tip());
        Assert.Null(counter.tipRoutine);
    }

    [Fact]
    public void A_report_heard_replaces_the_count_text_over_its_backdrop_until_the_next_change()
    {
        Assert.False(backdrop.Enabled);
        counter.ModifierBUG_UI(5);
        Assert.False(backdrop.Enabled);
        channel.RaiseEvent("树在闪烁");
        Assert.Equal(("树在闪烁", true), (count.Text, backdrop.Enabled));
        // A report replaces the text only. The count stays at 5, which is why the next change by 1
        // shows 6.
        Assert.Equal(5f, counter.BugCount);

        counter.ModifierBUG_UI(1);
        Assert.Equal(("6", false), (count.Text, backdrop.Enabled));

        channel.RaiseEvent("门在闪烁");
        // Loading a record also ends a showing report: the text returns to the loaded count, here
        // 0, and the backdrop goes off.
        counter.LoadFromData(new GameData());
        Assert.Equal(("0", false), (count.Text, backdrop.Enabled));
    }

    [Fact]
    public void Without_a_tip_text_changes_are_ignored_and_without_a_count_text_counting_goes_on()
    {
        using (var noTip = new BugCounterTests(withCount: true, withTip: false))
        {
            noTip.Apply("+50");
            // Without a tip the change is dropped as a whole, so the count itself stays 0 and not
            // just its text.
            Assert.Equal((0f, "0"), (noTip.counter.BugCount, noTip.count.Text));
        }
        using var noCount = new BugCounterTests(withCount: false, withTip: true);
        noCount.Apply("+50 -20");
        // The count reaches 30 although no text is attached. The label keeps the "0" from the
        // constructor because the counter has no reference to it.
        Assert.Equal((30f, "0", "-20 green"), (noCount.counter.BugCount, noCount.count.Text, noCount.Tip()));
    }

    [Fact]
    public void The_latest_counter_is_the_instance_and_a_destroyed_one_stops_listening()
    {
        Assert.Same(counter, BugUI.Instance);

        world.DestroyNow(counter.Entity);

        // A delegate is null once its last handler is removed, so this proves that the destroyed
        // counter has unsubscribed.
        Assert.Null(channel.OnEventRaised);
    }

    [Fact]
    public void The_shipped_panel_counts_with_its_tip_and_shows_reports_from_the_shipped_channel()
    {
        using var game = new ShippedGame().Start();
        // The fixture's constructor has already made a counter. The shipped one is created later
        // and so has become the instance.
        var bugUI = BugUI.Instance!;
        var panel = game.World.FindEntity("UI_InGame")!.Get<BasePanel>()!;
        Assert.Same(panel.GetTextComponent("BugCount"), bugUI.bugText);
        Assert.Same(panel.GetTextComponent("BugTip"), bugUI.dynamicTipText);
        Assert.False(bugUI.dynamicTipText!.Entity.ActiveSelf);

        bugUI.ModifierBUG_UI(50);
        Assert.Equal(("50", "+50", Red, true), (bugUI.bugText!.Text, bugUI.dynamicTipText.Text, bugUI.dynamicTipText.Color, bugUI.dynamicTipText.Entity.ActiveSelf));

        game.Library.LoadAsset<BugReportEvent_SO>("channels/BugReport")!.RaiseEvent("门忘了往哪边开");
        Assert.Equal("门忘了往哪边开", bugUI.bugText.Text);
    }
}
