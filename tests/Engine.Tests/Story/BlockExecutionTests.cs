/*
 * Runs small flowcharts written as YAML in a StoryRig and compares two records of its journal:
 * Lines, the notes with the step at which each ran, and Signals, the starts and ends of blocks in
 * order. ExecuteBlock runs commands at once up to the first wait, and rig.Step then moves game
 * time on so that waits can end. Tests that expect a refusal also capture the log, because
 * ExecuteBlock answers false and does not throw.
 */
using Errata.Engine.Diagnostics;
using Errata.Engine.Story;

namespace Errata.Engine.Tests.Story;

/// How blocks run: commands in order, each going on when it is done; waits in game time, calls,
/// messages, stopping; and a block that runs already is never started twice.
public class BlockExecutionTests
{
    /// <summary>
    /// The note stamps fit a step of 0.1 seconds: the wait of 0.25 ends at step 3, being still
    /// short at 0.2, and the wait of 0.1 one step later.
    /// </summary>
    [Fact]
    public void Commands_run_in_order_through_waits_calls_and_messages()
    {
        using var rig = new StoryRig("""
            blocks:
              - name: Main
                commands:
                  - { type: Note, Text: main starts }
                  - { type: Wait, Duration: 0.25 }
                  - { type: Note, Text: waited }
                  - { type: Call, Block: Errand }
                  - { type: Note, Text: errand done }
                  - { type: SendMessage, Message: Ping }
                  - { type: Note, Text: message sent }
              - name: Errand
                commands:
                  - { type: Note, Text: errand starts }
                  - { type: Wait, Duration: 0.1 }
                  - { type: Note, Text: errand ends }
              - name: Listener
                message: Ping
                commands:
                  - { type: Note, Text: ping heard }
            """);

        Assert.True(rig.Flowchart.ExecuteBlock("Main"));
        rig.Step(5);

        // A waiting call and a message hold the sender back: "errand done" comes after the
        // errand's own wait, and "ping heard" comes before "message sent".
        Assert.Equal(["0: main starts", "3: waited", "3: errand starts", "4: errand ends", "4: errand done", "4: ping heard", "4: message sent"], rig.Journal.Lines);
        Assert.Equal(["start Main", "start Errand", "end Errand", "start Listener", "end Listener", "end Main"], rig.Journal.Signals);
        // No block may still count as running once its last command is done.
        Assert.False(rig.Flowchart.HasExecutingBlocks());
    }

    /// <summary>
    /// The three modes differ in when Outer goes on. WaitUntilFinished resumes it after Inner has
    /// ended; Continue resumes it as soon as Inner reaches its first wait, so "after" is noted at
    /// step 0; Stop ends Outer before Inner even starts, so "after" is never noted.
    /// </summary>
    [Theory]
    [InlineData("WaitUntilFinished", new[] { "0: before", "0: inner starts", "1: inner ends", "1: after" }, new[] { "start Outer", "start Inner", "end Inner", "end Outer" })]
    [InlineData("Continue", new[] { "0: before", "0: inner starts", "0: after", "1: inner ends" }, new[] { "start Outer", "start Inner", "end Outer", "end Inner" })]
    [InlineData("Stop", new[] { "0: before", "0: inner starts", "1: inner ends" }, new[] { "start Outer", "end Outer", "start Inner", "end Inner" })]
    public void A_call_waits_goes_on_or_stops_its_block(string mode, string[] lines, string[] signals)
    {
        using var rig = new StoryRig($$"""
            blocks:
              - name: Outer
                commands:
                  - { type: Note, Text: before }
                  - { type: Call, Block: Inner, Mode: {{mode}} }
                  - { type: Note, Text: after }
              - name: Inner
                commands:
                  - { type: Note, Text: inner starts }
                  - { type: Wait, Duration: 0.05 }
                  - { type: Note, Text: inner ends }
            """);

        rig.Flowchart.ExecuteBlock("Outer");
        rig.Step(3);

        Assert.Equal(lines, rig.Journal.Lines);
        Assert.Equal(signals, rig.Journal.Signals);
    }

