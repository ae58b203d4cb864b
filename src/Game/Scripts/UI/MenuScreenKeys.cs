using Errata.Engine.Input;

namespace Errata.Game;

/// The keys of the game's full-screen menus (the title screen, the closing screen), in an action set
/// of their own so they work while the gameplay keys are off: in the map named by the caller,
/// "Navigate" (the arrows, WASD, a d-pad, the left stick), "Submit" (Enter, the keypad's Enter,
/// Space, a gamepad's south button) and "Cancel" (Escape, a gamepad's east button).
public static class MenuScreenKeys
{
    public static ActionSet Build(InputHub hub, string map) => new ActionSetBuilder(map + "Keys")
        .Map(map)
        .Action("Navigate", ActionKind.Value, "Vector2")
            .Composite(CompositeKind.TwoDVector, "Keys")
                .Part(CompositePart.Up, "<Keyboard>/upArrow").Part(CompositePart.Up, "<Keyboard>/w")
                .Part(CompositePart.Down, "<Keyboard>/downArrow").Part(CompositePart.Down, "<Keyboard>/s")
                .Part(CompositePart.Left, "<Keyboard>/leftArrow").Part(CompositePart.Left, "<Keyboard>/a")
                .Part(CompositePart.Right, "<Keyboard>/rightArrow").Part(CompositePart.Right, "<Keyboard>/d")
            .Bind("<Gamepad>/dpad", "Gamepad")
            .Bind("<Gamepad>/leftStick", "Gamepad")
        .Action("Submit")
            .Bind("<Keyboard>/enter").Bind("<Keyboard>/numpadEnter").Bind("<Keyboard>/space")
            .Bind("<Gamepad>/buttonSouth", "Gamepad")
        .Action("Cancel")
            .Bind("<Keyboard>/escape").Bind("<Gamepad>/buttonEast", "Gamepad")
        .Build(hub);
}
