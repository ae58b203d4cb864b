using Errata.Engine.Core;
using Errata.Engine.Diagnostics;
using Errata.Engine.Story;

namespace Errata.Game;

/// Which of the game's bug spots are reported, for the story and the closing texts. <see cref="spots"/>
/// lists every bug spot that exists in the game. A spot counts as reported when the save record holds
/// its id (the spots of the levels left behind, saved on the way out) or a reporter with its id in
/// the loaded scenes has been reported (the spots here, saved yet or not).
///
/// For the story it sits on a flowchart's entity: whenever a block of that flowchart starts, before
/// its first command, the number reported goes into the whole-number variable <see cref="reportedVariable"/>,
/// the number of spots into <see cref="existingVariable"/> and each spot's state into its own true/false
/// variable; variables the flowchart does not have are left alone. Listens from creation until destroyed.
public sealed class BugTally : Component
{
    public List<BugSpotEntry> spots = [];
    public string reportedVariable = "reportedBugs";
    public string existingVariable = "existingBugs";

    private Flowchart? flowchart;
    private StorySignals? signals;

    /// The number of bug spots in the game.
    public int Existing => spots.Count;

    /// The number of them reported.
    public int Reported => spots.Count(IsReported);

    /// The places of the spots not reported yet, in list order.
    public IEnumerable<string> MissingPlaces => spots.Where(spot => !IsReported(spot)).Select(spot => spot.place);

    protected override void OnCreated()
    {
        flowchart = Entity.Get<Flowchart>();
        if (spots.Count == 0) Log.Warning(Describe("no bug spots listed; it counts none"));
        signals = World!.Facility<StorySignals>();
        signals.BlockStarted += OnBlockStarted;
    }

    protected override void OnDestroyed()
    {
        if (signals is not null) signals.BlockStarted -= OnBlockStarted;
    }

    public bool IsReported(BugSpotEntry spot)
    {
        if (SaveFactory.instance?.gameData?.reportedBugs.Contains(spot.id) == true) return true;
        foreach (var reporter in World!.FindAll<BugReporter>())
            if (reporter.reported && reporter.GetDataID() == spot.id) return true;
        return false;
    }

    private void OnBlockStarted(Block block)
    {
        if (flowchart is null || block.Flowchart != flowchart) return;
        flowchart.FindVariable<int>(reportedVariable)?.Value = Reported;
        flowchart.FindVariable<int>(existingVariable)?.Value = Existing;
        foreach (var spot in spots)
            if (spot.variable.Length > 0) flowchart.FindVariable<bool>(spot.variable)?.Value = IsReported(spot);
    }
}
