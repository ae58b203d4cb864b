using Errata.Engine.Channels;

namespace Errata.Game;

/// An event channel carrying a bug report (a report, or a report undone); listener rules as on
/// <see cref="VoidEvent_SO"/>.
public class BugReportEvent_SO : ChannelAsset<Action<BugReport>>
{
    public Action<BugReport>? OnEventRaised
    {
        get => Listeners;
        set => Listeners = value;
    }

    public void RaiseEvent(BugReport bugReport) => OnEventRaised?.Invoke(bugReport);

    /// Raises a new report with this description; the report is built only when someone listens.
    public void RaiseEvent(string description)
    {
        if (OnEventRaised is { } listeners) listeners(new BugReport(description));
    }
}
