/*
 * Pins the wording that ControlPath.DisplayText makes from a control path, and that
 * BindingDisplayText makes from a binding of an action, whether plain, composite or overridden.
 */
using Errata.Engine.Input;

namespace Errata.Engine.Tests.Input;

/// The text players see for a binding.
public class DisplayTextTests
{
    /// <summary>
    /// The device part is dropped, and the control names are split into capitalised words with the
    /// parent kept: "leftStick/up" gives "Left Stick Up". An unknown control is worded the same way
    /// instead of failing, and a text without a device part, such as "Dpad", comes back unchanged.
    /// </summary>
    [Theory]
    [InlineData("<Keyboard>/w", "W")]
    [InlineData("<Keyboard>/space", "Space")]
    [InlineData("<Keyboard>/upArrow", "Up Arrow")]
    [InlineData("<Keyboard>/leftShift", "Left Shift")]
    [InlineData("<Keyboard>/escape", "Escape")]
    [InlineData("<Keyboard>/1", "1")]
    [InlineData("<Keyboard>/f11", "F11")]
    [InlineData("<Keyboard>/slash", "/")]
    [InlineData("<keyboard>/W", "W")]
    [InlineData("<Gamepad>/leftStick", "Left Stick")]
    [InlineData("<Gamepad>/leftStick/up", "Left Stick Up")]
    [InlineData("<Gamepad>/buttonSouth", "Button South")]
    [InlineData("<Gamepad>/dpad/left", "D-Pad Left")]
    [InlineData("<Gamepad>/leftStickPress", "Left Stick Press")]
    [InlineData("<Mouse>/leftButton", "Left Button")]
    [InlineData("<Mouse>/scroll/down", "Scroll Down")]
    [InlineData("<Pointer>/delta", "Delta")]
    [InlineData("<Touchscreen>/primaryTouch/tap", "Primary Touch Tap")]
    [InlineData("<Touchscreen>/touch1/press", "Touch 1 Press")]
    [InlineData("<Touchscreen>/touch*/position", "Touch Position")]
    [InlineData("<Joystick>/{Hatswitch}", "Hat")]
    [InlineData("<Joystick>/stick", "Stick")]
    [InlineData("<XRController>/{Primary2DAxis}", "Primary 2D Axis")]
    [InlineData("<XRController>/secondaryButton", "Secondary Button")]
    [InlineData("*/{Submit}", "Submit")]
    [InlineData("<Gamepad>/noSuchControl", "No Such Control")]
    [InlineData("", "")]
    [InlineData("Dpad", "Dpad")]
    public void A_path_reads_as(string path, string text) => Assert.Equal(text, ControlPath.DisplayText(path));

    [Fact]
    public void A_composite_reads_as_its_parts_and_an_override_reads_as_its_new_path()
    {
        var rig = new InputRig();
        var move = rig["Move"];
        Assert.Equal("Left Stick", move.BindingDisplayText(0));
        // Parts are joined in binding order, which is up, down, left, right; hence W/S/A/D and not
        // W/A/S/D.
        Assert.Equal("W/S/A/D", move.BindingDisplayText(1));
        Assert.Equal("Primary 2D Axis", move.BindingDisplayText(6));

        // Index 2 is the composite's "up" part, so the override changes both its own text and the
        // first piece of the composite's.
        move.OverrideBinding(2, "<Keyboard>/upArrow");
        Assert.Equal("Up Arrow", move.BindingDisplayText(2));
        Assert.Equal("Up Arrow/S/A/D", move.BindingDisplayText(1));

        // Seven bindings make 0 to 6 the valid indexes, so 7 is the first one refused.
        var outOfRange = Assert.Throws<ArgumentOutOfRangeException>(() => move.BindingDisplayText(7));
        Assert.StartsWith("'Play/Move' has 7 binding(s)", outOfRange.Message);
    }
}
