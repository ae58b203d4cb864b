/*
 * Turns JSON texts into ActionSets and checks the object model a good text yields, the opening of
 * the message for each faulty one, and how a set behaves once it is masked, limited to some
 * devices or disposed. The parsing tests go through Build and need no input. The behaviour tests
 * make an InputRig and give Run a script such as "kb:space=1 | kb:space=0", where a bar separates
 * steps; Run hands back the phases that followed. A line such as "1: Jump Started (1, 0)" holds
 * the step counted from 1, the action, its phase and its value.
 */
using Errata.Engine.Input;

namespace Errata.Engine.Tests.Input;

/// Reading an action asset: what a well-formed text builds, and the message for each fault.
public class ActionSetFormatTests
{
    /// <summary>
    /// The hub comes from a new World on each call, so no two built sets share one.
    /// </summary>
    private static ActionSet Build(string json) => ActionSet.Parse(json, new Errata.Engine.Core.World().Facility<InputHub>());

    [Fact]
    public void The_fixture_builds_its_maps_actions_bindings_and_schemes()
    {
        var set = Build(InputRig.Json);
        var map = Assert.Single(set.Maps);
        Assert.Equal(["Move", "Jump", "Aim", "Point", "Float"], map.Actions.Select(a => a.Name));
        // A composite's head and its parts each count as a binding: Move alone has 7 of the 13.
        Assert.Equal(13, map.Bindings.Count);
        var move = set.FindAction("Play/Move", throwIfNotFound: true)!;
        Assert.Equal((ActionKind.Value, "Vector2", true), (move.Kind, move.ExpectedControlType, move.InitialStateCheck));
        // Each text is name|path|groups|role. A composite keeps its kind ("Dpad") where other
        // bindings keep a control path, and its groups sit on the parts, not on the head.
        Assert.Equal(
            ["|<Gamepad>/leftStick|Gamepad|-", "WASD|Dpad||composite", "up|<Keyboard>/w|Keyboard&Mouse|Up", "down|<Keyboard>/s|Keyboard&Mouse|Down",
             "left|<Keyboard>/a|Keyboard&Mouse|Left", "right|<Keyboard>/d|Keyboard&Mouse|Right", "|<XRController>/{Primary2DAxis}|XR|-"],
            move.Bindings.Select(b => $"{b.Name}|{b.Path}|{b.Groups}|{(b.IsComposite ? "composite" : b.IsPartOfComposite ? b.Part.ToString() : "-")}"));
        // The index runs within the action and counts composite heads and parts too.
        // OverrideBinding and BindingDisplayText take this same number.
        Assert.Equal(Enumerable.Range(0, 7), move.Bindings.Select(b => b.IndexInAction));
        Assert.Equal(["Keyboard&Mouse", "Gamepad", "Touch", "XR"], set.ControlSchemes.Select(s => s.Name));
        Assert.Equal(["<Keyboard>", "<Mouse>"], set.ControlSchemes[0].Devices.Select(d => d.DevicePath));
        // The result is a position in ControlSchemes, found without regard to case, or -1 when no
        // scheme has the name.
        Assert.Equal(1, set.FindControlScheme("gamepad"));
        Assert.Equal(-1, set.FindControlScheme("Wheel"));
        Assert.Same(move, set.FindAction("Move"));
        Assert.Same(move, set.FindAction(move.Id));
        Assert.Null(set.FindAction("Play/Nothing"));
        // A miss gives null unless the second argument is true, as the line above shows.
        Assert.StartsWith("action asset 'Fixture' has no action 'Nothing'", Assert.Throws<KeyNotFoundException>(() => set.FindAction("Nothing", true)).Message);
        Assert.True(set.Contains(move));
        // Membership goes by object, not by name: a second set parsed from the same text has its
        // own Play/Move and does not contain this one.
        Assert.False(Build(InputRig.Json).Contains(move));
    }

