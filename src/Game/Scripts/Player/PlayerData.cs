using Errata.Engine.Core;
using Errata.Engine.Diagnostics;
using Errata.Engine.Physics;

namespace Errata.Game;

/// The hero's savable state besides its position (which the scene loader saves under this
/// component's data id): the gravity scale of its body, which decides between walking and free
/// flight, stored as "GravityScale" in the record's floats. Loading a record without that entry
/// sets the scale to 0, free flight. Registers with the save factory while enabled. Without a body
/// it logs one warning when created and saves and loads nothing.
public sealed class PlayerData : Component, ISavable
{
    public PhysicsBody? rb;

    /// The key of the saved gravity scale.
    public readonly string GRAVITY_SCALE = "GravityScale";

    protected override void OnCreated()
    {
        if (rb is null) Log.Warning(Describe("rb has no PhysicsBody; the gravity scale is neither saved nor loaded"));
        if (Entity.Get<DataId>() is null) Log.Warning(Describe("the entity has no DataId; its data id is empty"));
    }

    protected override void OnEnabled() => ((ISavable)this).RegisterSaveData();

    protected override void OnDisabled() => ((ISavable)this).UnregisterSaveData();

    /// The id of the <see cref="DataId"/> on this entity; the scene loader keys the hero's
    /// position with it.
    public string GetDataID() => Entity.Get<DataId>()?.id ?? "";

    public void SaveToData(GameData data)
    {
        if (rb is not null) data.floatSaveData.AddOrUpdate(GRAVITY_SCALE, rb.GravityScale);
    }

    public void LoadFromData(GameData data)
    {
        if (rb is not null) rb.GravityScale = data.floatSaveData.TryGetValue(GRAVITY_SCALE, out var scale) ? scale : 0;
    }
}
