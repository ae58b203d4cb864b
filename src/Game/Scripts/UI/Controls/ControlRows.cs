using Errata.Engine.Input;

namespace Errata.Game;

/// The rows of the controls screen, found in the game's action sets (<see cref="GameInput.BindingSets"/>):
/// each row names an action (a composite's part for the four ways of moving) and takes for its
/// keyboard column the action's first binding of the keyboard and mouse scheme, for its pad column
/// the first of the gamepad scheme (a binding of no scheme counts for the scheme of its device). The pause row joins the asset's Pause (keyboard) and the
/// desktop's Pause (pad), which the game treats as one. Actions the player does not press for
/// themselves are listed in <see cref="NotShown"/>, so a new action must be put in one list or the
/// other (a test reads every action of the sets).
public static class ControlRows
{
    private const string KeyboardAndMouse = "Keyboard&Mouse", Gamepad = "Gamepad";

    /// The devices whose bindings, when a binding names no scheme, belong to a scheme.
    private static readonly Dictionary<string, string[]> SchemeDevices = new()
    {
        [KeyboardAndMouse] = ["<Keyboard>/", "<Mouse>/"],
        [Gamepad] = ["<Gamepad>/"],
    };

    /// Qualified names of the actions with no row, and why.
    public static readonly IReadOnlyDictionary<string, string> NotShown = new Dictionary<string, string>
    {
        ["Gameplay/Previous"] = "the game reads no such key; the skills turn with the desktop's PreviousSkill",
        ["Gameplay/Next"] = "the game reads no such key; the skills turn with the desktop's NextSkill",
        ["Gameplay/Look"] = "the game has no camera to look around with",
        ["Gameplay/Attack"] = "the game reads no attack",
        ["Gameplay/Crouch"] = "the game reads no crouch",
        ["Gameplay/Sprint"] = "the game reads no sprint",
        ["Gameplay/New action"] = "an empty action with no binding",
        ["Gameplay/PrimaryFingerPosition"] = "a finger's position, not a key",
        ["Gameplay/SecondaryFingerPosition"] = "a finger's position, not a key",
        ["Gameplay/SecondaryTouchContact"] = "the second finger of a pinch, not a key",
        ["UI/Point"] = "the pointer's position, not a key",
        ["UI/Click"] = "the mouse's left button works the menus",
        ["UI/RightClick"] = "the menus read no right click",
        ["UI/MiddleClick"] = "the menus read no middle click",
        ["UI/ScrollWheel"] = "the wheel's turn, bound to the skills",
        ["UI/TrackedDevicePosition"] = "a tracked controller's position, not a key",
        ["UI/TrackedDeviceOrientation"] = "a tracked controller's turn, not a key",
    };

    public static IReadOnlyList<ControlRow> Of(GameInput input)
    {
        var gameplay = input.controlActions.Gameplay;
        var ui = input.controlActions.UI;
        var desktop = input.DesktopControls;
        MappedAction Desktop(string name) => desktop.FindAction("Desktop/" + name, throwIfNotFound: true)!;

        return
        [
            Part("MoveUp", ControlSection.Play, gameplay.Move, CompositePart.Up),
            Part("MoveDown", ControlSection.Play, gameplay.Move, CompositePart.Down),
            Part("MoveLeft", ControlSection.Play, gameplay.Move, CompositePart.Left),
            Part("MoveRight", ControlSection.Play, gameplay.Move, CompositePart.Right),
            new("MoveStick", ControlSection.Play, null, First(gameplay.Move, Gamepad)),
            Whole("Jump", ControlSection.Play, gameplay.Jump),
            Whole("Interact", ControlSection.Play, gameplay.Interact),
            Whole("InteractAlternate", ControlSection.Play, gameplay.InteractAlternate),
            Whole("UseSkill", ControlSection.Play, Desktop("UseSkill")),
            Whole("NextSkill", ControlSection.Play, Desktop("NextSkill")),
            Whole("PreviousSkill", ControlSection.Play, Desktop("PreviousSkill")),
            new("Pause", ControlSection.Play, First(gameplay.Pause, KeyboardAndMouse), First(Desktop("Pause"), Gamepad)),
            Part("NavigateUp", ControlSection.Menu, ui.Navigate, CompositePart.Up),
            Part("NavigateDown", ControlSection.Menu, ui.Navigate, CompositePart.Down),
            Part("NavigateLeft", ControlSection.Menu, ui.Navigate, CompositePart.Left),
            Part("NavigateRight", ControlSection.Menu, ui.Navigate, CompositePart.Right),
            new("NavigatePad", ControlSection.Menu, null, First(ui.Navigate, Gamepad)),
            Fixed("Submit", ui.Submit, "<Keyboard>/enter", "<Gamepad>/buttonSouth"),
            Fixed("Cancel", ui.Cancel, "<Keyboard>/escape", "<Gamepad>/buttonEast"),
        ];
    }

    /// Every action a row shows a cell of.
    public static IEnumerable<MappedAction> ShownActions(IEnumerable<ControlRow> rows) =>
        rows.SelectMany(r => r.Cells).Select(c => c.Action).Distinct();

    private static ControlRow Whole(string name, ControlSection section, MappedAction action) =>
        new(name, section, First(action, KeyboardAndMouse), First(action, Gamepad));

    /// A direction of a composite: its first keyboard part that way.
    private static ControlRow Part(string name, ControlSection section, MappedAction action, CompositePart part) =>
        new(name, section, Cell(action, b => b.IsPartOfComposite && b.Part == part && InScheme(b, KeyboardAndMouse)), null);

    private static ControlRow Fixed(string name, MappedAction action, string keyboard, string pad)
    {
        var binding = action.Bindings[0];
        return new(name, ControlSection.Menu, new ControlCell(binding, keyboard), new ControlCell(binding, pad));
    }

    /// The action's first binding outside composites in the scheme's group.
    private static ControlCell? First(MappedAction action, string group) =>
        Cell(action, b => !b.IsComposite && !b.IsPartOfComposite && InScheme(b, group));

    private static bool InScheme(ActionBinding binding, string group) =>
        binding.InGroup(group)
        || binding.GroupNames.Count == 0 && SchemeDevices[group].Any(d => binding.Path.StartsWith(d, StringComparison.OrdinalIgnoreCase));

    private static ControlCell? Cell(MappedAction action, Func<ActionBinding, bool> fits) =>
        action.Bindings.FirstOrDefault(fits) is { } binding ? new ControlCell(binding) : null;
}
