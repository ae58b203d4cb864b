using Errata.Engine.UI;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;

namespace Errata.Desktop.Input;

/// Feeds the window's typed text and edit keys into the current world's <see cref="TextEntry"/>, as the
/// window reports them between frames: every character of the window's text input that is text
/// (control characters arrive as edit keys instead), and every edit key that goes down, key
/// repeats included, with the shift and ctrl state of that moment. Ctrl+A selects all. The host's
/// own Alt+Enter (fullscreen) is not sent, and characters typed while ctrl is held without alt are
/// shortcuts, not text (ctrl with alt is AltGr on some layouts, which does type).
internal static class TypedTextFeed
{
    public static void Attach(GameWindow window, Func<TextEntry> entry)
    {
        window.TextInput += (_, typed) => Typed(entry(), typed.Character, Keyboard.GetState());
        window.KeyDown += (_, pressed) => KeyWentDown(entry(), pressed.Key, Keyboard.GetState());
    }

    public static void Typed(TextEntry entry, char character, KeyboardState keys)
    {
        if (IsText(character, keys)) entry.Type(character);
    }

    public static void KeyWentDown(TextEntry entry, Keys key, KeyboardState keys)
    {
        if (EditKeyFor(key, keys) is { } edit) entry.Press(edit.Key, edit.Shift, edit.Ctrl);
    }

    public static bool IsText(char character, KeyboardState keys) =>
        !char.IsControl(character) && !(Ctrl(keys) && !Alt(keys));

    public static (TextEditKey Key, bool Shift, bool Ctrl)? EditKeyFor(Keys key, KeyboardState keys)
    {
        TextEditKey? edit = key switch
        {
            Keys.Back => TextEditKey.Backspace,
            Keys.Delete => TextEditKey.Delete,
            Keys.Left => TextEditKey.Left,
            Keys.Right => TextEditKey.Right,
            Keys.Home => TextEditKey.Home,
            Keys.End => TextEditKey.End,
            Keys.Enter when !Alt(keys) => TextEditKey.Enter,
            Keys.Escape => TextEditKey.Escape,
            Keys.A when Ctrl(keys) && !Alt(keys) => TextEditKey.SelectAll,
            _ => null,
        };
        var shift = keys.IsKeyDown(Keys.LeftShift) || keys.IsKeyDown(Keys.RightShift);
        return edit is { } found ? (found, shift, Ctrl(keys)) : null;
    }

    private static bool Ctrl(KeyboardState keys) => keys.IsKeyDown(Keys.LeftControl) || keys.IsKeyDown(Keys.RightControl);

    private static bool Alt(KeyboardState keys) => keys.IsKeyDown(Keys.LeftAlt) || keys.IsKeyDown(Keys.RightAlt);
}
