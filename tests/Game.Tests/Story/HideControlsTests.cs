/*
 * Drives the hiding of the on-screen controls with real flowchart blocks and checks the frame on
 * which each effect comes. The constructor puts the controls, a mute dialogue and listeners into a
 * story rig, and the listeners on both control channels and on the block and menu signals write to
 * one shared list. It then steps once, so a test begins in frame 1. Each test adds blocks,
 * executes one, steps the world and compares the whole list, which pins both the frame and the
 * order within a frame. xUnit makes a new instance for each test, so the list and the world are
 * not carried over.
 */
using Errata.Engine.Core;
using Errata.Engine.Diagnostics;
using Errata.Engine.Story;
using Errata.Engine.Story.Commands;
using WaitCommand = Errata.Engine.Story.Commands.Wait;

namespace Errata.Game.Tests.Story;

/// The on-screen controls while story blocks run: hidden and control taken one frame after a block
/// or a menu starts, shown and control given back one frame after a block ends, unless a menu is
/// open; a menu closing alone brings nothing back.
public sealed class HideControlsTests : IDisposable
{
    /// Shows nothing; the test reads lines and takes choices through the dialogue directly.
    private sealed class SilentDialogue : Component, ISpeechView, IChoiceView
    {
        protected override void OnEnabled()
        {
            // The casts choose which role is attached, since this one object implements both
            // views.
            World!.Facility<StoryDialogue>().Attach((ISpeechView)this);
            World.Facility<StoryDialogue>().Attach((IChoiceView)this);
        }

        public void ShowLine(in SpeechLine line) { }
        public void HoldLine() { }
        public void HideLine() { }
        public void ShowChoices(IReadOnlyList<string> choices) { }
        public void HideChoices() { }
    }

    private readonly StoryRig rig = new();
    private readonly HideControls controls;
    /// <summary>
    /// Entries read "frame: event" in order of arrival. Several can share a frame, and their order
    /// then tells which handler ran first.
    /// </summary>
    private readonly List<string> heard = [];

    public HideControlsTests()
    {
        // Both channels are assigned before the entity joins the scene, so the component has them
        // from its first frame.
        var take = new VoidEvent_SO();
        var giveBack = new VoidEvent_SO();
        take.OnEventRaised += () => heard.Add($"{rig.World.Clock.FrameCount}: take control");
        giveBack.OnEventRaised += () => heard.Add($"{rig.World.Clock.FrameCount}: give back control");
        var entity = new Entity("TouchControls");
        controls = entity.Add<HideControls>();
        controls.OverrideControlEvent_SO = take;
        controls.RegainControlEvent_SO = giveBack;
        rig.Scene.Add(entity);
        rig.Add<SilentDialogue>("Dialogue");
        // The signals come from the same world the flowchart runs in. They are logged as they are
        // raised, while the channel entries show the component's answer a frame later.
        var signals = rig.World.Facility<StorySignals>();
        signals.BlockStarted += b => heard.Add($"{rig.World.Clock.FrameCount}: start {b.Name}");
        signals.BlockEnded += b => heard.Add($"{rig.World.Clock.FrameCount}: end {b.Name}");
        signals.MenuStarted += b => heard.Add($"{rig.World.Clock.FrameCount}: menu {b.Name}");
        signals.MenuEnded += b => heard.Add($"{rig.World.Clock.FrameCount}: menu end {b.Name}");
        // Gives the added components their first frame before a block can start, and makes 1 the
        // first frame number in the expected lists.
        rig.Step();
    }

    public void Dispose() => rig.Dispose();

    private void AddBlock(string name, params Command[] commands) => rig.Flowchart!.Blocks.Add(new Block { Name = name, Commands = [.. commands] });

    /// <summary>
    /// In whole frames of this rig, a wait of 0.05 s started in frame 1 ends in frame 4, and one of
    /// 0.02 s ends in frame 3.
    /// </summary>
    private static WaitCommand Wait(float seconds) => new() { Duration = new StoryValue<float>(seconds) };

    [Fact]
    public void The_controls_hide_a_frame_after_a_block_starts_and_come_back_a_frame_after_it_ends()
    {
        AddBlock("Talk", Wait(0.05f));

        rig.Flowchart!.ExecuteBlock("Talk");
        // Executing a block does not hide the controls at once; the next frame does.
        Assert.True(controls.Entity.ActiveSelf);
        rig.Step();
        Assert.False(controls.Entity.ActiveSelf);
        // Frames 3 and 4: the block ends in frame 4, yet the controls are still hidden there and
        // return only in frame 5.
        rig.Step(2);
        Assert.False(controls.Entity.ActiveSelf);
        rig.Step();

        Assert.True(controls.Entity.ActiveSelf);
        Assert.Equal(["1: start Talk", "2: take control", "4: end Talk", "5: give back control"], heard);
    }

