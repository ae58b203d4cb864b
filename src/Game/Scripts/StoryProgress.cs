using Errata.Engine.Core;
using Errata.Engine.Storage;
using Errata.Engine.Story;

namespace Errata.Game;

/// Story progress markers: settings-store keys made of the name of the scene that holds a
/// component, "." and a story block name, holding the whole number 1 once that block has run. Only
/// a key's presence is ever tested. They live in the settings store, not in the save file, and only
/// the new-game start (which clears the store) removes them. Storing a marker writes the store to
/// its file at once, so a crash or kill after a block has run does not run it again next time. A
/// world whose storage has no folders keeps no markers: none is found and none is stored.
public static class StoryProgress
{
    /// Entity name of the level's story flowchart.
    public const string FlowchartName = "Flowchart";

    /// "&lt;scene of <paramref name="holder"/>&gt;.&lt;<paramref name="blockName"/>&gt;", by the scene's name as its
    /// scene was loaded.
    public static string Key(Component holder, string blockName) => holder.Entity.Scene?.Name + "." + blockName;

    public static bool IsMarked(World world, string key) => SettingsOf(world) is { } settings && settings.HasKey(key);

    /// Stores the marker and writes the store (a failed write is logged by the store).
    public static void Mark(World world, string key)
    {
        if (SettingsOf(world) is not { } settings) return;
        settings.SetInt(key, 1);
        settings.Flush();
    }

    /// The world's settings store, or null when its storage has no folders (a world built without
    /// the host): progress is then neither read nor kept.
    public static SettingsStore? SettingsOf(World world) =>
        world.Facility<Storage>() is { IsConfigured: true } storage ? storage.Settings : null;

    /// The story flowchart on the active entity named <see cref="FlowchartName"/>: the one in the
    /// scene of <paramref name="holder"/> first, else the first in the loaded scenes.
    public static Flowchart? FindFlowchart(Component holder)
    {
        if (holder.Entity.Scene is { } own)
            foreach (var entity in own.AllEntities(includeInactive: false))
                if (entity.Name == FlowchartName && entity.Get<Flowchart>() is { } flowchart) return flowchart;
        return holder.World?.FindEntity(FlowchartName)?.Get<Flowchart>();
    }

    /// Starts <paramref name="blockName"/> on the holder's story flowchart the first time it is
    /// asked while <paramref name="told"/> is false, and sets it; an empty name tells nothing.
    public static void TellOnce(Component holder, string blockName, ref bool told)
    {
        if (told || blockName.Length == 0) return;
        told = true;
        FindFlowchart(holder)?.ExecuteBlock(blockName);
    }
}