    /// <summary>
    /// Ends inside the open "bindings" list of map 'M', whose one action is the button 'Go'. A row
    /// puts just its binding objects between Head and Tail, so its first object is "binding 0" in
    /// the message.
    /// </summary>
    private const string Head = """{ "name": "A", "maps": [ { "name": "M", "actions": [ { "name": "Go", "type": "Button" } ], "bindings": [ """;
    private const string Tail = " ] } ] }";

    /// <summary>
    /// Messages narrow from asset to map to action or binding, so a row's expected text also fixes
    /// the level at which the fault is caught. The pairs 'M'/'m' and 'Go'/'go' count as duplicates
    /// because names are compared without regard to case.
    /// </summary>
    [Theory]
    [InlineData("{", "action asset is not valid JSON: ")]
    [InlineData("[]", "action asset: the text is not a JSON object")]
    [InlineData("""{ "maps": [] }""", "action asset has no \"name\"")]
    [InlineData("""{ "name": "A", "version": 2 }""", "action asset 'A': version 2 is not 1")]
    [InlineData("""{ "name": "A", "maps": {} }""", "action asset 'A': \"maps\" is not a list")]
    [InlineData("""{ "name": "A", "maps": [ { "name": "M" }, { "name": "m" } ] }""", "action asset 'A': two maps are named 'M'")]
    [InlineData("""{ "name": "A", "maps": [ { "name": "M", "actions": [ { "name": "Go", "type": "Hold" } ] } ] }""", "action asset 'A': map 'M': action 'Go': type 'Hold' is not Value, Button or PassThrough")]
    [InlineData("""{ "name": "A", "maps": [ { "name": "M", "actions": [ { "name": "Go" }, { "name": "go" } ] } ] }""", "action asset 'A': map 'M': action 'go' is listed twice")]
    [InlineData("""{ "name": "A", "maps": [ { "name": "M", "actions": [ { "name": "Go", "processors": "invert" } ] } ] }""", "action asset 'A': map 'M': action 'Go': processors are not supported (\"invert\")")]
    [InlineData("""{ "name": "A", "maps": [ { "name": "M", "actions": [ { "name": "Go", "initialStateCheck": "yes" } ] } ] }""", "action asset 'A': map 'M': action 'Go': \"initialStateCheck\" is not true or false")]
    [InlineData(Head + """{ "path": "<Keyboard>/g", "action": "Stop" }""" + Tail, "action asset 'A': map 'M': binding 0: no action 'Stop' in the map")]
    [InlineData(Head + """{ "path": "<Keyboard>/g" }""" + Tail, "action asset 'A': map 'M': binding 0 has no \"action\"")]
    [InlineData(Head + """{ "path": 3, "action": "Go" }""" + Tail, "action asset 'A': map 'M': binding 0: \"path\" is not a text")]
    [InlineData(Head + """{ "path": "Circle", "action": "Go", "isComposite": true }""" + Tail, "action asset 'A': map 'M': binding 0: composite 'Circle' is not Dpad or 2DVector")]
    [InlineData(Head + """{ "name": "up", "path": "<Keyboard>/w", "action": "Go", "isPartOfComposite": true }""" + Tail, "action asset 'A': map 'M': binding 0: part 'up' does not follow a composite of 'Go'")]
    [InlineData(Head + """{ "path": "Dpad", "action": "Go", "isComposite": true }, { "name": "north", "path": "<Keyboard>/w", "action": "Go", "isPartOfComposite": true }""" + Tail, "action asset 'A': map 'M': binding 1: part 'north' is not up, down, left or right")]
    [InlineData(Head + """{ "path": "Dpad", "action": "Go", "isComposite": true, "isPartOfComposite": true }""" + Tail, "action asset 'A': map 'M': binding 0: a binding cannot be a composite and a part at once")]
    [InlineData(Head + """{ "id": "same", "path": "", "action": "Go" }, { "id": "same", "path": "", "action": "Go" }""" + Tail, "action asset 'A': map 'M': binding 1: id 'same' is already used by action asset 'A': map 'M': binding 0")]
    [InlineData("""{ "name": "A", "controlSchemes": [ { "name": "Pad", "devices": [ { } ] } ] }""", "action asset 'A': control scheme 'Pad' has no \"devicePath\"")]
    public void A_faulty_asset_names_its_fault(string json, string message)
    {
        // Assert.Throws wants this exact exception type, so a JSON parser's own exception escaping
        // from Parse would fail the first row.
        var fault = Assert.Throws<ActionSetFormatException>(() => Build(json));
        Assert.StartsWith(message, fault.Message);
    }