    [Fact]
    public void A_menu_closing_brings_nothing_back_and_the_next_block_end_does()
    {
        AddBlock("Ask", new Say { Text = "你是谁？" }, new Menu { Choices = [new() { Text = "测试员", Block = "Answer" }, new() { Text = "不说" }] }, Wait(0.05f));
        AddBlock("Answer", Wait(0.05f));
        var dialogue = rig.World.Facility<StoryDialogue>();

        rig.Flowchart!.ExecuteBlock("Ask");
        rig.Step();
        // Reading the line opens the menu at once, still in frame 2, so the second "take control"
        // follows in frame 3.
        dialogue.LineRead();
        rig.Step();
        Assert.True(controls.hasMenu);
        // The second choice names no block, so "Ask" goes on to its wait: closed in frame 3, ended
        // in frame 6, control back in frame 7.
        dialogue.Choose(1);
        Assert.False(controls.hasMenu);
        rig.Step(2);
        Assert.False(controls.Entity.ActiveSelf);
        rig.Step(3);

        Assert.True(controls.Entity.ActiveSelf);
        Assert.Equal([
            "1: start Ask", "2: take control", "2: menu Ask", "3: take control", "3: menu end Ask", "6: end Ask", "7: give back control",
        ], heard);
    }

    [Fact]
    public void A_choice_that_jumps_ends_the_menu_block_before_the_next_starts_so_the_controls_stay_hidden()
    {
        AddBlock("Ask", new Menu { Choices = [new() { Text = "测试员", Block = "Answer" }, new() { Text = "不说" }] });
        AddBlock("Answer", Wait(0.05f));

        rig.Flowchart!.ExecuteBlock("Ask");
        rig.Step();
        // Everything happens inside this call in frame 2: the menu ends, "Ask" ends and "Answer"
        // starts. Frame 3 then answers the end first and the start second, so hiding has the last
        // word. In the reverse order the controls would be visible during "Answer".
        rig.World.Facility<StoryDialogue>().Choose(0);
        rig.Step();
        Assert.False(controls.Entity.ActiveSelf);
        rig.Step(4);

        Assert.True(controls.Entity.ActiveSelf);
        Assert.Equal([
            "1: start Ask", "1: menu Ask", "2: take control", "2: take control", "2: menu end Ask", "2: end Ask", "2: start Answer",
            "3: give back control", "3: take control", "5: end Answer", "6: give back control",
        ], heard);
    }

    [Fact]
    public void The_end_of_a_called_block_shows_the_controls_while_the_calling_block_still_runs()
    {
        AddBlock("Outer", new Call { Block = "Inner" }, Wait(0.1f));
        AddBlock("Inner", Wait(0.02f));

        rig.Flowchart!.ExecuteBlock("Outer");
        // Stops in frame 5, after the inner block's end in frame 3 has brought the controls back
        // in frame 4, but before the outer wait of 0.1 s is over.
        rig.Step(4);

        Assert.True(controls.Entity.ActiveSelf);
        Assert.True(rig.Flowchart.FindBlock("Outer")!.IsExecuting);
        Assert.Equal(["1: start Outer", "1: start Inner", "2: take control", "2: take control", "3: end Inner", "4: give back control"], heard);
    }

    [Fact]
    public void A_failure_inside_hiding_is_logged_as_an_error_and_ends_only_that_call()
    {
        // Added after the constructor's listener, so the log entry is written before this one
        // throws.
        controls.OverrideControlEvent_SO!.OnEventRaised += () => throw new InvalidOperationException("broken listener");
        AddBlock("Talk", Wait(0.05f));
        using var log = Log.Capture();

        rig.Flowchart!.ExecuteBlock("Talk");
        rig.Step(5);

        // The block's end still brings the controls back, so the failed hiding did not stop the
        // component from answering later signals.
        Assert.True(controls.Entity.ActiveSelf);
        var error = Assert.Single(log.Entries);
        Assert.Equal(LogLevel.Error, error.Level);
        // Only the beginning is compared, because the text of an exception goes on with its stack
        // trace.
        Assert.StartsWith("HideControls on 'TouchControls': async work failed: System.InvalidOperationException: broken listener", error.Message);
    }
}
