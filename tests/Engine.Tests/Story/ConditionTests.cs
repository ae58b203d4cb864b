/*
 * Runs small flowcharts written as inline YAML through a StoryRig and checks which Note commands
 * ran or what a variable holds afterwards. Each test builds its rig, executes the block Test and
 * compares the journal, the variable's description or the captured log. A journal line starts with
 * the number of steps taken before it, so the prefix 0 shows that the commands ran inside
 * ExecuteBlock itself. Where the log is captured, capture starts after the rig is built, so it
 * covers the run and not the loading.
 */
using Errata.Engine.Diagnostics;

namespace Errata.Engine.Tests.Story;

/// If, else-if, else and end over variables of every story type, and set-variable's operations.
public class ConditionTests
{
    /// <summary>
    /// The compare text lands right behind the variable name inside the If entry, so it must be
    /// empty or start with a comma. With the doubled dollar sign only double braces interpolate;
    /// single ones stay YAML.
    /// </summary>
    private static StoryRig Branching(string variable, string compare) => new($$"""
        variables:
          v: {{variable}}
          other: { int: 3 }
        blocks:
          - name: Test
            commands:
              - { type: If, Variable: v{{compare}} }
              - { type: Note, Text: if }
              - { type: Else }
              - { type: Note, Text: else }
              - { type: End }
              - { type: Note, Text: after }
        """);

    /// <summary>
    /// Without Compare the test is for equality. A bool without a Value holds when it is true, an
    /// entity without one when it is none. A two-part value meets a vector3 as if its third part
    /// were 0, so [1, 2] equals [1, 2, 0].
    /// </summary>
    [Theory]
    [InlineData("{ bool: true }", "", "if")]
    [InlineData("{ bool: false }", "", "else")]
    [InlineData("{ bool: false }", ", Compare: NotEqual, Value: true", "if")]
    [InlineData("{ int: 3 }", ", Compare: Greater, Value: 2", "if")]
    [InlineData("{ int: 3 }", ", Compare: LessOrEqual, Value: 2", "else")]
    [InlineData("{ int: 3 }", ", Value: { var: other }", "if")]
    [InlineData("{ int: 2 }", ", Compare: Less, Value: { var: other }", "if")]
    [InlineData("{ float: 1.5 }", ", Compare: Less, Value: 2", "if")]
    [InlineData("{ float: 1.5 }", ", Compare: GreaterOrEqual, Value: 2", "else")]
    [InlineData("{ string: 阿禾 }", ", Value: 阿禾", "if")]
    [InlineData("{ string: a }", ", Compare: NotEqual, Value: a", "else")]
    [InlineData("{ vector2: [1, 2] }", ", Value: [1, 2]", "if")]
    [InlineData("{ vector2: [1, 2] }", ", Value: [2, 1]", "else")]
    [InlineData("{ vector3: [1, 2, 0] }", ", Value: [1, 2]", "if")]
    [InlineData("{ vector3: [1, 2, 3] }", ", Compare: NotEqual, Value: [1, 2, 3]", "else")]
    [InlineData("{ entity: Door }", ", Value: Door", "if")]
    [InlineData("{ entity: Door }", ", Value: Wall", "else")]
    [InlineData("{ entity: Door/Hinge }", ", Value: Hinge", "if")]
    [InlineData("{ entity: ~ }", "", "if")]
    [InlineData("{ entity: Door }", "", "else")]
    [InlineData("{ transform: Wall }", ", Value: Wall", "if")]
    [InlineData("{ transform: Wall }", ", Compare: NotEqual, Value: Door", "if")]
    public void If_takes_its_branch_when_the_comparison_holds_and_else_otherwise(string variable, string compare, string branch)
    {
        using var rig = Branching(variable, compare);
        using var log = Log.Capture();

        rig.Flowchart.ExecuteBlock("Test");

        // The second note stands behind End, so it has to appear whichever branch ran.
        Assert.Equal([$"0: {branch}", "0: after"], rig.Journal.Lines);
        Assert.Empty(log.Lines);
    }

