/*
 * Builds a small input world for the tests and turns short text scripts into device changes. The
 * constructor connects the devices, runs one frame, builds the action set and enables its first
 * map; handlers on the watched actions then turn each phase into a line of text. Run clears those
 * lines, carries out each script frame's steps through Do, steps the world once per frame and
 * returns what was written. Tests compare these lines as plain strings, so their format and their
 * order are part of the contract.
 */
using System.Globalization;
using System.Numerics;
using Errata.Engine.Core;
using Errata.Engine.Input;

namespace Errata.Engine.Tests.Input;

/// A world with an input hub, a keyboard, a mouse and a gamepad already connected, and the
/// <see cref="Json"/> asset (or another set) built and its first map enabled. Phases of watched actions are written to
/// <see cref="Phases"/> as "frame: Action Phase (x, y)".
internal sealed class InputRig
{
    /// <summary>
    /// The order of bindings matters: rebinding tests address them by index within their action.
    /// Move has 0 the left stick, 1 the WASD composite itself, 2 to 5 its parts and 6 the XR axis;
    /// Jump has 0 space and 1 the south button. The rig connects no XR device or touchscreen, so
    /// those bindings have nothing to read unless a test connects one.
    /// </summary>
    public const string Json = """
        {
            "name": "Fixture",
            "maps": [
                {
                    "name": "Play",
                    "actions": [
                        { "name": "Move", "type": "Value", "expectedControlType": "Vector2", "initialStateCheck": true },
                        { "name": "Jump", "type": "Button" },
                        { "name": "Aim", "type": "Value", "expectedControlType": "Vector2" },
                        { "name": "Point", "type": "PassThrough", "expectedControlType": "Vector2" },
                        { "name": "Float", "type": "Button", "expectedControlType": "Button" }
                    ],
                    "bindings": [
                        { "path": "<Gamepad>/leftStick", "action": "Move", "groups": "Gamepad" },
                        { "name": "WASD", "path": "Dpad", "action": "Move", "isComposite": true },
                        { "name": "up", "path": "<Keyboard>/w", "action": "Move", "isPartOfComposite": true, "groups": "Keyboard&Mouse" },
                        { "name": "down", "path": "<Keyboard>/s", "action": "Move", "isPartOfComposite": true, "groups": "Keyboard&Mouse" },
                        { "name": "left", "path": "<Keyboard>/a", "action": "Move", "isPartOfComposite": true, "groups": "Keyboard&Mouse" },
                        { "name": "right", "path": "<Keyboard>/d", "action": "Move", "isPartOfComposite": true, "groups": "Keyboard&Mouse" },
                        { "path": "<XRController>/{Primary2DAxis}", "action": "Move", "groups": "XR" },
                        { "path": "<Keyboard>/space", "action": "Jump", "groups": "Keyboard&Mouse" },
                        { "path": "<Gamepad>/buttonSouth", "action": "Jump", "groups": "Gamepad" },
                        { "path": "<Gamepad>/rightStick", "action": "Aim", "groups": "Gamepad" },
                        { "path": "<Pointer>/position", "action": "Point" },
                        { "path": "<XRController>/trigger", "action": "Float", "groups": "XR" },
                        { "path": "<Touchscreen>/primaryTouch/tap", "action": "Float", "groups": "Touch" }
                    ]
                }
            ],
            "controlSchemes": [
                { "name": "Keyboard&Mouse", "bindingGroup": "Keyboard&Mouse", "devices": [ { "devicePath": "<Keyboard>" }, { "devicePath": "<Mouse>" } ] },
                { "name": "Gamepad", "bindingGroup": "Gamepad", "devices": [ { "devicePath": "<Gamepad>" } ] },
                { "name": "Touch", "bindingGroup": "Touch", "devices": [ { "devicePath": "<Touchscreen>" } ] },
                { "name": "XR", "bindingGroup": "XR", "devices": [ { "devicePath": "<XRController>" } ] }
            ]
        }
        """;

    /// <summary>
    /// Fixed length of a step. The tap test divides by it to turn a time limit into a number of
    /// frames.
    /// </summary>
    public const float FrameSeconds = 0.02f;

    public readonly World World = new();
    public readonly InputHub Hub;
    public readonly InputDevice Keyboard, Mouse, Gamepad;
    public readonly ActionSet Set;
    public readonly ActionMap Map;
    public readonly List<string> Phases = [];
    /// <summary>
    /// Number of the script frame being run, from 1; null outside Run, where written phases fall
    /// back to the world's frame count.
    /// </summary>
    private long? scriptFrame;

    /// <summary>
    /// The text is parsed inside a lambda because the hub it needs exists only once the other
    /// constructor has asked the world for it.
    /// </summary>
    public InputRig(string json = Json, bool withGamepad = true, bool watch = true)
        : this(hub => ActionSet.Parse(json, hub), withGamepad, watch)
    {
    }

