/*
 * Pins down the input asset behind ControlActions and how it behaves when driven by simulated
 * devices. The first half turns maps, actions, bindings, schemes and ids into short strings or
 * counts and compares them with fixed lists, so an edit to the asset shows up as a readable
 * difference. The second half connects a device to the InputHub, queues control changes and calls
 * World.Step, after which action values, phases and callbacks are checked. A queued change is
 * looked at only after a step, and the Gameplay map has to be enabled first; the Enabled helper
 * does that and Tap sends a whole key press.
 */
using System.Numerics;
using Errata.Engine.Core;
using Errata.Engine.Input;

namespace Errata.Game.Tests.Input;

/// The game's action asset as built by <see cref="ControlActions"/>: every map, action, binding
/// and scheme, and the behaviour the game relies on.
public sealed class ControlActionsTests : IDisposable
{
    private readonly World world = new();
    /// <summary>
    /// Taken from the world rather than created here, so that world.Step processes the events
    /// queued on it.
    /// </summary>
    private readonly InputHub hub;
    private readonly ControlActions actions;

    public ControlActionsTests()
    {
        hub = world.Facility<InputHub>();
        actions = new ControlActions(hub);
    }

    public void Dispose() => actions.Dispose();

    [Fact]
    public void The_gameplay_map_holds_its_fifteen_actions_in_order()
    {
        // The comparison is by sequence, so moving an action within the asset fails just as a
        // changed kind does.
        Assert.Equal(
        [
            "Move Value Vector2 check", "Look Value Vector2 check", "Attack Button - no", "Interact Button - no",
            "InteractAlternate Button - no", "Crouch Button Button no", "Jump Button - no", "Previous Button Button no",
            "Next Button Button no", "Sprint Button Button no", "Pause Button - no", "New action Button - no",
            "PrimaryFingerPosition PassThrough Vector2 no", "SecondaryFingerPosition PassThrough Vector2 no",
            "SecondaryTouchContact Button - no",
        ], actions.Gameplay.Get().Actions.Select(Describe));
    }

    [Fact]
    public void The_ui_map_holds_its_ten_actions_in_order()
    {
        Assert.Equal(
        [
            "Navigate PassThrough Vector2 no", "Submit Button Button no", "Cancel Button Button no", "Point PassThrough Vector2 check",
            "Click PassThrough Button check", "RightClick PassThrough Button no", "MiddleClick PassThrough Button no",
            "ScrollWheel PassThrough Vector2 no", "TrackedDevicePosition PassThrough Vector3 no",
            "TrackedDeviceOrientation PassThrough Quaternion no",
        ], actions.UI.Get().Actions.Select(Describe));
    }

    /// <summary>
    /// Gives name, kind, expected control type and initial state check. An empty control type
    /// becomes "-" to keep four columns: Jump reads "Jump Button - no", while Crouch, which does
    /// state a type, reads "Crouch Button Button no".
    /// </summary>
    private static string Describe(MappedAction a) =>
        $"{a.Name} {a.Kind} {(a.ExpectedControlType.Length > 0 ? a.ExpectedControlType : "-")} {(a.InitialStateCheck ? "check" : "no")}";

    [Fact]
    public void Each_map_stores_its_bindings_grouped_by_action_in_the_asset_order()
    {
        // The order of the bindings is not that of the actions: Pause comes second here but
        // eleventh in the action list. Composite headers and their parts count too, so Move's 12
        // are one stick, one header, eight keys, one XR axis and one joystick.
        Assert.Equal(
        [
            "Move x12", "Pause x1", "Look x3", "Attack x6", "Next x2", "Sprint x3", "Jump x4", "Previous x2", "Interact x3",
            "Crouch x2", "InteractAlternate x1", "New action x1", "PrimaryFingerPosition x1", "SecondaryFingerPosition x1",
            "SecondaryTouchContact x1",
        ], Runs(actions.Gameplay.Get()));
        Assert.Equal(
        [
            "Navigate x20", "Submit x1", "Cancel x1", "Point x3", "Click x4", "ScrollWheel x1", "RightClick x1", "MiddleClick x1",
            "TrackedDevicePosition x1", "TrackedDeviceOrientation x1",
        ], Runs(actions.UI.Get()));
        // The sums of the two lists above, 43 for Gameplay and 34 for UI, so a binding that
        // belongs to neither map would show up here.
        Assert.Equal(43 + 34, actions.bindings.Count());
    }

