namespace Errata.Engine.UI;

/// One thing the host's window sends an input field: a typed character, or an edit key (with
/// <see cref="Key"/> set) pressed with or without shift and ctrl held.
public readonly record struct TextEntryInput(char Character, TextEditKey? Key, bool Shift, bool Ctrl)
{
    public static TextEntryInput Typed(char character) => new(character, null, false, false);

    public static TextEntryInput Pressed(TextEditKey key, bool shift = false, bool ctrl = false) => new('\0', key, shift, ctrl);
}