    /// <summary>
    /// The refused start must not restart, delay or double the run in progress.
    /// </summary>
    [Fact]
    public void A_running_block_is_not_started_twice_and_goes_on_undisturbed()
    {
        using var rig = new StoryRig("""
            blocks:
              - name: Talk
                commands:
                  - { type: Note, Text: one }
                  - { type: Wait, Duration: 0.1 }
                  - { type: Note, Text: two }
            """);
        using var log = Log.Capture();

        Assert.True(rig.Flowchart.ExecuteBlock("Talk"));
        Assert.False(rig.Flowchart.ExecuteBlock("Talk"));
        rig.Step(2);
        // The block ended at step 1, so at step 2 it may start again; only a running block is
        // refused.
        Assert.True(rig.Flowchart.ExecuteBlock("Talk"));

        Assert.Equal(["[Warning] flowchart 'Flowchart': block 'Talk' is running already; it is not started again"], log.Lines);
        Assert.Equal(["0: one", "1: two", "2: one"], rig.Journal.Lines);
        Assert.Equal(["start Talk", "end Talk", "start Talk"], rig.Journal.Signals);
    }

    [Fact]
    public void A_block_that_does_not_exist_is_logged_and_nothing_starts()
    {
        // An empty command list is enough, since the block only has to exist under a similar name.
        using var rig = new StoryRig("blocks: [ { name: Talk, commands: [] } ]\n");
        using var log = Log.Capture();

        Assert.False(rig.Flowchart.ExecuteBlock("Tlak"));
        Assert.True(rig.Flowchart.HasBlock("Talk"));
        Assert.False(rig.Flowchart.HasBlock("Tlak"));

        Assert.Equal(["[Warning] flowchart 'Flowchart' has no block 'Tlak'"], log.Lines);
        Assert.Empty(rig.Journal.Signals);
    }

    /// <summary>
    /// There is no Step here: both signals must come before ExecuteBlock returns.
    /// </summary>
    [Fact]
    public void A_block_without_commands_starts_and_ends_inside_the_call()
    {
        using var rig = new StoryRig("blocks: [ { name: Empty } ]\n");

        Assert.True(rig.Flowchart.ExecuteBlock("Empty"));

        Assert.Equal(["start Empty", "end Empty"], rig.Journal.Signals);
        Assert.False(rig.Flowchart.HasExecutingBlocks());
    }

    /// <summary>
    /// Covers both forms of Stop: with a block name it ends that block and the caller goes on, as
    /// "halted" shows; without one it ends the block it stands in.
    /// </summary>
    [Fact]
    public void Stopping_a_waiting_block_ends_it_and_its_wait_never_resumes()
    {
        using var rig = new StoryRig("""
            blocks:
              - name: Slow
                commands:
                  - { type: Wait, Duration: 0.2 }
                  - { type: Note, Text: never }
              - name: Halt
                commands:
                  - { type: Stop, Block: Slow }
                  - { type: Note, Text: halted }
                  - { type: Stop }
                  - { type: Note, Text: never either }
            """);

        rig.Flowchart.ExecuteBlock("Slow");
        // One step is 0.1 seconds by these stamps, so the wait of 0.2 is only half over when Halt
        // runs.
        rig.Step();
        Assert.True(rig.Flowchart.FindBlock("Slow")!.IsExecuting);
        rig.Flowchart.ExecuteBlock("Halt");
        rig.Step(5);
        // Starting Slow again proves that the stop freed it, and gives the world one new wait for
        // the count below.
        Assert.True(rig.Flowchart.ExecuteBlock("Slow"));

        Assert.Equal(["1: halted"], rig.Journal.Lines);
        Assert.Equal(["start Slow", "start Halt", "end Slow", "end Halt", "start Slow"], rig.Journal.Signals);
        // Only the wait of the second start is left. A count of 2 would mean that the stopped
        // block's wait was still queued.
        Assert.Equal(1, rig.World.DelayedCalls.Count);
    }