    /// <summary>
    /// Run-length encodes the bindings by action name. A name that differs from the last one opens
    /// a new run, so an action whose bindings were split by another's would be listed twice and
    /// fail the comparison. The last tuple is replaced as a whole because the list's indexer
    /// returns a copy, whose Count could not be changed in place.
    /// </summary>
    private static string[] Runs(ActionMap map)
    {
        var runs = new List<(string Action, int Count)>();
        foreach (var binding in map.Bindings)
            if (runs.Count > 0 && runs[^1].Action == binding.ActionName) runs[^1] = (binding.ActionName, runs[^1].Count + 1);
            else runs.Add((binding.ActionName, 1));
        return runs.Select(r => $"{r.Action} x{r.Count}").ToArray();
    }

    [Theory]
    [InlineData("Gameplay/Move", 0, "", "<Gamepad>/leftStick", "Gamepad", "")]
    [InlineData("Gameplay/Move", 1, "WASD", "Dpad", "", "composite")]
    [InlineData("Gameplay/Move", 2, "up", "<Keyboard>/w", "Keyboard&Mouse", "part")]
    [InlineData("Gameplay/Move", 3, "up", "<Keyboard>/upArrow", "Keyboard&Mouse", "part")]
    [InlineData("Gameplay/Move", 7, "left", "<Keyboard>/leftArrow", "Keyboard&Mouse", "part")]
    [InlineData("Gameplay/Move", 9, "right", "<Keyboard>/rightArrow", "Keyboard&Mouse", "part")]
    [InlineData("Gameplay/Move", 10, "", "<XRController>/{Primary2DAxis}", "XR", "")]
    [InlineData("Gameplay/Move", 11, "", "<Joystick>/stick", "Joystick", "")]
    [InlineData("Gameplay/Look", 1, "", "<Pointer>/delta", "Keyboard&Mouse;Touch", "")]
    [InlineData("Gameplay/Look", 2, "", "<Joystick>/{Hatswitch}", "Joystick", "")]
    [InlineData("Gameplay/Attack", 2, "", "<Touchscreen>/primaryTouch/tap", "Touch", "")]
    [InlineData("Gameplay/Attack", 5, "", "<Keyboard>/enter", "Keyboard&Mouse", "")]
    [InlineData("Gameplay/Interact", 0, "", "<Keyboard>/e", "Keyboard&Mouse", "")]
    [InlineData("Gameplay/Interact", 1, "", "<Gamepad>/buttonSouth", "Gamepad", "")]
    [InlineData("Gameplay/Interact", 2, "", "<Mouse>/rightButton", "Keyboard&Mouse", "")]
    [InlineData("Gameplay/InteractAlternate", 0, "", "<Keyboard>/f", "Keyboard&Mouse", "")]
    [InlineData("Gameplay/Crouch", 0, "", "<Gamepad>/buttonEast", "Gamepad", "")]
    [InlineData("Gameplay/Jump", 2, "", "<XRController>/secondaryButton", "XR", "")]
    [InlineData("Gameplay/Jump", 3, "", "<Mouse>/rightButton", "Keyboard&Mouse", "")]
    [InlineData("Gameplay/Previous", 1, "", "<Gamepad>/dpad/left", "Gamepad", "")]
    [InlineData("Gameplay/Next", 0, "", "<Keyboard>/2", "Keyboard&Mouse", "")]
    [InlineData("Gameplay/Sprint", 1, "", "<Gamepad>/leftStickPress", "Gamepad", "")]
    [InlineData("Gameplay/Pause", 0, "", "<Keyboard>/escape", "", "")]
    [InlineData("Gameplay/New action", 0, "", "", "", "")]
    [InlineData("Gameplay/PrimaryFingerPosition", 0, "", "<Touchscreen>/touch0/position", "", "")]
    [InlineData("Gameplay/SecondaryFingerPosition", 0, "", "<Touchscreen>/touch1/position", "", "")]
    [InlineData("Gameplay/SecondaryTouchContact", 0, "", "<Touchscreen>/touch1/press", "", "")]
    [InlineData("UI/Navigate", 0, "Gamepad", "2DVector", "", "composite")]
    [InlineData("UI/Navigate", 2, "up", "<Gamepad>/rightStick/up", "Gamepad", "part")]
    [InlineData("UI/Navigate", 7, "right", "<Gamepad>/leftStick/right", "Gamepad", "part")]
    [InlineData("UI/Navigate", 9, "", "<Gamepad>/dpad", "Gamepad", "")]
    [InlineData("UI/Navigate", 10, "Joystick", "2DVector", "", "composite")]
    [InlineData("UI/Navigate", 13, "left", "<Joystick>/stick/left", "Joystick", "part")]
    [InlineData("UI/Navigate", 15, "Keyboard", "2DVector", "", "composite")]
    [InlineData("UI/Navigate", 17, "down", "<Keyboard>/downArrow", "Keyboard&Mouse", "part")]
    [InlineData("UI/Submit", 0, "", "*/{Submit}", "Keyboard&Mouse;Gamepad;Touch;Joystick;XR", "")]
    [InlineData("UI/Cancel", 0, "", "*/{Cancel}", "Keyboard&Mouse;Gamepad;Touch;Joystick;XR", "")]
    [InlineData("UI/Point", 1, "", "<Pen>/position", "Keyboard&Mouse", "")]
    [InlineData("UI/Point", 2, "", "<Touchscreen>/touch*/position", "Touch", "")]
    [InlineData("UI/Click", 2, "", "<Touchscreen>/touch*/press", "Touch", "")]
    [InlineData("UI/Click", 3, "", "<XRController>/trigger", "XR", "")]
    [InlineData("UI/ScrollWheel", 0, "", "<Mouse>/scroll", "Keyboard&Mouse", "")]
    [InlineData("UI/MiddleClick", 0, "", "<Mouse>/middleButton", "Keyboard&Mouse", "")]
    [InlineData("UI/TrackedDeviceOrientation", 0, "", "<XRController>/deviceRotation", "XR", "")]
    public void A_binding_is_as_the_asset_lists_it(string action, int index, string name, string path, string groups, string role)
    {
        // The index counts within the one action, from 0, with composite headers and parts
        // included. For Move, 0 is the gamepad stick, 1 the WASD header, 2 to 9 its keys, 10 the
        // XR axis and 11 the joystick; inserting a binding shifts the rows after it. An unknown
        // action throws here, which is why the result can be taken as not null.
        var binding = actions.FindAction(action, throwIfNotFound: true)!.Bindings[index];
        // A header and a part are told apart by two flags; a binding with neither gets an empty
        // role.
        var actual = (binding.Name, binding.Path, binding.Groups, binding.IsComposite ? "composite" : binding.IsPartOfComposite ? "part" : "");
        Assert.Equal((name, path, groups, role), actual);
    }

