using Errata.Engine.Core;
using Errata.Engine.Diagnostics;

namespace Errata.Game;

/// Starts the story block <see cref="blockName"/> once three different characters have reported to
/// it by name (<see cref="AddNPC"/>, called from story flowcharts or scene bindings), one second
/// after the third, and marks it run (<see cref="StoryProgress"/>). A name reported again counts
/// once. With the marker already stored nothing is started and the count just keeps growing; once
/// the block is scheduled the count is -999, so it is scheduled at most once per visit. Names and
/// count start afresh every time the scene is loaded. The flowchart is looked up when the block
/// starts; the block is executed without testing that it exists, and the marker is stored anyway.
public sealed class SpecialTrigger : Component
{
    public const int Scheduled = -999;

    public int npcCount;
    public string blockName = "";
    internal string blockKey = "";
    public List<string> npcNames = [];

    protected override void OnFirstFrame() => blockKey = StoryProgress.Key(this, blockName);

    public void AddNPC(string npcName)
    {
        if (npcNames.Contains(npcName)) return;
        npcNames.Add(npcName);
        npcCount++;
        // A report may come before the first frame (from a block run as the level loads).
        if (blockKey.Length == 0) blockKey = StoryProgress.Key(this, blockName);
        if (npcCount < 3 || StoryProgress.IsMarked(World!, blockKey)) return;
        npcCount = Scheduled;
        StartRoutine(ExecuteBlockAfterASecond());
    }

    private IEnumerator<Wait> ExecuteBlockAfterASecond()
    {
        yield return Wait.Seconds(1);
        var flowchart = StoryProgress.FindFlowchart(this);
        if (flowchart is null) Log.Warning(Describe($"no active entity named '{StoryProgress.FlowchartName}' with a Flowchart; block '{blockName}' is not started"));
        else flowchart.ExecuteBlock(blockName);
        StoryProgress.Mark(World!, blockKey);
    }
}
