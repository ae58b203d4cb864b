/*
 * Builds one table, when the class is first used, that pairs each key the game can receive with
 * the name of its keyboard control. KeyboardReader looks up a control for every entry and then
 * walks both lists by the same index, so the table must not change once built. Letters, digits and
 * function keys are computed from consecutive enum values, and the rest are listed by hand.
 */
using Microsoft.Xna.Framework.Input;

namespace Errata.Desktop.Input;

/// MonoGame's keys and the keyboard controls they feed. Keys without a control (media keys, F13
/// and up) are not read. F11 is not here: it is the host's fullscreen key.
internal static class KeyNames
{
    public static readonly IReadOnlyList<(Keys Key, string Control)> All = Build();

    private static List<(Keys, string)> Build()
    {
        var keys = new List<(Keys, string)>();
        // The enum name in lower case is the control name: Keys.Q gives "q".
        for (var key = Keys.A; key <= Keys.Z; key++) keys.Add((key, key.ToString().ToLowerInvariant()));
        for (var digit = 0; digit <= 9; digit++)
        {
            // The name comes from the number because the enum's own would be "D7": digit 7 gives
            // Keys.D7 with "7", and below Keys.NumPad7 with "numpad7".
            keys.Add((Keys.D0 + digit, digit.ToString()));
            keys.Add((Keys.NumPad0 + digit, $"numpad{digit}"));
        }
        // F1 is offset by f - 1, so 12 gives F1 + 11, which is F12.
        for (var f = 1; f <= 12; f++)
            if (f != 11) keys.Add((Keys.F1 + (f - 1), $"f{f}"));
        // These names cannot be derived from the enum, as with OemQuestion and "slash".
        keys.AddRange(
        [
            (Keys.Space, "space"), (Keys.Enter, "enter"), (Keys.Escape, "escape"), (Keys.Tab, "tab"), (Keys.Back, "backspace"),
            (Keys.OemTilde, "backquote"), (Keys.OemMinus, "minus"), (Keys.OemPlus, "equals"), (Keys.OemOpenBrackets, "leftBracket"),
            (Keys.OemCloseBrackets, "rightBracket"), (Keys.OemPipe, "backslash"), (Keys.OemSemicolon, "semicolon"),
            (Keys.OemQuotes, "quote"), (Keys.OemComma, "comma"), (Keys.OemPeriod, "period"), (Keys.OemQuestion, "slash"),
            (Keys.LeftShift, "leftShift"), (Keys.RightShift, "rightShift"), (Keys.LeftControl, "leftCtrl"), (Keys.RightControl, "rightCtrl"),
            (Keys.LeftAlt, "leftAlt"), (Keys.RightAlt, "rightAlt"), (Keys.LeftWindows, "leftMeta"), (Keys.RightWindows, "rightMeta"),
            (Keys.Apps, "contextMenu"), (Keys.CapsLock, "capsLock"), (Keys.NumLock, "numLock"), (Keys.Scroll, "scrollLock"),
            (Keys.PrintScreen, "printScreen"), (Keys.Pause, "pause"), (Keys.Up, "upArrow"), (Keys.Down, "downArrow"),
            (Keys.Left, "leftArrow"), (Keys.Right, "rightArrow"), (Keys.Insert, "insert"), (Keys.Delete, "delete"),
            (Keys.Home, "home"), (Keys.End, "end"), (Keys.PageUp, "pageUp"), (Keys.PageDown, "pageDown"),
            (Keys.Add, "numpadPlus"), (Keys.Subtract, "numpadMinus"), (Keys.Multiply, "numpadMultiply"),
            (Keys.Divide, "numpadDivide"), (Keys.Decimal, "numpadPeriod"),
        ]);
        return keys;
    }
}
