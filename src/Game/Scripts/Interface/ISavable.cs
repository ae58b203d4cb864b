using Errata.Engine.Core;

namespace Errata.Game;

/// Something the save factory writes into the save record and reads back from it. Contract for
/// every savable: call <see cref="RegisterSaveData"/> when enabled and <see cref="UnregisterSaveData"/>
/// when disabled; in <see cref="SaveToData"/> write only under keys derived from its own data id (or
/// a related component's, or a fixed name such as "GravityScale"), with AddOrUpdate for the maps, so
/// repeated saves overwrite. Neither call may register or unregister a savable.
public interface ISavable : ILoadable
{
    /// The key the savable is stored under: the id of the <see cref="DataId"/> on its own entity.
    string GetDataID();

    /// Joins the registry of the live save factory, so saves and loads reach this savable. With no
    /// live factory there is nothing to join.
    void RegisterSaveData()
    {
        if (SaveFactory.instance.IsAlive()) SaveFactory.instance.RegisterSaveData(this);
    }

    /// Leaves the registry of the live save factory.
    void UnregisterSaveData()
    {
        if (SaveFactory.instance.IsAlive()) SaveFactory.instance.UnRegisterSaveData(this);
    }

    void SaveToData(GameData data);
}
