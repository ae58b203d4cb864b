/*
 * Defines two commands of its own, registers them by type and drives them from inline flowcharts
 * to check what a command class can override. Beacon holds its block until a delayed call reaches
 * Continue; MoveAndTell records the hooks of the tween move it derives from. The tests execute a
 * block, advance the rig by steps and then read the journal, the command's own records, the
 * command listing or the debug overlay.
 */
using System.Numerics;
using Errata.Engine.Content;
using Errata.Engine.Rendering;
using Errata.Engine.Story;
using Errata.Engine.Story.Commands;
using Errata.Engine.Tests.Content;

namespace Errata.Engine.Tests.Story;

/// A command a game adds: registered by type, named in flowchart files by its class name, with its
/// entry hook, a continue that comes later through a delayed call, its summary, help text and
/// category; and a command that moves like the tween move and does more with its hooks.
public class CustomCommandTests
{
    /// Waits its story value's seconds through a delayed call by name, then goes on.
    public sealed class Beacon : Command
    {
        /// <summary>
        /// The value may be a literal or a variable reference, and 1 applies when the file gives no
        /// Glow.
        /// </summary>
        public StoryValue<float> Glow = new(1f);
        public int Entries;

        public override string Category => "Custom";
        public override string ListedName => "Light a beacon";
        public override string HelpText => "Lights a beacon and waits while it glows.";
        public override string Summary() => $"glows {Glow.Description} s";

        protected override void OnEnter()
        {
            Entries++;
            // The delayed call finds its target by name; nameof keeps that name in line with the
            // method when it is renamed. The block stays on this command until OnGlowOver runs
            // Continue.
            CallLater(nameof(OnGlowOver), Glow.Value);
        }

        public void OnGlowOver() => Continue();
    }

    /// A tween move that writes down its hooks.
    public sealed class MoveAndTell : TweenMove
    {
        public string Label = "";
        public readonly List<string> Heard = [];

        protected override void OnTweenStarted() => Heard.Add($"{Label} starts");
        protected override void OnTweenMoved(Vector3 position) => Heard.Add($"at {position.X}");
        protected override void OnTweenCompleted()
        {
            // The arrival is written down before the base hook runs, so it is already in Heard
            // when anything the base sets off takes place.
            Heard.Add("arrived");
            base.OnTweenCompleted();
        }
    }

    /// <summary>
    /// Both types must be registered before the flowchart loads, because the file names them by
    /// class name. The caller owns the rig and disposes it.
    /// </summary>
    private static StoryRig Rig(string flowchart)
    {
        var rig = new StoryRig(flowchart, registry: registry =>
        {
            registry.Register<Beacon>();
            registry.Register<MoveAndTell>();
        });
        return rig;
    }

    [Fact]
    public void A_command_registered_by_type_runs_from_a_flowchart_file_and_goes_on_when_it_says_so()
    {
        using var rig = Rig("""
            variables:
              seconds: { float: 0 }
            blocks:
              - name: Signal
                commands:
                  - { type: Beacon, Glow: { var: seconds } }
                  - { type: Note, Text: glowed }
            """);
        var beacon = (Beacon)rig.Flowchart.FindBlock("Signal")!.Commands[0];

        rig.Flowchart.ExecuteBlock("Signal");
        Assert.Equal(1, beacon.Entries);
        // Even a glow of 0 seconds does not finish inside ExecuteBlock: the delayed call comes
        // with the next step, hence the 1 in the journal line.
        Assert.Empty(rig.Journal.Lines);
        rig.Step();

        Assert.Equal(["1: glowed"], rig.Journal.Lines);
        // Summary shows the variable's name, seconds, and not its current value of 0.
        Assert.Equal("Beacon: glows seconds s", $"{beacon.GetType().Name}: {beacon.Summary()}");
        Assert.Equal("Light a beacon: glows seconds s", beacon.ToString());
    }

    [Fact]
    public void The_command_list_shows_each_command_under_its_category_with_its_help_text()
    {
        // Note is a helper of these tests, so it is taken out before the categories and help texts
        // are compared.
        var listings = CommandListing.Of(StoryRig.Registry(r => r.Register<Beacon>()).OfKind<Command>().Where(t => t != typeof(Note)));

        Assert.Equal(new CommandListing("Beacon", "Light a beacon", "Custom", "Lights a beacon and waits while it glows."), listings.Single(l => l.Name == "Beacon"));
        // Distinct keeps the order of first appearance, so this also checks that the listing runs
        // through the categories alphabetically. A command in a new category needs its name added
        // here.
        Assert.Equal(["Audio", "Custom", "Flow", "Narrative", "Scene", "Tween", "Variables"], listings.Select(l => l.Category).Distinct());
        Assert.All(listings, l => Assert.NotEqual("", l.HelpText));
    }

    [Fact]
    public void A_command_derived_from_the_tween_move_takes_over_its_fields_and_hears_its_hooks()
    {
        using var rig = Rig("""
            blocks:
              - name: Walk
                commands:
                  - { type: MoveAndTell, Label: door, Target: Door, Position: [5, 2], Duration: 0.2, Easing: Linear }
                  - { type: Note, Text: walked }
            """);
        var move = (MoveAndTell)rig.Flowchart.FindBlock("Walk")!.Commands[0];

        rig.Flowchart.ExecuteBlock("Walk");
        rig.Step(3);

        // A step lasts 0.1 s, so the 0.2 s move from x 1 to x 5 is at 3 after the first step and
        // at 5 after the second. The third step adds nothing.
        Assert.Equal(["door starts", "at 3", "at 5", "arrived"], move.Heard);
        Assert.Equal(["2: walked"], rig.Journal.Lines);
        Assert.Equal("Door to [5, 2, 0] in 0.2 s", move.Summary());
    }

    [Fact]
    public void The_debug_overlay_shows_what_each_running_block_does()
    {
        using var rig = Rig("blocks: [ { name: Signal, commands: [ { type: Beacon, Glow: 5 } ] } ]\n");
        var overlay = rig.World.Facility<DebugView>();
        overlay.Visible = true;
        rig.Flowchart.ExecuteBlock("Signal");

        // No step has run since the block started, so the beacon is still waiting and its block
        // still counts as running.
        overlay.Gather();

        Assert.Equal(["Flowchart › Signal › Light a beacon: glows 5 s"], overlay.Labels.Select(l => l.Text));
    }
}
