/*
 * Runs scene commands against the rig's entities and checks the result on the entities, the
 * journal and the log. Moves and sounds take time, so those tests advance the rig by steps of 0.1
 * s, and the number in front of a journal line tells how long the block was held. Targets that
 * cannot be found are logged, and the block carries on.
 */
using System.Numerics;
using Errata.Engine.Audio;
using Errata.Engine.Diagnostics;
using Errata.Engine.Tests.Core.Fixtures;

namespace Errata.Engine.Tests.Story;

/// The commands that work on the scene: set active, tween move and play sound.
public class SceneCommandTests
{
    /// <summary>
    /// At 0.1 s a step, the fixed 0.2 s Linear move is halfway after one step and finished after
    /// two. The move text supplies the remaining keys of the entry.
    /// </summary>
    private static StoryRig Moving(string move) => new($$"""
        blocks:
          - name: Move
            commands:
              - { type: TweenMove, Duration: 0.2, Easing: Linear, {{move}} }
              - { type: Note, Text: arrived }
        """);

    /// <summary>
    /// By adds Position to the start, so (1, 2) and [1, 0] end at (2, 2). From begins at Position
    /// and returns to where Door stood, passing x 3 on the way from 5 to 1. The local move of Hinge
    /// to [0, 1] ends at (1, 3) in the world because its parent is at (1, 2). A Destination wins
    /// over Position, so [9, 9] has no effect.
    /// </summary>
    [Theory]
    // Door stands at (1, 2) with its child Hinge at local (0, 0); Wall, inactive, at the origin.
    [InlineData("Target: Door, Position: [5, 2]", "Door", 3f, 2f, 5f, 2f)]
    [InlineData("Target: Door, Position: [1, 0], Mode: By", "Door", 1.5f, 2f, 2f, 2f)]
    [InlineData("Target: Door, Position: [5, 2], Mode: From", "Door", 3f, 2f, 1f, 2f)]
    [InlineData("Target: Door/Hinge, Position: [0, 1], IsLocal: true", "Door/Hinge", 1f, 2.5f, 1f, 3f)]
    [InlineData("Target: Door, Destination: Wall, Position: [9, 9]", "Door", 0.5f, 1f, 0f, 0f)]
    public void A_tween_move_goes_to_by_or_from_its_end_point_and_the_block_waits_for_it(string move, string moved, float halfX, float halfY, float endX, float endY)
    {
        using var rig = Moving(move);
        var entity = rig.Flowchart.FindEntity(moved)!;

        rig.Flowchart.ExecuteBlock("Move");
        rig.Step();
        Assert.Equal(new Vector3(halfX, halfY, 0), entity.Transform.Position);
        Assert.Empty(rig.Journal.Lines);
        rig.Step();

        Assert.Equal(new Vector3(endX, endY, 0), entity.Transform.Position);
        Assert.Equal(["2: arrived"], rig.Journal.Lines);
    }

    [Fact]
    public void A_tween_move_that_does_not_wait_goes_on_at_once_and_a_stopped_block_stops_its_move()
    {
        using var rig = Moving("Target: Door, Position: [5, 2]");
        var door = rig.Flowchart.FindEntity("Door")!;

        rig.Flowchart.ExecuteBlock("Move");
        rig.Step();
        rig.Flowchart.StopAllBlocks();
        // These steps would complete the move if it were still running; Door must stay at the
        // halfway point where the block was stopped.
        rig.Step(3);
        Assert.Equal(new Vector3(3, 2, 0), door.Transform.Position);
        Assert.Empty(rig.Journal.Lines);

        ((Errata.Engine.Story.Commands.TweenMove)rig.Flowchart.FindBlock("Move")!.Commands[0]).WaitUntilFinished = false;
        // Four steps have passed by now, and the note comes without another one, which gives the
        // prefix 4.
        rig.Flowchart.ExecuteBlock("Move");
        Assert.Equal(["4: arrived"], rig.Journal.Lines);
    }

