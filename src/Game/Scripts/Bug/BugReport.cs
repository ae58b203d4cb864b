namespace Errata.Game;

/// One bug report, the payload of <see cref="BugReportEvent_SO"/>.
public sealed class BugReport(string description)
{
    public string description = description;
}
