using Errata.Engine.Diagnostics;
using Errata.Engine.Story;

namespace Errata.Game;

/// Starts the story block <see cref="blockName"/> the first time the hero enters its region, and
/// marks it run (<see cref="StoryProgress"/>), so the trigger stays away on later visits and runs.
/// - First frame: takes the level's flowchart (<see cref="StoryProgress.FindFlowchart"/>) and its
///   marker key; when the marker is there already, its entity is deactivated.
/// - Entered by the hero: when the flowchart has the block, executes it, stores the marker and
///   deactivates its entity. Without the block nothing happens and the trigger stays armed.
/// Two triggers of one block in one scene share the marker: the one not entered stays active for
/// the rest of the visit and runs the block again when entered.
public sealed class BlockTrigger : TriggerArea
{
    public string blockName = "";

    internal string blockKey = "";

    internal Flowchart? flowchart;

    protected override void OnFirstFrame()
    {
        flowchart = StoryProgress.FindFlowchart(this);
        if (flowchart is null) Log.Warning(Describe($"no active entity named '{StoryProgress.FlowchartName}' with a Flowchart; the trigger starts nothing"));
        blockKey = StoryProgress.Key(this, blockName);
        if (StoryProgress.IsMarked(World!, blockKey)) Entity.SetActive(false);
    }

    public override void TriggerAction()
    {
        if (flowchart is null || !flowchart.HasBlock(blockName)) return;
        flowchart.ExecuteBlock(blockName);
        StoryProgress.Mark(World!, blockKey);
        Entity.SetActive(false);
    }
}
