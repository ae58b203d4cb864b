/*
 * Plays conversations by hand: a test executes a block, then stands in for the player through
 * Talk, where LineRead finishes the shown line and Choose picks an entry by its index from 0. The
 * rig's Dialogue tells what is on show, and the journal collects notes as Lines and block and menu
 * events as Signals. No test steps the world, so the notes that appear carry the prefix 0.
 */
using Errata.Engine.Diagnostics;

namespace Errata.Engine.Tests.Story;

/// Say and menu through the dialogue: lines wait for the player, a choice jumps to its block, the
/// menu signals come between the block's start and end, and lines and menus wait their turn.
public class DialogueTests
{
    /// <summary>
    /// The three choices cover both kinds: index 0 and 1 jump to a block, while index 2 names none
    /// and lets Ask run on to its note.
    /// </summary>
    private const string Conversation = """
        blocks:
          - name: Ask
            commands:
              - { type: Say, Speaker: 阿禾, Text: 你是谁？ }
              - type: Menu
                Choices:
                  - { Text: 测试员, Block: Tester }
                  - { Text: 不知道, Block: Lost }
                  - { Text: 再说一遍 }
              - { type: Note, Text: asked again }
          - name: Tester
            commands: [ { type: Note, Text: tester } ]
          - name: Lost
            commands: [ { type: Note, Text: lost } ]
        """;

    [Fact]
    public void A_choice_stops_the_menu_block_and_starts_its_own_with_the_signals_in_order()
    {
        using var rig = new StoryRig(Conversation);

        rig.Flowchart.ExecuteBlock("Ask");
        Assert.Equal(["阿禾: 你是谁？"], rig.Dialogue!.Shown);
        Assert.Equal(["start Ask"], rig.Journal.Signals);
        rig.Talk.LineRead();
        Assert.Equal(["测试员", "不知道", "再说一遍"], rig.Dialogue.Choices);
        Assert.True(rig.Dialogue.Held);
        rig.Talk.Choose(1);

        Assert.Equal(["0: lost"], rig.Journal.Lines);
        // The menu and its block both end before the chosen block starts. The note "asked again"
        // must not run, since Ask was stopped at its menu.
        Assert.Equal(["start Ask", "menu Ask", "menu end Ask", "end Ask", "start Lost", "end Lost"], rig.Journal.Signals);
        Assert.Null(rig.Dialogue.Choices);
        Assert.Null(rig.Dialogue.Line);
        Assert.False(rig.Flowchart.HasExecutingBlocks());
    }

    [Fact]
    public void A_choice_without_a_block_lets_the_menu_block_go_on()
    {
        using var rig = new StoryRig(Conversation);

        rig.Flowchart.ExecuteBlock("Ask");
        rig.Talk.LineRead();
        // With three choices, index 5 is out of range; it is ignored, and the menu stays open for
        // the valid choice that follows.
        rig.Talk.Choose(5);
        Assert.True(rig.Flowchart.FindBlock("Ask")!.IsExecuting);
        rig.Talk.Choose(2);

        Assert.Equal(["0: asked again"], rig.Journal.Lines);
        Assert.Equal(["start Ask", "menu Ask", "menu end Ask", "end Ask"], rig.Journal.Signals);
    }

    /// <summary>
    /// 一 shows at once while 甲 and 丙 queue behind it, and stopping Second removes 甲. Reading 一 lets
    /// First say 二, which joins the queue behind 丙, so the order shown is 一, 丙, 二. The note of
    /// Second never runs.
    /// </summary>
    [Fact]
    public void Lines_of_two_blocks_wait_their_turn_and_a_stopped_block_takes_its_line_back()
    {
        using var rig = new StoryRig("""
            blocks:
              - name: First
                commands:
                  - { type: Say, Text: 一 }
                  - { type: Say, Text: 二 }
              - name: Second
                commands:
                  - { type: Say, Text: 甲 }
                  - { type: Note, Text: second done }
              - name: Third
                commands: [ { type: Say, Text: 丙 } ]
            """);

        rig.Flowchart.ExecuteBlock("First");
        rig.Flowchart.ExecuteBlock("Second");
        rig.Flowchart.ExecuteBlock("Third");
        rig.Flowchart.StopBlock("Second");
        rig.Talk.LineRead();
        rig.Talk.LineRead();
        rig.Talk.LineRead();

        Assert.Equal(["一", "丙", "二"], rig.Dialogue!.Shown);
        Assert.Empty(rig.Journal.Lines);
        Assert.Null(rig.Dialogue.Line);
        Assert.False(rig.Flowchart.HasExecutingBlocks());
    }

    [Fact]
    public void Stopping_a_block_while_its_menu_is_open_closes_the_menu()
    {
        using var rig = new StoryRig(Conversation);

        rig.Flowchart.ExecuteBlock("Ask");
        rig.Talk.LineRead();
        rig.Flowchart.StopAllBlocks();
        // The menu is already closed, so this late choice must not start Tester.
        rig.Talk.Choose(0);

        Assert.Empty(rig.Journal.Lines);
        Assert.Null(rig.Dialogue!.Choices);
        Assert.Null(rig.Dialogue.Line);
        // Stopping from outside gives the same closing signals as a choice does, with the menu's
        // end before the block's.
        Assert.Equal(["start Ask", "menu Ask", "menu end Ask", "end Ask"], rig.Journal.Signals);
    }

    [Fact]
    public void Without_panels_lines_and_menus_are_logged_and_the_block_goes_on()
    {
        using var rig = new StoryRig("""
            blocks:
              - name: Talk
                commands:
                  - { type: Say, Speaker: 阿禾, Text: 有人吗？ }
                  - { type: Menu, Choices: [ { Text: 在, Block: Talk }, { Text: 不在 } ] }
                  - { type: Note, Text: done }
            """, withDialogue: false);
        using var log = Log.Capture();

        rig.Flowchart.ExecuteBlock("Talk");

        // Neither choice is taken: Talk is not started again, although the first entry names it,
        // and the block moves on to its note. A choice with a block is described with an arrow,
        // one without by its text alone.
        Assert.Equal([
            "[Warning] flowchart 'Flowchart', block 'Talk', command 1 (Say): no speech panel shows the line \"阿禾: 有人吗？\"; the block goes on",
            "[Warning] flowchart 'Flowchart', block 'Talk', command 2 (Menu): no choice panel offers \"在 → Talk / 不在\"; the block goes on",
        ], log.Lines);
        Assert.Equal(["0: done"], rig.Journal.Lines);
    }

    [Fact]
    public void A_panel_that_goes_away_lets_its_line_count_as_read()
    {
        using var rig = new StoryRig("""
            blocks:
              - name: Talk
                commands:
                  - { type: Say, Text: 一 }
                  - { type: Note, Text: read }
            """);
        using var log = Log.Capture();

        rig.Flowchart.ExecuteBlock("Talk");
        // Switching off the panel's entity finishes the line at once; without that the block would
        // wait for a reader who can no longer see it.
        rig.Dialogue!.Entity.SetActive(false);

        Assert.Equal(["0: read"], rig.Journal.Lines);
        Assert.Equal(["[Warning] the speech panel went away while a line was shown; the waiting lines count as read"], log.Lines);
    }
}
