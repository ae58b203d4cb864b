using Errata.Engine.Core;
using Errata.Engine.UI;

namespace Errata.Game;

/// Makes the interface remember whether the image on its entity is shown (the hero's hearts, which
/// the story hides and shows): the flag is saved under its data id in the record's flags and given
/// back on loading. A record without the key leaves the image as it is. Registers with the save
/// factory while enabled.
public sealed class ShownMemory : Component, ISavable
{
    protected override void OnEnabled() => ((ISavable)this).RegisterSaveData();

    protected override void OnDisabled() => ((ISavable)this).UnregisterSaveData();

    public string GetDataID() => Entity.Get<DataId>()?.id ?? "";

    public void SaveToData(GameData data)
    {
        if (GetDataID() is { Length: > 0 } id && Entity.Get<Image>() is { } image) data.boolSaveData.AddOrUpdate(id, image.Enabled);
    }

    public void LoadFromData(GameData data)
    {
        if (GetDataID() is { Length: > 0 } id && data.boolSaveData.TryGetValue(id, out var shown) && Entity.Get<Image>() is { } image)
            image.Enabled = shown;
    }
}
