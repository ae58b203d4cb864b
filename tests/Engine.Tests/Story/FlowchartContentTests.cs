/*
 * Feeds faulty YAML to the engine in two ways. The check tests write files into a temporary
 * ContentFolder, run ContentLibrary.CheckAll and compare the problems as text, with their
 * positions. The loading test builds a StoryRig from a broken flowchart, then executes its block
 * to see which commands survived and what they log.
 */
using Errata.Engine.Diagnostics;
using Errata.Engine.Story.Commands;
using Errata.Engine.Tests.Content;

namespace Errata.Engine.Tests.Story;

/// Flowchart files as content: the content check reports each problem at its file, line and
/// column; loading the same file logs those lines and keeps what is sound.
public class FlowchartContentTests
{
    private const string File = StoryRig.FlowchartPath;

    /// A flowchart with two variables and a block "Talk" whose commands are the given lines (the
    /// first command's entry at line 7, column 7).
    private static string Talk(params string[] commands) =>
        "variables:\n  count: { int: 0 }\n  met: { bool: false }\nblocks:\n  - name: Talk\n    commands:\n" +
        string.Join("", commands.Select(c => "      " + c + "\n"));

    /// <summary>
    /// Each row pairs a flowchart with its complete list of problems in file order. The misspelt
    /// names are the faults under test, and the positions depend on the exact text, so editing a
    /// row moves its columns. In the Wait row with { var: met }, for example, Duration starts at
    /// column 23, its brace at 33 and met at 40, which is where the problem is reported. Doubled
    /// braces in an expected message stand for single ones.
    /// </summary>
    public static TheoryData<string, string[]> Cases => new()
    {
        { Talk("- { type: Sya, Text: hi }"), [$"{File}:7:17: unknown command 'Sya'"] },
        { Talk("- { type: Say, Txet: hi }"), [$"{File}:7:9: Say needs a Text", $"{File}:7:22: unknown field 'Txet' on Say"] },
        { Talk("- { Text: hi }"), [$"{File}:7:9: a command entry needs 'type: <command name>'"] },
        { Talk("- { type: Call, Block: Tlak }"), [$"{File}:7:30: no block 'Tlak' in this flowchart"] },
        { Talk("- { type: Menu, Choices: [ { Text: a, Block: Nowhere }, { Text: b } ] }"), [$"{File}:7:52: no block 'Nowhere' in this flowchart"] },
        { Talk("- { type: Menu, Choices: [ { Text: a } ] }"), [$"{File}:7:32: a menu offers 2 to 4 choices, this one has 1"] },
        { Talk("- { type: Wait, Duration: { var: met } }"), [$"{File}:7:40: variable 'met' is a bool; field 'Duration' needs a float"] },
        { Talk("- { type: Wait, Duration: { var: gone } }"), [$"{File}:7:40: no variable 'gone' in this flowchart"] },
        { Talk("- { type: Wait, Duration: soon }"), [$"{File}:7:33: field 'Duration' expects a number, got 'soon'"] },
        { Talk("- { type: SetVariable, Variable: count, Value: lots }"), [$"{File}:7:54: 'count' is an int: lots is not an int (a whole number)"] },
        { Talk("- { type: SetVariable, Variable: met, Value: { var: count } }"), [$"{File}:7:52: 'met' is a bool and 'count' an int"] },
        { Talk("- { type: SetVariable, Variable: met, Operation: Add, Value: true }"), [$"{File}:7:68: 'met' is a bool: Add does not apply to a bool"] },
        { Talk("- { type: If, Variable: cuont, Value: 1 }", "- { type: End }"), [$"{File}:7:31: no variable 'cuont' in this flowchart"] },
        { Talk("- { type: If, Variable: met, Compare: Less, Value: true }", "- { type: End }"), [$"{File}:7:58: 'met' is a bool: Less does not compare a bool"] },
        { Talk("- { type: If, Variable: count }", "- { type: End }"), [$"{File}:7:9: 'count' is an int: comparing an int needs a Value"] },
        { Talk("- { type: If, Variable: met }"), [$"{File}:7:9: If without an End; its branches end with the block"] },
        { Talk("- { type: Else }", "- { type: End }"), [$"{File}:7:9: Else without an If before it", $"{File}:8:9: End without an If before it"] },
        { Talk("- { type: If, Variable: met }", "- { type: Else }", "- { type: ElseIf, Variable: met }", "- { type: End }"), [$"{File}:9:9: ElseIf after the Else of its If"] },
        { Talk("- { type: PlaySound, Sound: { sound: missing } }"), [$"{File}:7:35: PlaySound needs a Sound ({{ sound: name }})", $"{File}:7:44: missing sound 'missing' (no file sound/missing.yaml or sound/missing.wav)"] },
        { Talk("- { type: InvokeMethod, Target: Door, Method: Ping }"), [$"{File}:7:53: 'Ping': a call names ComponentType.Method"] },
        { Talk("- { type: InvokeMethod, Target: Door, Method: Nothing.Ping }"), [$"{File}:7:53: unknown component 'Nothing'"] },
        { Talk("- { type: InvokeMethod, Target: Door, Method: Flowchart.Fly }"), [$"{File}:7:53: Flowchart has no public method Fly that takes no value"] },
        { Talk("- { type: InvokeMethod, Target: Door, Method: Flowchart.StopAllBlocks, Argument: now }"), [$"{File}:7:88: Flowchart has no public method StopAllBlocks that takes the argument 'now'"] },
        { "blocks:\n  - name: Talk\n  - name: Talk\n", [$"{File}:3:11: duplicate block 'Talk' (first at line 2)"] },
        { "blocks:\n  - commands: []\n", [$"{File}:2:5: a block needs a name"] },
        { "blocks:\n  - name: Talk\n    mesage: Ping\n", [$"{File}:3:5: unknown block key 'mesage' (a block holds 'name', 'message' and 'commands')"] },
        { "variables:\n  n: { number: 1 }\n", [$"{File}:2:8: unknown variable type 'number' (expected bool, int, float, string, vector2, vector3, entity, transform)"] },
        { "variables:\n  n: { int: one }\n", [$"{File}:2:13: variable 'n' expects a whole number, got 'one'"] },
        { "varaibles: {}\n", [$"{File}:1:1: unknown flowchart key 'varaibles' (a flowchart file holds 'variables:' and 'blocks:')"] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_content_check_reports_each_problem_where_it_stands(string flowchart, string[] problems)
    {
        using var folder = new ContentFolder().Write(File, flowchart);

        var found = new Errata.Engine.Content.ContentLibrary(folder.Root, StoryRig.Registry()).CheckAll();

        // The comparison covers order and number as well, so an additional follow-up problem fails
        // the row just as a missing one does.
        Assert.Equal(problems, found.Select(e => e.ToString()));
    }

    [Fact]
    public void A_scene_naming_a_missing_flowchart_is_reported_at_the_reference()
    {
        // The flowchart's name starts at column 29 of the fifth line, so the problem points at the
        // name itself and not at the Story field.
        using var folder = new ContentFolder()
            .Write("scenes/Level.yaml", "entities:\n  - name: Flowchart\n    components:\n      - type: Flowchart\n        Story: { flowchart: Levle }\n");

        var found = new Errata.Engine.Content.ContentLibrary(folder.Root, StoryRig.Registry()).CheckAll();

        Assert.Equal(["scenes/Level.yaml:5:29: missing flowchart 'Levle' (no file flowcharts/Levle.yaml)"], found.Select(e => e.ToString()));
    }

    [Fact]
    public void Loading_a_broken_flowchart_logs_its_problems_and_runs_what_is_sound()
    {
        // Capture has to start before the rig is built, because loading logs its problems during
        // construction. It is disposed before the second capture opens, which keeps loading and
        // running apart; its Lines are still read afterwards.
        var load = Log.Capture();
        using var rig = new StoryRig(Talk(
            "- { type: Note, Text: first }",
            "- { type: Shout, Text: loud }",
            "- { type: Call, Block: Gone }",
            "- { type: SetVariable, Variable: count, Value: many }",
            "- { type: Note, Text: last }"));
        load.Dispose();
        using var run = Log.Capture();
        rig.Flowchart.ExecuteBlock("Talk");

        // The unknown Shout is dropped, so the commands that remain are Note, Call, SetVariable
        // and Note. That is why SetVariable stands on the file's fourth command line but is called
        // command 3 in the last warning.
        Assert.Equal([
            $"[Warning] {File}:8:17: unknown command 'Shout'",
            $"[Warning] {File}:9:30: no block 'Gone' in this flowchart",
            $"[Warning] {File}:10:54: 'count' is an int: many is not an int (a whole number)",
            "[Warning] flowchart 'Flowchart', block 'Talk', command 3 (SetVariable): many is not an int (a whole number); the command changes nothing",
        ], load.Lines);
        Assert.Equal(["0: first", "0: last"], rig.Journal.Lines);
        // The Call to a missing block is kept and warns when it runs, whereas the SetVariable with
        // an unusable value warned while loading and then does nothing, leaving count at 0.
        Assert.Equal(["[Warning] flowchart 'Flowchart' has no block 'Gone'"], run.Lines);
        Assert.Equal(0, rig.Flowchart.FindVariable<int>("count")!.Value);
        Assert.IsType<Call>(rig.Flowchart.FindBlock("Talk")!.Commands[1]);
    }
}
