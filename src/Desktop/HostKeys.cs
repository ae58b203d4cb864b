using Microsoft.Xna.Framework.Input;

namespace Errata.Desktop;

/// Keys the host itself answers, whatever the game does with the keyboard.
public static class HostKeys
{
    /// F11, or Enter while Alt is held, went down since the previous state.
    public static bool FullscreenToggled(KeyboardState previous, KeyboardState current) =>
        Pressed(previous, current, Keys.F11)
        || (Pressed(previous, current, Keys.Enter) && (current.IsKeyDown(Keys.LeftAlt) || current.IsKeyDown(Keys.RightAlt)));

    /// F3 went down since the previous state: the debug overlay is shown or hidden.
    public static bool DebugViewToggled(KeyboardState previous, KeyboardState current) => Pressed(previous, current, Keys.F3);

    /// F5 went down since the previous state: the current level is read from disk again.
    public static bool LevelReloadAsked(KeyboardState previous, KeyboardState current) => Pressed(previous, current, Keys.F5);

    private static bool Pressed(KeyboardState previous, KeyboardState current, Keys key) =>
        current.IsKeyDown(key) && !previous.IsKeyDown(key);
}