    [Fact]
    public void A_binding_mask_leaves_out_bindings_of_other_groups_and_of_no_group()
    {
        var rig = new InputRig();
        rig.Set.BindingMask = BindingMask.ForGroup("Gamepad");

        // The second step releases both keys, so that the press of space at the end of the test is
        // a change again and can start Jump.
        Assert.Empty(rig.Run("kb:w=1 kb:space=1 mouse:position=4,4 | kb:w=0 kb:space=0"));
        Assert.Equal(["1: Move Started (1, 0)", "1: Move Performed (1, 0)"], rig.Run("pad:leftStick=1,0"));
        // The result is the binding's index within its action, and the action comes back through
        // the out parameter: Jump's gamepad binding is its number 1.
        Assert.Equal(1, rig.Set.FindBinding(new BindingMask(Group: "Gamepad", Action: "Jump"), out var jump));
        Assert.Same(rig["Jump"], jump);
        Assert.Equal(-1, rig.Set.FindBinding(new BindingMask(Path: "<Keyboard>/nothing"), out var none));
        Assert.Null(none);

        // Lifting the mask brings the keyboard bindings back without the map being enabled again.
        rig.Set.BindingMask = null;
        Assert.Equal(["1: Jump Started (1, 0)", "1: Jump Performed (1, 0)"], rig.Run("kb:space=1"));
    }

    [Fact]
    public void A_device_list_limits_the_set_to_those_devices()
    {
        var rig = new InputRig();
        rig.Set.Devices = [rig.Keyboard];
        // The gamepad is still connected to the hub; only this set stops listening to it.
        Assert.Empty(rig.Run("pad:buttonSouth=1 | pad:buttonSouth=0"));
        Assert.Equal(["1: Jump Started (1, 0)", "1: Jump Performed (1, 0)"], rig.Run("kb:space=1"));
    }

    [Fact]
    public void Schemes_name_the_devices_they_use()
    {
        var rig = new InputRig();
        var keyboardMouse = rig.Set.ControlSchemes[0];
        Assert.True(keyboardMouse.Uses(rig.Mouse));
        Assert.False(keyboardMouse.Uses(rig.Gamepad));
        // A scheme is satisfied when the devices it needs are present. The rig connects a
        // keyboard, a mouse and a gamepad, so scheme 0 passes, while scheme 2, Touch, finds no
        // touchscreen.
        Assert.True(keyboardMouse.IsSatisfiedBy(rig.Hub.Devices));
        Assert.False(rig.Set.ControlSchemes[2].IsSatisfiedBy(rig.Hub.Devices));
    }

    [Fact]
    public void A_disposed_set_lets_go_of_its_controls()
    {
        var rig = new InputRig();
        // Space stays down, so the set is disposed while Jump is in progress.
        rig.Run("kb:space=1");
        rig.Set.Dispose();
        Assert.False(rig.Map.Enabled);
        // The devices belong to the hub and outlive the set, so Dispose has to take the set's
        // monitors off their controls.
        Assert.All(rig.Hub.Devices.SelectMany(d => d.Controls), c => Assert.Empty(c.Monitors));
        // Enabling a map of a disposed set does not throw; the map just stays disabled.
        rig.Map.Enable();
        Assert.False(rig.Map.Enabled);
    }
}
