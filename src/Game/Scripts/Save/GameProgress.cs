using Errata.Engine.Core;
using Errata.Engine.Storage;

namespace Errata.Game;

/// What a new game and a restart clear, so the game starts from its beginning: the save (the file,
/// and the live record of the save factory) and every settings-store key that is not one of the
/// <see cref="Preferences"/> (the story progress markers, the owned skills); the skills the running
/// world owns go too. Key bindings, volumes and the other preferences stay.
public static class GameProgress
{
    /// Clears the progress of <paramref name="world"/>: its save, its settings and its owned skills.
    public static void Clear(World world)
    {
        SaveFactory.instance?.DeleteSave();
        var storage = world.Facility<Storage>();
        if (storage.IsConfigured) ClearSettings(storage.Settings);
        if (SkillActionManager.Instance is { } skills && skills.skillActions.Count > 0) skills.LoadData("");
        ShowCorona.instance?.Hide();
    }

    /// Deletes every key of <paramref name="settings"/> that is not a preference.
    public static void ClearSettings(SettingsStore settings)
    {
        foreach (var key in settings.Keys)
            if (!Preferences.IsPreference(key)) settings.DeleteKey(key);
    }
}
