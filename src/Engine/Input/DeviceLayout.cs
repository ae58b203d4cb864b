namespace Errata.Engine.Input;

/// The controls a kind of device has, as data: every device of a kind is built from its layout.
/// A stick is one stored vector with x, y, up, down, left and right parts read from it; a d-pad is
/// four stored buttons with a vector read from them. "Pointer" is the layout the mouse and the
/// touchscreen share (position, delta, press), so "&lt;Pointer&gt;/delta" matches both. The mouse's
/// scroll has up, down, left and right parts read from it, as buttons, so one way of the wheel
/// can drive a button action ("&lt;Mouse&gt;/scroll/down").
internal sealed class DeviceLayout
{
    private readonly Dictionary<string, ControlDefinition> byPath = new(StringComparer.OrdinalIgnoreCase);

    private DeviceLayout(string name, string? baseName, List<ControlDefinition> controls)
    {
        Name = name;
        BaseName = baseName;
        Controls = controls;
        foreach (var control in controls) byPath.Add(control.Path, control);
    }

    public string Name { get; }

    /// The shared layout this one extends ("Pointer"), if any.
    public string? BaseName { get; }

    public IReadOnlyList<ControlDefinition> Controls { get; }

    public ControlDefinition? Find(string path) => byPath.GetValueOrDefault(path);

    /// Whether a path's "&lt;Name&gt;" part names this layout (or the one it extends).
    public bool Answers(string layoutName) =>
        string.Equals(layoutName, Name, StringComparison.OrdinalIgnoreCase)
        || string.Equals(layoutName, BaseName, StringComparison.OrdinalIgnoreCase);

    public static DeviceLayout Of(DeviceKind kind) => kind switch
    {
        DeviceKind.Keyboard => Keyboard,
        DeviceKind.Mouse => Mouse,
        DeviceKind.Gamepad => Gamepad,
        DeviceKind.Touchscreen => Touchscreen,
        _ => Joystick,
    };

    /// The layout a path's "&lt;Name&gt;" names, for display texts; null for devices this hub never has.
    public static DeviceLayout? Named(string name)
    {
        foreach (var layout in All)
            if (string.Equals(layout.Name, name, StringComparison.OrdinalIgnoreCase)) return layout;
        return null;
    }

    public const int TouchCount = 10;

    // Declared before the layouts: static fields are set in the order they are written.
    /// Keys by control name, then the text players see where it is not the name in words.
    private static readonly (string Name, string? Display)[] Keys =
    [
        ("space", null), ("enter", null), ("escape", null), ("tab", null), ("backspace", null),
        ("backquote", "`"), ("minus", "-"), ("equals", "="), ("leftBracket", "["), ("rightBracket", "]"),
        ("backslash", "\\"), ("semicolon", ";"), ("quote", "'"), ("comma", ","), ("period", "."), ("slash", "/"),
        ("leftShift", null), ("rightShift", null), ("leftCtrl", null), ("rightCtrl", null),
        ("leftAlt", null), ("rightAlt", null), ("leftMeta", null), ("rightMeta", null), ("contextMenu", null),
        ("capsLock", null), ("numLock", null), ("scrollLock", null), ("printScreen", null), ("pause", null),
        ("upArrow", null), ("downArrow", null), ("leftArrow", null), ("rightArrow", null),
        ("insert", null), ("delete", null), ("home", null), ("end", null), ("pageUp", null), ("pageDown", null),
        ("numpadEnter", null), ("numpadPlus", "Numpad +"), ("numpadMinus", "Numpad -"),
        ("numpadMultiply", "Numpad *"), ("numpadDivide", "Numpad /"), ("numpadPeriod", "Numpad ."),
    ];


