using Errata.Engine.Assets;

namespace Errata.Game;

/// An event channel carrying a bug report (a report, or a report undone); listener rules as on
/// <see cref="VoidEvent_SO"/>.
[FilledByName("channels")]
public class BugReportEvent_SO : DataAsset
{
    public Action<BugReport>? OnEventRaised;

    public void RaiseEvent(BugReport bugReport) => OnEventRaised?.Invoke(bugReport);

    /// Raises a new report with this description; the report is built only when someone listens.
    public void RaiseEvent(string description)
    {
        if (OnEventRaised is { } listeners) listeners(new BugReport(description));
    }
}
