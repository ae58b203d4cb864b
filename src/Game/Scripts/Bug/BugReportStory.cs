using Errata.Engine.Core;
using Errata.Engine.Diagnostics;
using Errata.Engine.Story;

namespace Errata.Game;

/// Hands every bug report to the story: for each report heard on <see cref="bugReportEvent_SO"/>
/// the flowchart on its own entity is sent the message <see cref="BUG_REPORTED_MESSAGE"/>, so the
/// story decides what a report is worth (the shipped persistent story raises the bug counter by
/// one). A report that arrives while the message's block still runs is kept and handed over as soon
/// as the block has ended, so no report goes uncounted. Subscribed while enabled.
public sealed class BugReportStory : Component
{
    public const string BUG_REPORTED_MESSAGE = "BugReported";

    public BugReportEvent_SO? bugReportEvent_SO;

    /// Reports heard and not yet handed to the story.
    public int pendingReports;

    private Flowchart? flowchart;

    protected override void OnCreated()
    {
        flowchart = Entity.Get<Flowchart>();
        if (flowchart is null) Log.Warning(Describe("the entity has no flowchart; reports reach no story"));
        if (bugReportEvent_SO is null) Log.Warning(Describe("no bugReportEvent_SO channel; it hears no report"));
    }

    protected override void OnEnabled()
    {
        ListenWhileEnabled(bugReportEvent_SO, OnBugReport);
    }

    public void OnBugReport(BugReport bugReport)
    {
        pendingReports++;
        HandOver();
    }

    protected override void EveryFrame()
    {
        if (pendingReports > 0) HandOver();
    }

    private void HandOver()
    {
        if (flowchart.IsAlive() && flowchart.SendMessage(BUG_REPORTED_MESSAGE) > 0) pendingReports--;
    }
}