    [Fact]
    public void The_five_control_schemes_require_their_devices()
    {
        // Each scheme is written as name=group: devices. The name and the binding group are
        // separate values that happen to match, and bindings refer to the group.
        Assert.Equal(
        [
            "Keyboard&Mouse=Keyboard&Mouse: <Keyboard> <Mouse>", "Gamepad=Gamepad: <Gamepad>", "Touch=Touch: <Touchscreen>",
            "Joystick=Joystick: <Joystick>", "XR=XR: <XRController>",
        ], actions.controlSchemes.Select(s => $"{s.Name}={s.BindingGroup}: {string.Join(" ", s.Devices.Select(d => d.DevicePath))}"));
        Assert.All(actions.controlSchemes.SelectMany(s => s.Devices), d => Assert.False(d.IsOptional));
        // The typed properties have to lead to the same five schemes as the list.
        Assert.Equal(
            ["Keyboard&Mouse", "Gamepad", "Touch", "Joystick", "XR"],
            new[] { actions.KeyboardMouseScheme, actions.GamepadScheme, actions.TouchScheme, actions.JoystickScheme, actions.XRScheme }.Select(s => s.Name));
    }

    [Fact]
    public void Every_map_action_and_binding_id_is_a_distinct_guid()
    {
        var maps = actions.asset.Maps;
        // Collects 2 maps, 25 actions and 77 bindings, 104 ids in all. The count is checked first,
        // so that an empty or shortened enumeration cannot pass the checks below it.
        var ids = maps.Select(m => m.Id).Concat(actions.Select(a => a.Id)).Concat(actions.bindings.Select(b => b.Id)).ToArray();
        Assert.Equal(2 + 25 + 77, ids.Length);
        Assert.All(ids, id => Assert.True(Guid.TryParse(id, out _), id));
        // Letter case is ignored because two ids that differ only in it are the same GUID.
        Assert.Equal(ids.Length, ids.Distinct(StringComparer.OrdinalIgnoreCase).Count());
    }