    /// The rig with the set <paramref name="build"/> makes on the hub in place of a text's.
    public InputRig(Func<InputHub, ActionSet> build, bool withGamepad = true, bool watch = true)
    {
        Hub = World.Facility<InputHub>();
        Keyboard = Hub.Connect(DeviceKind.Keyboard);
        Mouse = Hub.Connect(DeviceKind.Mouse);
        // Without a gamepad the field still gets a device, one that was not connected through the
        // hub, so it is not null.
        Gamepad = withGamepad ? Hub.Connect(DeviceKind.Gamepad) : InputDevice.Create(DeviceKind.Gamepad, "Gamepad");
        // A world frame goes by here, before any action exists, so the world's frame count does
        // not match a script's numbering from 1.
        Step();
        Set = build(Hub);
        // Only the first map is enabled and watched; a set without maps fails here.
        Map = Set.Maps[0];
        Map.Enable();
        if (watch)
            foreach (var action in Map.Actions) Watch(action);
    }

    /// <summary>
    /// An unknown name throws rather than giving null, so a misspelt action fails at the lookup.
    /// </summary>
    public MappedAction this[string action] => Map.FindAction(action, throwIfNotFound: true)!;

    public long Frame => World.Clock.FrameCount;

    /// <summary>
    /// Call it once per action: a second call attaches the handlers again and each phase is written
    /// twice. When the constructor calls it, these handlers come before any a test adds, so a phase
    /// is written before the test reacts to it.
    /// </summary>
    public void Watch(MappedAction action)
    {
        action.Started += Write;
        action.Performed += Write;
        action.Cancelled += Write;
    }

    /// <summary>
    /// Buttons are read as vectors too, with their value in X: a pressed key shows as (1, 0).
    /// </summary>
    private void Write(PhaseContext context) =>
        Phases.Add($"{scriptFrame ?? Frame}: {context.Action.Name} {context.Phase} {Format(context.ReadVector2())}");

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++) World.Step(FrameSeconds);
    }

    /// Runs a script: frames separated by "|", each a list of steps separated by spaces, done in
    /// order before the frame runs: "kb:w=1" (a keyboard, mouse "mouse:", gamepad "pad:" or
    /// touchscreen "touch:" control, a vector as "x,y"), "disable", "enable". Phases are numbered
    /// by the script's frame they happen in, counted from 1.
    public string[] Run(string script)
    {
        // Drops what earlier runs and the time between them wrote, so the result holds this
        // script's phases alone. Device and action state carries over: a key left down by one run
        // is still down in the next.
        Phases.Clear();
        // Blank parts are kept and run as frames without input. "kb:space=1 | | kb:space=0 | "
        // gives four: press, hold, release and one idle frame. An empty script runs one frame.
        var frames = script.Split('|');
        for (var i = 0; i < frames.Length; i++)
        {
            // Set before the steps, so a phase delivered while a step is carried out, such as the
            // cancel from "disable", gets the same number as those from the frame that follows.
            scriptFrame = i + 1;
            foreach (var step in frames[i].Split(' ', StringSplitOptions.RemoveEmptyEntries)) Do(step);
            Step();
        }
        scriptFrame = null;
        // Returns a copy, which the next run's clearing leaves untouched.
        return [.. Phases];
    }

    /// <summary>
    /// "disable" and "enable" act on the map at once, while a control change is only queued on the
    /// hub for the coming frame.
    /// </summary>
    public void Do(string step)
    {
        if (step == "disable")
        {
            Map.Disable();
            return;
        }
        if (step == "enable")
        {
            Map.Enable();
            return;
        }
        // For "pad:leftStick=0.5,0" the colon is at 3 and the equals sign at 13, which gives
        // device "pad", control "leftStick" and numbers "0.5,0". Control names may hold slashes,
        // as in "touch0/press".
        var colon = step.IndexOf(':');
        var equals = step.IndexOf('=');
        // Any prefix but "kb", "mouse" and "pad" means the touchscreen, which the test must have
        // connected first, else this throws.
        var device = step[..colon] switch
        {
            "kb" => Keyboard,
            "mouse" => Mouse,
            "pad" => Gamepad,
            _ => Hub.FindDevice("Touchscreen") ?? throw new InvalidOperationException("no touchscreen"),
        };
        var numbers = step[(equals + 1)..].Split(',').Select(n => float.Parse(n, CultureInfo.InvariantCulture)).ToArray();
        // A single number goes to X with Y at 0, so "kb:w=1" queues (1, 0).
        var value = numbers.Length == 2 ? new Vector2(numbers[0], numbers[1]) : new Vector2(numbers[0], 0);
        Hub.Queue(device, step[(colon + 1)..equals], value);
    }

    /// <summary>
    /// Rounds to at most four decimals and drops trailing zeros: 0.46875 shows as 0.4688 and 1 as
    /// 1. The invariant culture keeps the decimal point the same on machines with other settings.
    /// </summary>
    public static string Format(Vector2 v) =>
        string.Create(CultureInfo.InvariantCulture, $"({v.X:0.####}, {v.Y:0.####})");
}
