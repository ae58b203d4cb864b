namespace Errata.Game;

/// The settings-store keys that hold the player's preferences rather than the game's progress: the
/// key bindings (and bindings set aside as unusable) and every key under <see cref="PREFIX"/> (the
/// settings panel's volumes and control places). A new game and a restart keep them.
public static class Preferences
{
    /// The start of the keys the settings panel writes.
    public const string PREFIX = "Settings.";

    public static bool IsPreference(string key) =>
        key.StartsWith(PREFIX, StringComparison.Ordinal)
        || key is GameInput.BINDINGS_SETTINGS_KEY or GameInput.REJECTED_BINDINGS_SETTINGS_KEY;
}