    [Fact]
    public void Set_active_finds_an_entity_by_name_even_inactive_and_logs_one_it_cannot_find()
    {
        using var rig = new StoryRig("""
            variables:
              thing: { entity: Door }
            blocks:
              - name: Switch
                commands:
                  - { type: SetActive, Target: Wall }
                  - { type: SetActive, Target: { var: thing }, Active: false }
                  - { type: SetActive, Target: Window }
                  - { type: Note, Text: done }
            """);
        using var log = Log.Capture();

        rig.Flowchart.ExecuteBlock("Switch");

        Assert.True(rig.World.FindEntity("Wall")!.ActiveSelf);
        // Door has just been switched off, so the lookup must include inactive entities to find
        // it.
        Assert.False(rig.World.FindEntity("Door", includeInactive: true)!.ActiveSelf);
        Assert.Equal(["[Warning] flowchart 'Flowchart', block 'Switch', command 3 (SetActive): no entity 'Window' to set active"], log.Lines);
        Assert.Equal(["0: done"], rig.Journal.Lines);
    }

    [Fact]
    public void Invoke_method_calls_a_component_on_an_entity_found_by_name_and_logs_what_it_cannot_call()
    {
        // CallSink has to be registered because Method names its component by type. Hinge is given
        // none, so the fifth command finds its entity but not the component.
        using var rig = new StoryRig("""
            variables:
              sink: { entity: Wall }
            blocks:
              - name: Calls
                commands:
                  - { type: InvokeMethod, Target: Door, Method: CallSink.Ping }
                  - { type: InvokeMethod, Target: Door, Method: CallSink.Count, Argument: 3 }
                  - { type: InvokeMethod, Target: { var: sink }, Method: CallSink.Say, Argument: 铃 }
                  - { type: InvokeMethod, Target: Window, Method: CallSink.Ping }
                  - { type: InvokeMethod, Target: Door/Hinge, Method: CallSink.Ping }
                  - { type: Note, Text: done }
            """, registry: registry => registry.Register<CallSink>());
        var door = rig.World.FindEntity("Door")!.Add<CallSink>();
        var wall = rig.World.FindEntity("Wall", includeInactive: true)!.Add<CallSink>();
        using var log = Log.Capture();

        rig.Flowchart.ExecuteBlock("Calls");

        Assert.Equal(["Ping", "Count 3"], door.Heard);
        // Wall is inactive and still receives its call.
        Assert.Equal(["Say 铃"], wall.Heard);
        // A missing entity is reported with the command's place in the flowchart, a missing
        // component with the call and the entity's own name, Hinge, without its path.
        Assert.Equal([
            "[Warning] flowchart 'Flowchart', block 'Calls', command 4 (InvokeMethod): no entity 'Window' to call CallSink.Ping on",
            "[Warning] call 'CallSink.Ping' on 'Hinge' skipped: 'Hinge' has no CallSink",
        ], log.Lines);
        Assert.Equal(["0: done"], rig.Journal.Lines);
    }

    [Fact]
    public void Play_sound_plays_once_and_can_wait_for_the_sound_to_end()
    {
        using var rig = new StoryRig("""
            blocks:
              - name: Sounds
                commands:
                  - { type: PlaySound, Sound: { sound: beep }, Volume: 0.5 }
                  - { type: Note, Text: played }
                  - { type: PlaySound, Sound: { sound: beep }, WaitUntilFinished: true }
                  - { type: Note, Text: heard }
            """, withSound: true);
        var playback = rig.World.Facility<AudioPlayback>();

        rig.Flowchart.ExecuteBlock("Sounds");
        // The first sound does not hold the block, so the second one starts within the same
        // ExecuteBlock and both play together.
        Assert.Equal(2, playback.PlayingCount);
        // Two steps are not enough for the beep to end; the waiting command lets the block go on
        // in the third.
        rig.Step(2);
        Assert.Equal(["0: played"], rig.Journal.Lines);
        rig.Step();

        Assert.Equal(["0: played", "3: heard"], rig.Journal.Lines);
    }
}