    [Fact]
    public void Every_action_is_enumerated_and_contained()
    {
        // 15 Gameplay actions and 10 UI actions.
        Assert.Equal(25, actions.Count());
        Assert.All(actions, a => Assert.True(actions.Contains(a)));
        // The property has no space but the action's name has one, so a lookup by string must use
        // "New action". The bare name is enough here; the next line uses the map/action form.
        Assert.Same(actions.Gameplay.Newaction, actions.FindAction("New action"));
        Assert.Same(actions.UI.TrackedDeviceOrientation, actions.asset.FindAction("UI/TrackedDeviceOrientation"));
    }

    [Fact]
    public void InteractAlternate_and_Pause_have_one_binding_each()
    {
        foreach (var action in new[] { actions.Gameplay.InteractAlternate, actions.Gameplay.Pause })
        {
            Assert.Single(action.Bindings);
            // With a single binding only index 0 is valid, so index 1 must throw instead of giving
            // an empty text.
            Assert.Throws<ArgumentOutOfRangeException>(() => action.BindingDisplayText(1));
        }
    }

    /// <summary>
    /// The text comes from the binding's path, such as "E" for &lt;Keyboard&gt;/e, and an empty
    /// path gives an empty text. At a composite's header, index 1 of Move, the texts of all its
    /// parts are joined with '/', in the order up, down, left, right with two keys each; index 2 or
    /// 4 gives one part alone.
    /// </summary>
    [Theory]
    [InlineData("Interact", 0, "E")]
    [InlineData("Interact", 1, "Button South")]
    [InlineData("Move", 0, "Left Stick")]
    [InlineData("Move", 1, "W/Up Arrow/S/Down Arrow/A/Left Arrow/D/Right Arrow")]
    [InlineData("Move", 2, "W")]
    [InlineData("Move", 4, "S")]
    [InlineData("InteractAlternate", 0, "F")]
    [InlineData("Pause", 0, "Escape")]
    [InlineData("Jump", 0, "Space")]
    [InlineData("New action", 0, "")]
    public void Bindings_read_as(string action, int index, string text) =>
        Assert.Equal(text, actions.asset.FindAction(action, true)!.BindingDisplayText(index));

    [Theory]
    [InlineData(DeviceKind.Gamepad, "buttonSouth")]
    [InlineData(DeviceKind.Mouse, "rightButton")]
    public void The_action_buttons_perform_both_Jump_and_Interact(DeviceKind kind, string button)
    {
        var device = Enabled(kind);
        var performed = new List<string>();
        actions.Gameplay.Jump.Performed += c => performed.Add(c.Action.Name);
        actions.Gameplay.Interact.Performed += c => performed.Add(c.Action.Name);

        hub.Queue(device, button, 1);
        world.Step(0.02f);

        // Sorted before comparing, so the test demands that one press performs both actions, each
        // once, but not which comes first.
        Assert.Equal(["Interact", "Jump"], performed.Order());
    }

    [Theory]
    [InlineData("w")]
    [InlineData("upArrow")]
    public void W_and_the_up_arrow_both_drive_the_up_part_of_Move(string key)
    {
        var keyboard = Enabled(DeviceKind.Keyboard);
        hub.Queue(keyboard, key, 1);
        world.Step(0.02f);
        // One key of the pair is enough for a full upward value, since both are separate Up parts
        // of the same composite.
        Assert.Equal(new Vector2(0, 1), actions.Gameplay.Move.ReadVector2());
        Assert.Equal(CompositePart.Up, actions.Gameplay.Move.Bindings[2].Part);
        Assert.Equal(CompositePart.Up, actions.Gameplay.Move.Bindings[3].Part);
        Assert.True(actions.Gameplay.Move.Bindings[1].IsComposite);
    }