    /// <summary>
    /// Mode Stop ends the caller before the called block starts, so neither block is running when
    /// its turn comes again and the check against double starts cannot end the loop. The limit on
    /// nested starts has to, or the calls would go on without a step in between.
    /// </summary>
    [Fact]
    public void Blocks_that_keep_starting_each_other_without_waiting_are_cut_off_with_an_error()
    {
        using var rig = new StoryRig("""
            blocks:
              - name: Ping
                commands: [ { type: Call, Block: Pong, Mode: Stop } ]
              - name: Pong
                commands: [ { type: Call, Block: Ping, Mode: Stop } ]
            """);
        using var log = Log.Capture();

        rig.Flowchart.ExecuteBlock("Ping");

        // The limit is read from StorySignals, so its value may change, but which of the two
        // blocks gets refused depends on how many starts it allows.
        var refused = $"flowchart 'Flowchart': block 'Ping' is not started: blocks started each other {StorySignals.MaxNestedStarts} times without waiting";
        Assert.Equal([$"[Error] {refused}"], log.Lines);
        // The refused start leaves nothing half running.
        Assert.False(rig.Flowchart.HasExecutingBlocks());
    }

    [Fact]
    public void A_message_starts_the_blocks_waiting_for_it_in_one_flowchart_or_in_all()
    {
        using var rig = new StoryRig("""
            blocks:
              - name: Here
                commands: [ { type: SendMessage, Message: Ring } ]
              - name: Everywhere
                commands: [ { type: SendMessage, Message: Ring, Scope: AllFlowcharts } ]
              - name: Bell
                message: Ring
                commands: [ { type: Note, Text: bell } ]
            """);
        var other = new Errata.Engine.Core.Entity("Other");
        var second = other.Add<Flowchart>();
        second.Blocks.Add(new Block { Name = "Echo", Message = "Ring" });
        // The second flowchart must be in the world's scene before a message to all flowcharts can
        // reach it.
        rig.World.Scenes[0].Add(other);

        rig.Flowchart.ExecuteBlock("Here");
        // "Echo" waits for the same message but stays silent, because without a Scope the message
        // keeps to the sender's flowchart.
        Assert.Equal(["0: bell"], rig.Journal.Lines);
        Assert.Equal(["start Here", "start Bell", "end Bell", "end Here"], rig.Journal.Signals);

        rig.Journal.Signals.Clear();
        rig.Flowchart.ExecuteBlock("Everywhere");
        // The listeners have no waits, so each starts and ends in turn before the sender ends.
        Assert.Equal(["start Everywhere", "start Bell", "end Bell", "start Echo", "end Echo", "end Everywhere"], rig.Journal.Signals);
        // SendMessage answers with the number of blocks it started, here only Echo, and 0 when
        // none waits for the message.
        Assert.Equal(1, second.SendMessage("Ring"));
        Assert.Equal(0, second.SendMessage("Nobody waits for this"));
    }

    [Fact]
    public void Destroying_a_flowchart_ends_its_running_blocks_and_drops_their_waits()
    {
        using var rig = new StoryRig("""
            blocks:
              - name: Slow
                commands:
                  - { type: Wait, Duration: 0.2 }
                  - { type: Note, Text: never }
            """);
        var signals = new List<string>();
        // Listens at the world's own StorySignals, which is still there after the flowchart's
        // entity is gone. Only ends are recorded, so no start appears below.
        rig.World.Facility<StorySignals>().BlockEnded += b => signals.Add($"end {b.Name}");

        rig.Flowchart.ExecuteBlock("Slow");
        rig.World.DestroyNow(rig.Flowchart.Entity);
        // Five steps are well past the wait of 0.2 seconds, so a wait that had survived would have
        // resumed by now.
        rig.Step(5);

        // The block ends once, through the destruction, and not again when its time would have
        // come.
        Assert.Equal(["end Slow"], signals);
        Assert.Equal(0, rig.World.DelayedCalls.Count);
        // A destroyed flowchart also leaves the list, so messages to all flowcharts no longer find
        // it there.
        Assert.Empty(rig.World.Facility<StorySignals>().Flowcharts);
    }
}
