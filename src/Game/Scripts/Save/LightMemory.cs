using Errata.Engine.Core;
using Errata.Engine.Rendering;

namespace Errata.Game;

/// Makes a level remember its light: the intensity of the global light (or, failing one, the point
/// light) on its entity is saved under its data id in the record's floats, so a level lit by the
/// light skill is lit again when the hero comes back or the game goes on from the save. A record
/// without the key, or with a value that is not a sane intensity, leaves the content's intensity.
/// Registers with the save factory while enabled.
public sealed class LightMemory : Component, ISavable
{
    /// The brightest intensity a saved value may hold.
    private const float MaxIntensity = 100f;

    protected override void OnEnabled() => ((ISavable)this).RegisterSaveData();

    protected override void OnDisabled() => ((ISavable)this).UnregisterSaveData();

    public string GetDataID() => Entity.Get<DataId>()?.id ?? "";

    public void SaveToData(GameData data)
    {
        if (GetDataID() is { Length: > 0 } id && Intensity is { } intensity) data.floatSaveData.AddOrUpdate(id, intensity);
    }

    public void LoadFromData(GameData data)
    {
        if (GetDataID() is not { Length: > 0 } id || !data.floatSaveData.TryGetValue(id, out var saved)) return;
        if (!float.IsFinite(saved) || saved is < 0 or > MaxIntensity) return;
        if (Entity.Get<GlobalLight>() is { } global) global.Intensity = saved;
        else if (Entity.Get<PointLight>() is { } point) point.Intensity = saved;
    }

    private float? Intensity => Entity.Get<GlobalLight>()?.Intensity ?? Entity.Get<PointLight>()?.Intensity;
}