    [Fact]
    public void A_scheme_mask_leaves_out_Pause_the_touch_actions_and_New_action()
    {
        var keyboard = Enabled(DeviceKind.Keyboard);
        var paused = 0;
        actions.Gameplay.Pause.Performed += _ => paused++;
        // Set while the map is already enabled, so the mask must take effect without enabling it
        // again. It lets through only bindings that list the group; Pause's escape binding has no
        // group at all, so the key press below performs nothing.
        actions.bindingMask = BindingMask.ForGroup(actions.KeyboardMouseScheme.BindingGroup);

        hub.Queue(keyboard, "escape", 1);
        world.Step(0.02f);

        Assert.Equal(0, paused);
        // None of these five has a binding in the keyboard group, and -1 is how FindBinding says
        // that nothing matched.
        foreach (var name in new[] { "Pause", "New action", "PrimaryFingerPosition", "SecondaryFingerPosition", "SecondaryTouchContact" })
            Assert.Equal(-1, actions.FindBinding(new BindingMask(Group: "Keyboard&Mouse", Action: name), out _));
        // The result is an index within the action found, not within the map: Interact's keyboard
        // binding is its first, though Move's bindings come before it in the map.
        Assert.Equal(0, actions.FindBinding(new BindingMask(Group: "Keyboard&Mouse", Action: "Interact"), out var interact));
        Assert.Same(actions.Gameplay.Interact, interact);
    }

    [Fact]
    public void A_second_finger_starts_and_ends_SecondaryTouchContact_and_the_fingers_read_as_positions()
    {
        var touch = Enabled(DeviceKind.Touchscreen);
        var phases = new List<string>();
        // TouchCount is read inside the callback, so the test also demands that the hub has
        // updated its touches before it calls out: already 2 when the second finger starts and
        // already 1 when it ends.
        actions.Gameplay.SecondaryTouchContact.Started += c => phases.Add($"started with {hub.TouchCount}");
        actions.Gameplay.SecondaryTouchContact.Cancelled += c => phases.Add($"cancelled with {hub.TouchCount}");

        hub.Queue(touch, "touch0/position", new Vector2(100, 200));
        hub.Queue(touch, "touch0/press", 1);
        hub.Queue(touch, "touch1/position", new Vector2(300, 400));
        hub.Queue(touch, "touch1/press", 1);
        world.Step(0.02f);
        Assert.Equal(new Vector2(100, 200), actions.Gameplay.PrimaryFingerPosition.ReadVector2());
        Assert.Equal(new Vector2(300, 400), actions.Gameplay.SecondaryFingerPosition.ReadVector2());
        // Only the second finger is lifted; the first stays down, which leaves the count at 1.
        hub.Queue(touch, "touch1/press", 0);
        world.Step(0.02f);

        Assert.Equal(["started with 2", "cancelled with 1"], phases);
    }

    /// <summary>
    /// Writes down each callback as action name and phase, for example "Jump Started". The
    /// interface asks for one method per Gameplay action, so adding an action to it means adding a
    /// method here.
    /// </summary>
    private sealed class Recorder : ControlActions.IGameplayActions
    {
        public readonly List<string> Calls = [];
        private void Add(PhaseContext c) => Calls.Add($"{c.Action.Name} {c.Phase}");
        public void OnMove(PhaseContext context) => Add(context);
        public void OnLook(PhaseContext context) => Add(context);
        public void OnAttack(PhaseContext context) => Add(context);
        public void OnInteract(PhaseContext context) => Add(context);
        public void OnInteractAlternate(PhaseContext context) => Add(context);
        public void OnCrouch(PhaseContext context) => Add(context);
        public void OnJump(PhaseContext context) => Add(context);
        public void OnPrevious(PhaseContext context) => Add(context);
        public void OnNext(PhaseContext context) => Add(context);
        public void OnSprint(PhaseContext context) => Add(context);
        public void OnPause(PhaseContext context) => Add(context);
        public void OnNewaction(PhaseContext context) => Add(context);
        public void OnPrimaryFingerPosition(PhaseContext context) => Add(context);
        public void OnSecondaryFingerPosition(PhaseContext context) => Add(context);
        public void OnSecondaryTouchContact(PhaseContext context) => Add(context);
    }

