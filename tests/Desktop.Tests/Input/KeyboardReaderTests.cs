/*
 * Plays rows of scripted keyboard polls through a KeyboardReader and compares the events with a
 * compact notation in which "|" separates the frames on both sides. One reader serves all frames
 * of a row, because its events come from what changed since its last read. A second test checks
 * the KeyNames table against the keyboard device.
 */
using Errata.Desktop.Input;
using Errata.Engine.Input;
using Microsoft.Xna.Framework.Input;

namespace Errata.Desktop.Tests.Input;

/// Keyboard states become key events; the host's fullscreen keys never reach the game.
public class KeyboardReaderTests
{
    /// <summary>
    /// An Enter that goes down while Alt is held stays silent until released, even if Alt goes up
    /// first: "RightAlt Enter | Enter | " gives only the two rightAlt events. An Enter already down
    /// before Alt still gets its enter=0, so the game is not left with it held.
    /// </summary>
    [Theory]
    [InlineData("W", "w=1")]
    [InlineData("W Space | Space", "space=1 w=1 | w=0")]
    [InlineData("F11 | | F11", " | | ")]
    [InlineData("LeftAlt | LeftAlt Enter | LeftAlt | ", "leftAlt=1 | | | leftAlt=0")]
    [InlineData("RightAlt Enter | Enter | ", "rightAlt=1 | rightAlt=0 |")]
    [InlineData("Enter | LeftAlt Enter | LeftAlt", "enter=1 | leftAlt=1 | enter=0")]
    [InlineData("LeftControl Enter", "enter=1 leftCtrl=1")]
    [InlineData("Escape | ", "escape=1 | escape=0")]
    [InlineData("D1 Up NumPad2 OemQuestion", "1=1 numpad2=1 slash=1 upArrow=1")]
    public void Key_states_give_these_events(string states, string events)
    {
        var keyboard = InputDevice.Create(DeviceKind.Keyboard, "Keyboard");
        var reader = new KeyboardReader(keyboard);
        var frames = new List<string>();
        foreach (var state in states.Split('|'))
        {
            var keys = state.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(Enum.Parse<Keys>).ToArray();
            var output = new List<DeviceEvent>();
            reader.Read(new KeyboardState(keys), output);
            // Sorted within the frame, so the order in which the reader emits keys is not tested.
            frames.Add(string.Join(" ", output.Select(e => $"{e.Control!.Path}={e.Value.X}").Order(StringComparer.Ordinal)));
        }
        Assert.Equal(events.Split('|').Select(f => f.Trim()), frames);
    }

    [Fact]
    public void Every_key_read_is_a_keyboard_control()
    {
        var keyboard = InputDevice.Create(DeviceKind.Keyboard, "Keyboard");
        Assert.All(KeyNames.All, k => Assert.NotNull(keyboard.FindControl(k.Control)));
        Assert.DoesNotContain(KeyNames.All, k => k.Key == Keys.F11);
        Assert.Equal(KeyNames.All.Count, KeyNames.All.Select(k => k.Key).Distinct().Count());
    }
}
