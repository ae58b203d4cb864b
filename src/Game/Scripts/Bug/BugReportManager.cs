using Errata.Engine.Core;

namespace Errata.Game;

/// Listens to the bug report and the report-undone channels and keeps a view of the reported
/// spots' ids. Its handlers do nothing yet; they are the place where reports are to be gathered.
/// <see cref="LoadFromData"/> makes <see cref="reportedBugs"/> the record's own list (a live view,
/// not a copy); nothing in the game calls it. <see cref="Instance"/> is never set by the game.
/// Subscribes while enabled, so enabling it again does not subscribe it twice.
public sealed class BugReportManager : Component, ILoadable
{
    private static readonly PerWorld<BugReportManager> current = new();

    /// The report manager in use (never set by the game), in the current world (<see cref="World.Current"/>).
    public static BugReportManager? Instance
    {
        get => current.Value;
        set => current.Value = value;
    }

    public BugReportEvent_SO? bugReportEvent_SO;
    public BugReportEvent_SO? undoBugReportEvent_SO;

    public List<string> reportedBugs = [];

    protected override void OnEnabled()
    {
        ListenWhileEnabled(bugReportEvent_SO, OnBugReportEvent);
        ListenWhileEnabled(undoBugReportEvent_SO, OnUndoBugReportEvent);
    }

    public void OnBugReportEvent(BugReport bugReport) { }

    public void OnUndoBugReportEvent(BugReport bugReport) { }

    public void LoadFromData(GameData data) => reportedBugs = data.reportedBugs;
}