    [Fact]
    public void Callback_instances_are_added_once_removed_and_replaced()
    {
        var keyboard = Enabled(DeviceKind.Keyboard);
        var first = new Recorder();
        var second = new Recorder();
        var gameplay = actions.Gameplay;
        gameplay.AddCallbacks(first);
        // Adding the same instance again must not subscribe it twice, or the tap below would
        // record six calls instead of three; null must be ignored.
        gameplay.AddCallbacks(first);
        gameplay.AddCallbacks(null);
        Tap(keyboard, "f");
        Assert.Equal(["InteractAlternate Started", "InteractAlternate Performed", "InteractAlternate Cancelled"], first.Calls);

        // Replaces the instances registered so far, so first stays at its three calls from the
        // earlier tap while second gets the new ones.
        gameplay.SetCallbacks(second);
        Tap(keyboard, "e");
        Assert.Equal(3, first.Calls.Count);
        Assert.Equal(["Interact Started", "Interact Performed", "Interact Cancelled"], second.Calls);

        gameplay.RemoveCallbacks(second);
        // SetCallbacks has already dropped first, so this removal also shows that removing an
        // unregistered instance does not throw.
        gameplay.RemoveCallbacks(first);
        Tap(keyboard, "space");
        // Still the three calls from the tap on "e": the space key performs Jump, but second no
        // longer listens.
        Assert.Equal(3, second.Calls.Count);
    }

    [Fact]
    public void The_views_switch_their_maps_and_disposing_switches_everything_off()
    {
        Assert.False(actions.Gameplay.enabled);
        actions.Gameplay.Enable();
        actions.UI.Enable();
        Assert.True(actions.Gameplay.enabled && actions.UI.enabled);
        actions.Gameplay.Disable();
        Assert.False(actions.Gameplay.enabled);
        // Enabling the whole object brings back a map that was switched off on its own.
        actions.Enable();
        Assert.True(actions.Gameplay.enabled);

        // The class's own Dispose calls this again after the test, so ControlActions has to accept
        // being disposed twice.
        actions.Dispose();
        Assert.False(actions.Gameplay.enabled || actions.UI.enabled);
        Assert.True(actions.asset.IsDisposed);
    }

    [Fact]
    public void A_missing_action_stops_construction()
    {
        // Renames the action and the bindings that point to it together, so the JSON stays
        // consistent and the failure comes from the lookup of 'Jump', not from a binding without
        // an action. The replacement matches the exact spacing of the JSON; if that changed,
        // nothing would be renamed and the expected exception would not come.
        var renamed = ControlActions.AssetJson.Replace("\"name\": \"Jump\"", "\"name\": \"Hop\"").Replace("\"action\": \"Jump\"", "\"action\": \"Hop\"");
        var fault = Assert.Throws<KeyNotFoundException>(() => new ControlActions(hub, renamed));
        Assert.Equal("action map 'Gameplay' has no action 'Jump'", fault.Message);
    }

    /// <summary>
    /// Connects a device and enables only the Gameplay map. The step at the end keeps connecting
    /// and enabling in an earlier frame than the input the test queues next.
    /// </summary>
    private InputDevice Enabled(DeviceKind kind)
    {
        var device = hub.Connect(kind);
        actions.Gameplay.Enable();
        world.Step(0.02f);
        return device;
    }

    /// <summary>
    /// Queues press and release for the same step. The callback test still expects Started,
    /// Performed and Cancelled from it, so the hub has to work through the events one by one;
    /// looking only at the final state would miss the tap.
    /// </summary>
    private void Tap(InputDevice keyboard, string key)
    {
        hub.Queue(keyboard, key, 1);
        hub.Queue(keyboard, key, 0);
        world.Step(0.02f);
    }
}
