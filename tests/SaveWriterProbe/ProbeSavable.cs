using Errata.Engine.Core;
using Errata.Game;

namespace Errata.SaveWriterProbe;

/// Fills the record with save number <see cref="Save"/>: "save" in the whole numbers, and a list of
/// reported bugs whose length and every text depend on that number, so a record cut short or mixed
/// from two saves does not pass for a whole one. The save tests check records by the same rule.
public sealed class ProbeSavable : Component, ISavable
{
    public int Save;

    public static int BugCount(int save) => 3000 + save % 7 * 500;

    public static string Bug(int save, int index) => $"bug-{save}-{index}";

    protected override void OnEnabled() => ((ISavable)this).RegisterSaveData();

    protected override void OnDisabled() => ((ISavable)this).UnregisterSaveData();

    public string GetDataID() => "probe";

    public void SaveToData(GameData data)
    {
        data.intSaveData.AddOrUpdate("save", Save);
        data.reportedBugs.Clear();
        for (var i = 0; i < BugCount(Save); i++) data.reportedBugs.Add(Bug(Save, i));
    }

    public void LoadFromData(GameData data)
    {
    }
}
