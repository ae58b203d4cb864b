using Errata.Engine.Core;
using Errata.Engine.Storage;

namespace Errata.Game;

/// Story progress markers: settings-store keys made of the name of the scene that holds a component,
/// "." and a story block name ("Meadow.Villager"). They live in the settings store, not the save file.
public static class StoryProgress
{
    public static string KeyFor(Component component, string blockName) => $"{component.Entity.Scene?.Name}.{blockName}";

    /// The world's settings store, or null when its storage has no folders (a world built without
    /// the host): progress is then neither read nor kept.
    public static SettingsStore? SettingsOf(World world) =>
        world.Facility<Storage>() is { IsConfigured: true } storage ? storage.Settings : null;
}
