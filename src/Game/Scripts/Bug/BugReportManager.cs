using Errata.Engine.Core;

namespace Errata.Game;

/// Listens to the bug report and the report-undone channels and keeps a view of the reported
/// spots' ids. Its handlers do nothing yet; they are the place where reports are to be gathered.
/// <see cref="LoadFromData"/> makes <see cref="reportedBugs"/> the record's own list (a live view,
/// not a copy); nothing in the game calls it. <see cref="Instance"/> is never set by the game.
/// Subscribes while enabled, so enabling it again does not subscribe it twice.
public sealed class BugReportManager : Component, ILoadable
{
    public static BugReportManager? Instance;

    public BugReportEvent_SO? bugReportEvent_SO;
    public BugReportEvent_SO? undoBugReportEvent_SO;

    public List<string> reportedBugs = [];

    protected override void OnEnabled()
    {
        if (bugReportEvent_SO is not null) bugReportEvent_SO.OnEventRaised += OnBugReportEvent;
        if (undoBugReportEvent_SO is not null) undoBugReportEvent_SO.OnEventRaised += OnUndoBugReportEvent;
    }

    protected override void OnDisabled()
    {
        if (bugReportEvent_SO is not null) bugReportEvent_SO.OnEventRaised -= OnBugReportEvent;
        if (undoBugReportEvent_SO is not null) undoBugReportEvent_SO.OnEventRaised -= OnUndoBugReportEvent;
    }

    public void OnBugReportEvent(BugReport bugReport) { }

    public void OnUndoBugReportEvent(BugReport bugReport) { }

    public void LoadFromData(GameData data) => reportedBugs = data.reportedBugs;
}