    /// <summary>
    /// The order of the branches matters: a count of 1 or 2 also satisfies the later LessOrEqual 4,
    /// yet only its own note may appear. A count of 9 fails the three comparisons and falls to the
    /// last Else.
    /// </summary>
    [Theory]
    [InlineData(1, "one")]
    [InlineData(2, "two")]
    [InlineData(3, "three, inner yes")]
    [InlineData(4, "three, inner no")]
    [InlineData(9, "many")]
    public void Else_if_chains_try_each_branch_in_turn_and_groups_nest(int count, string taken)
    {
        // The variable inner is true only for a count of 3, so 3 and 4 share the third outer
        // branch and part at the nested If, which owns the first Else and the first End.
        using var rig = new StoryRig($$"""
            variables:
              count: { int: {{count}} }
              inner: { bool: {{(count == 3 ? "true" : "false")}} }
            blocks:
              - name: Test
                commands:
                  - { type: If, Variable: count, Value: 1 }
                  - { type: Note, Text: one }
                  - { type: ElseIf, Variable: count, Value: 2 }
                  - { type: Note, Text: two }
                  - { type: ElseIf, Variable: count, Compare: LessOrEqual, Value: 4 }
                  - { type: If, Variable: inner }
                  - { type: Note, Text: "three, inner yes" }
                  - { type: Else }
                  - { type: Note, Text: "three, inner no" }
                  - { type: End }
                  - { type: Else }
                  - { type: Note, Text: many }
                  - { type: End }
            """);

        rig.Flowchart.ExecuteBlock("Test");

        Assert.Equal([$"0: {taken}"], rig.Journal.Lines);
    }

    /// <summary>
    /// The expected text is what Describe returns, so 1.5 times 2 reads 3 without decimals. Integer
    /// division drops the remainder: 7 by 2 gives 3. The ~ is YAML's null; it clears the reference,
    /// which then reads (none).
    /// </summary>
    [Theory]
    [InlineData("{ bool: false }", "Set", "true", "true")]
    [InlineData("{ bool: true }", "Negate", null, "false")]
    [InlineData("{ int: 5 }", "Add", "2", "7")]
    [InlineData("{ int: 5 }", "Subtract", "7", "-2")]
    [InlineData("{ int: 5 }", "Multiply", "3", "15")]
    [InlineData("{ int: 7 }", "Divide", "2", "3")]
    [InlineData("{ int: 5 }", "Set", "{ var: other }", "3")]
    [InlineData("{ float: 1.5 }", "Multiply", "2", "3")]
    [InlineData("{ float: 1 }", "Divide", "4", "0.25")]
    [InlineData("{ string: 你 }", "Add", "好", "你好")]
    [InlineData("{ string: 旧 }", "Set", "新", "新")]
    [InlineData("{ vector2: [1, 2] }", "Add", "[1, 1]", "[2, 3]")]
    [InlineData("{ vector3: [1, 2, 3] }", "Subtract", "[1, 1, 1]", "[0, 1, 2]")]
    [InlineData("{ entity: ~ }", "Set", "Door", "Door")]
    [InlineData("{ transform: Door }", "Set", "~", "(none)")]
    public void Set_variable_changes_the_variable_by_its_value(string variable, string operation, string? value, string expected)
    {
        // Negate works without a value, so null leaves the Value key out of the entry altogether.
        var valueField = value is null ? "" : $", Value: {value}";
        using var rig = new StoryRig($$"""
            variables:
              v: {{variable}}
              other: { int: 3 }
            blocks:
              - name: Test
                commands:
                  - { type: SetVariable, Variable: v, Operation: {{operation}}{{valueField}} }
            """);
        using var log = Log.Capture();

        rig.Flowchart.ExecuteBlock("Test");

        Assert.Equal(expected, rig.Flowchart.FindVariable("v")!.Describe());
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void Dividing_by_zero_leaves_the_variable_as_it_is_with_a_warning()
    {
        using var rig = new StoryRig("""
            variables:
              v: { int: 5 }
            blocks:
              - name: Test
                commands:
                  - { type: SetVariable, Variable: v, Operation: Divide, Value: 0 }
                  - { type: Note, Text: went on }
            """);
        using var log = Log.Capture();

        rig.Flowchart.ExecuteBlock("Test");

        Assert.Equal("5", rig.Flowchart.FindVariable("v")!.Describe());
        // The warning counts commands from 1, whereas the Commands list is indexed from 0.
        Assert.Equal(["[Warning] flowchart 'Flowchart', block 'Test', command 1 (SetVariable): 'v' is not divided by zero; it keeps 5"], log.Lines);
        Assert.Equal(["0: went on"], rig.Journal.Lines);
    }
}
