using Errata.Engine.Content;
using Errata.Engine.Core;
using Errata.Engine.Diagnostics;

namespace Errata.Game;

/// A spot in the world where the hero can report a bug, once. Interacting logs the spot's
/// <see cref="report"/>, broadcasts it on <see cref="bugReportEvent_SO"/> and marks the spot
/// reported, after which it no longer offers itself to the hero. The reported state is saved: the
/// record's reportedBugs list holds the data id of every reported spot, at most once. Registers
/// with the save factory while enabled.
///
/// The data id is the id of the <see cref="DataId"/> on the spot's entity. A spot without one (or
/// with an empty id) logs a warning when created and neither saves nor loads, so that spots left
/// without ids cannot share one entry and all read back as reported.
public sealed class BugReporter : Component, IInteractable, ISavable
{
    /// The bug's description, logged and sent with the report.
    [ShownText]
    public string report = "";

    public BugReportEvent_SO? bugReportEvent_SO;

    /// Whether this spot has been reported; restored from the save record.
    public bool reported;

    protected override void OnCreated()
    {
        if (bugReportEvent_SO is null) Log.Warning(Describe("bugReportEvent_SO has no channel; its report reaches no one"));
        if (GetDataID().Length == 0) Log.Warning(Describe("the entity has no DataId with an id; whether it was reported is not saved"));
    }

    protected override void OnEnabled() => ((ISavable)this).RegisterSaveData();

    protected override void OnDisabled() => ((ISavable)this).UnregisterSaveData();

    public bool CanInteract() => !reported;

    public void Interact()
    {
        Log.Info(report);
        bugReportEvent_SO?.RaiseEvent(new BugReport(report));
        reported = true;
    }

    public string GetDataID() => Entity.Get<DataId>()?.id ?? "";

    public void SaveToData(GameData data)
    {
        var id = GetDataID();
        if (id.Length == 0) return;
        if (!reported) data.reportedBugs.Remove(id);
        else if (!data.reportedBugs.Contains(id)) data.reportedBugs.Add(id);
    }

    public void LoadFromData(GameData data)
    {
        var id = GetDataID();
        if (id.Length == 0) return;
        reported = data.reportedBugs.Contains(id);
    }
}