    public static readonly DeviceLayout Keyboard = new("Keyboard", null, KeyboardControls());
    public static readonly DeviceLayout Mouse = new("Mouse", "Pointer", MouseControls());
    public static readonly DeviceLayout Gamepad = new("Gamepad", null, GamepadControls());
    public static readonly DeviceLayout Touchscreen = new("Touchscreen", "Pointer", TouchscreenControls());
    public static readonly DeviceLayout Joystick = new("Joystick", null, JoystickControls());
    public static readonly DeviceLayout Pointer = new("Pointer", null, PointerControls());
    private static readonly DeviceLayout[] All = [Keyboard, Mouse, Gamepad, Touchscreen, Joystick, Pointer];

    private static List<ControlDefinition> KeyboardControls()
    {
        var controls = new List<ControlDefinition>();
        for (var c = 'a'; c <= 'z'; c++) controls.Add(Button(c.ToString(), char.ToUpperInvariant(c).ToString()));
        for (var d = 0; d <= 9; d++) controls.Add(Button(d.ToString(), d.ToString()));
        for (var d = 0; d <= 9; d++) controls.Add(Button($"numpad{d}", $"Numpad {d}"));
        for (var f = 1; f <= 12; f++) controls.Add(Button($"f{f}", $"F{f}"));
        foreach (var (name, display) in Keys)
        {
            string[]? usages = name switch { "enter" => ["Submit"], "escape" => ["Cancel"], _ => null };
            controls.Add(Button(name, display ?? ControlPath.Words(name), usages));
        }
        return controls;
    }

    private static List<ControlDefinition> MouseControls() =>
    [
        new("position", ControlKind.Vector2, "Position", Noisy: true),
        new("delta", ControlKind.Vector2, "Delta", Noisy: true, PerFrame: true),
        new("scroll", ControlKind.Vector2, "Scroll", Noisy: true, PerFrame: true),
        .. DirectionParts("scroll", "Scroll", noisy: true),
        Button("leftButton", "Left Button"),
        Button("rightButton", "Right Button"),
        Button("middleButton", "Middle Button"),
        Button("forwardButton", "Forward Button"),
        Button("backButton", "Back Button"),
        new("press", ControlKind.Button, "Press", ControlSource.Alias, ["leftButton"]),
    ];

    private static List<ControlDefinition> GamepadControls()
    {
        var controls = new List<ControlDefinition>
        {
            Button("buttonSouth", "Button South", ["Submit"]),
            Button("buttonEast", "Button East", ["Cancel"]),
            Button("buttonWest", "Button West"),
            Button("buttonNorth", "Button North"),
            Button("leftShoulder", "Left Shoulder"),
            Button("rightShoulder", "Right Shoulder"),
            Button("leftTrigger", "Left Trigger"),
            Button("rightTrigger", "Right Trigger"),
            Button("start", "Start", ["Menu"]),
            Button("select", "Select"),
            Button("leftStickPress", "Left Stick Press"),
            Button("rightStickPress", "Right Stick Press"),
        };
        AddFourButtons(controls, "dpad", "D-Pad");
        AddStick(controls, "leftStick", "Left Stick");
        AddStick(controls, "rightStick", "Right Stick");
        return controls;
    }

    private static List<ControlDefinition> TouchscreenControls()
    {
        var controls = new List<ControlDefinition>();
        for (var i = 0; i < TouchCount; i++) AddTouch(controls, $"touch{i}", $"Touch {i}", i);
        AddTouch(controls, "primaryTouch", "Primary Touch", -1);
        controls.Add(new("position", ControlKind.Vector2, "Position", ControlSource.Alias, ["primaryTouch/position"], Noisy: true));
        controls.Add(new("delta", ControlKind.Vector2, "Delta", ControlSource.Alias, ["primaryTouch/delta"], Noisy: true));
        controls.Add(new("press", ControlKind.Button, "Press", ControlSource.Alias, ["primaryTouch/press"]));
        return controls;
    }

