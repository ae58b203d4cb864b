using System.Text;

namespace Errata.Engine.Tests.Story;

/// Running a block of commands that go on at once allocates nothing once the block has run
/// before, and an idle flowchart allocates nothing per frame.
public class StoryAllocationTests
{
    /// A block of 1,000 set-variable and if commands: 250 rounds of "count += 1; if count > 0:
    /// flag = true; end".
    public static string ThousandCommands()
    {
        var text = new StringBuilder("variables:\n  count: { int: 0 }\n  flag: { bool: false }\nblocks:\n  - name: Busy\n    commands:\n");
        for (var i = 0; i < 250; i++)
            text.Append("      - { type: SetVariable, Variable: count, Operation: Add, Value: 1 }\n")
                .Append("      - { type: If, Variable: count, Compare: Greater, Value: 0 }\n")
                .Append("      - { type: SetVariable, Variable: flag, Value: true }\n")
                .Append("      - { type: End }\n");
        return text.ToString();
    }

    [Fact]
    public void A_block_of_a_thousand_set_variable_and_if_commands_runs_without_allocating()
    {
        using var rig = new StoryRig(ThousandCommands());
        Assert.Equal(1000, rig.Flowchart.FindBlock("Busy")!.Commands.Count);
        rig.Journal.ListensToSignals = false;
        rig.Flowchart.ExecuteBlock("Busy");

        var allocated = ThreadAllocations.During(() =>
        {
            for (var i = 0; i < 10; i++) rig.Flowchart.ExecuteBlock("Busy");
        });

        Assert.Equal(0, allocated);
        Assert.Equal(11 * 250, rig.Flowchart.FindVariable<int>("count")!.Value);
        Assert.True(rig.Flowchart.FindVariable<bool>("flag")!.Value);
    }

    [Fact]
    public void An_idle_flowchart_allocates_nothing_per_frame()
    {
        using var rig = new StoryRig(ThousandCommands());
        rig.Flowchart.ExecuteBlock("Busy");
        rig.Step(30);

        Assert.Equal(0, ThreadAllocations.During(() => rig.Step(100)));
    }
}
