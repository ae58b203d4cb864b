/*
 * Sends single characters and key presses through TypedTextFeed to the world's TextEntry and
 * checks the InputField after one world step. xUnit makes a new instance for each row, so each
 * starts with "abc", the caret at 3 and editing on. The two tests cover separate paths: Typed
 * brings in text, while KeyWentDown deletes, moves, selects and ends editing.
 */
using Errata.Desktop.Input;
using Errata.Engine.Core;
using Errata.Engine.UI;
using Microsoft.Xna.Framework.Input;

namespace Errata.Desktop.Tests.Input;

/// The window's typed characters and edit keys reach the field being edited as text and edits,
/// with shortcuts and the host's own Alt+Enter kept out.
public class TypedTextFeedTests
{
    private readonly World world = new();
    private readonly InputField field;

    /// A field editing "abc" with the caret at the end.
    public TypedTextFeedTests()
    {
        var entity = new Entity("Field");
        field = entity.Add<InputField>();
        field.SetTextWithoutNotify("abc");
        world.CreateScene("ui").Add(entity);
        field.StartEditing();
    }

    private TextEntry Entry => world.Facility<TextEntry>();

    /// <summary>
    /// Control alone marks a shortcut and drops the character, but Control with Alt is how AltGr
    /// can arrive, so "@" is kept.
    /// </summary>
    [Theory]
    [InlineData('x', new Keys[] { }, "abcx")]
    [InlineData('X', new[] { Keys.LeftShift }, "abcX")]
    [InlineData('\u00e9', new Keys[] { }, "abc\u00e9")]
    [InlineData('x', new[] { Keys.LeftControl }, "abc")]
    [InlineData('@', new[] { Keys.RightControl, Keys.RightAlt }, "abc@")]
    [InlineData('\b', new Keys[] { }, "abc")]
    [InlineData('\r', new Keys[] { }, "abc")]
    public void Typed_characters_become_text_unless_they_are_control_characters_or_shortcuts(char typed, Keys[] held, string text)
    {
        TypedTextFeed.Typed(Entry, typed, new KeyboardState(held));
        world.Step(1f / 60);

        Assert.Equal(text, field.Text);
    }

    /// <summary>
    /// Caret and anchor differ when text is selected: Shift+Left from 3 gives caret 2 and anchor 3,
    /// and Control+A gives 3 and 0. Enter ends editing, but with Alt held it is the fullscreen
    /// shortcut and must leave the field alone.
    /// </summary>
    [Theory]
    [InlineData(Keys.Back, new Keys[] { }, "ab", 2, 2, true)]
    [InlineData(Keys.Back, new[] { Keys.LeftControl }, "", 0, 0, true)]
    [InlineData(Keys.Left, new[] { Keys.RightShift }, "abc", 2, 3, true)]
    [InlineData(Keys.Home, new Keys[] { }, "abc", 0, 0, true)]
    [InlineData(Keys.A, new[] { Keys.LeftControl }, "abc", 3, 0, true)]
    [InlineData(Keys.A, new Keys[] { }, "abc", 3, 3, true)]
    [InlineData(Keys.Enter, new Keys[] { }, "abc", 3, 3, false)]
    [InlineData(Keys.Enter, new[] { Keys.LeftAlt }, "abc", 3, 3, true)]
    [InlineData(Keys.Escape, new Keys[] { }, "abc", 3, 3, false)]
    [InlineData(Keys.Tab, new Keys[] { }, "abc", 3, 3, true)]
    public void Edit_keys_going_down_edit_with_the_modifiers_held(Keys key, Keys[] held, string text, int caret, int anchor, bool editing)
    {
        TypedTextFeed.KeyWentDown(Entry, key, new KeyboardState(held));
        world.Step(1f / 60);

        Assert.Equal((text, caret, anchor, editing), (field.Text, field.CaretPosition, field.SelectionAnchor, field.IsEditing));
    }
}