    /// One finger's controls under a control of its own that reads its position; index -1 builds
    /// the primary touch, which reads whichever finger is primary.
    private static void AddTouch(List<ControlDefinition> controls, string name, string display, int index)
    {
        controls.Add(new(name, ControlKind.Vector2, display, ControlSource.Alias, [$"{name}/position"], Noisy: true));
        (string Part, ControlKind Kind, string Display, bool Noisy)[] parts =
        [
            ("press", ControlKind.Button, "Press", false),
            ("position", ControlKind.Vector2, "Position", true),
            ("delta", ControlKind.Vector2, "Delta", true),
            ("startPosition", ControlKind.Vector2, "Start Position", true),
            ("tap", ControlKind.Button, "Tap", false),
            ("phase", ControlKind.Integer, "Phase", true),
        ];
        foreach (var (part, kind, partDisplay, noisy) in parts)
        {
            var path = $"{name}/{part}";
            if (index >= 0)
                controls.Add(new(path, kind, $"{display} {partDisplay}", Noisy: noisy, PerFrame: part is "delta" or "tap"));
            else
            {
                var inputs = Enumerable.Range(0, TouchCount).Select(i => $"touch{i}/{part}").ToArray();
                controls.Add(new(path, kind, $"{display} {partDisplay}", ControlSource.PrimaryTouch, inputs, Noisy: noisy));
            }
        }
    }

    private static List<ControlDefinition> JoystickControls()
    {
        var controls = new List<ControlDefinition> { Button("trigger", "Trigger", ["PrimaryTrigger"]) };
        for (var b = 2; b <= 16; b++) controls.Add(Button($"button{b}", $"Button {b}"));
        AddStick(controls, "stick", "Stick");
        AddFourButtons(controls, "hat", "Hat", ["Hatswitch"]);
        return controls;
    }

    private static List<ControlDefinition> PointerControls() =>
    [
        new("position", ControlKind.Vector2, "Position", Noisy: true),
        new("delta", ControlKind.Vector2, "Delta", Noisy: true),
        Button("press", "Press"),
    ];

    private static ControlDefinition Button(string name, string display, string[]? usages = null) =>
        new(name, ControlKind.Button, display, Usages: usages);

    /// A stored stick vector (dead zone applied on reading) and its parts.
    private static void AddStick(List<ControlDefinition> controls, string name, string display)
    {
        string[] stick = [name];
        controls.Add(new(name, ControlKind.Vector2, display, Stick: true));
        controls.Add(new($"{name}/x", ControlKind.Axis, $"{display} X", ControlSource.PartX, stick));
        controls.Add(new($"{name}/y", ControlKind.Axis, $"{display} Y", ControlSource.PartY, stick));
        controls.AddRange(DirectionParts(name, display, noisy: false));
    }

    /// The up, down, left and right halves of a vector control as buttons.
    private static ControlDefinition[] DirectionParts(string name, string display, bool noisy)
    {
        string[] vector = [name];
        return
        [
            new($"{name}/up", ControlKind.Button, $"{display} Up", ControlSource.PartUp, vector, Noisy: noisy),
            new($"{name}/down", ControlKind.Button, $"{display} Down", ControlSource.PartDown, vector, Noisy: noisy),
            new($"{name}/left", ControlKind.Button, $"{display} Left", ControlSource.PartLeft, vector, Noisy: noisy),
            new($"{name}/right", ControlKind.Button, $"{display} Right", ControlSource.PartRight, vector, Noisy: noisy),
        ];
    }

    /// Four stored direction buttons and the vector read from them (d-pads, hats).
    private static void AddFourButtons(List<ControlDefinition> controls, string name, string display, string[]? usages = null)
    {
        string[] directions = ["up", "down", "left", "right"];
        foreach (var direction in directions)
            controls.Add(Button($"{name}/{direction}", $"{display} {ControlPath.Words(direction)}"));
        controls.Add(new(name, ControlKind.Vector2, display, ControlSource.FourButtons,
            directions.Select(d => $"{name}/{d}").ToArray(), usages));
    }
}
