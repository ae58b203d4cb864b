/*
 * Drives the input facade through a rig that queues raw device values, steps the world frame by
 * frame and records raised events as "frame: Event" texts, so a test checks what was raised and in
 * which frame. The rig's constructor runs frame 1 and Start runs frame 2, so input queued right
 * after Start is seen in frame 3. Press takes four frames, three held and one released, which puts
 * a second Press at frame 7. Queued input does nothing until the next Step. Several tests also
 * capture the log and compare its lines exactly, so where the capture begins decides which
 * messages count.
 */
using System.Numerics;
using Errata.Engine.Diagnostics;
using Errata.Engine.Storage;
using static Errata.Game.GameInput;

namespace Errata.Game.Tests.Input;

/// The game's input facade: events from the gameplay actions, the movement vector, pinches,
/// binding texts and rebinding, and the saved overrides applied at start.
public sealed class GameInputTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so no case sees the frame
    /// count, the devices or the storage folder of another.
    /// </summary>
    private readonly GameInputRig rig = new();

    /// <summary>
    /// Runs after each test case; the rig then disposes its world and deletes the temporary folder
    /// it made.
    /// </summary>
    public void Dispose() => rig.Dispose();

    // ---- switching off, movement, action events ----

    [Theory]
    [InlineData("facade")]
    [InlineData("component")]
    public void While_gameplay_is_off_nothing_moves_and_no_event_is_raised(string switchedOffBy)
    {
        // Started with the recorder listening, so the empty list at the end means that nothing was
        // raised, not that nobody listened.
        var input = rig.Start();
        if (switchedOffBy == "facade") input.Disable();
        else input.Enabled = false;

        // Queues keyboard and gamepad input for movement and for the gameplay events together,
        // plus a wheel turn, so one frame would raise many events if either way of switching off
        // left an action live.
        rig.Do("kb:w=1", "kb:d=1", "pad:leftStick=1,0", "kb:e=1", "kb:space=1", "kb:f=1", "kb:escape=1", "pad:buttonSouth=1",
            "pad:start=1", "kb:q=1", "kb:r=1", "kb:t=1", "pad:buttonWest=1", "pad:leftShoulder=1", "pad:rightShoulder=1", "mouse:scroll=0,-120");
        rig.Step(2);

        Assert.Equal(Vector2.Zero, input.GetMovementVector2Normalized());
        Assert.Empty(rig.Heard);
    }

    /// <summary>
    /// The raw rows bracket the cut-off for tiny values: (6e-7, 8e-7) has length 1e-6 and gives
    /// zero, while (1.2e-5, 1.6e-5) has length 2e-5 and is still scaled up to (0.6, 0.8). The row
    /// (0, -3) shows that values longer than 1 are shortened too.
    /// </summary>
    [Theory]
    [InlineData("raw", 0.5f, 0.5f, 0.7071f, 0.7071f)]
    [InlineData("raw", 6e-7f, 8e-7f, 0f, 0f)]
    [InlineData("raw", 1.2e-5f, 1.6e-5f, 0.6f, 0.8f)]
    [InlineData("raw", 0f, -3f, 0f, -1f)]
    [InlineData("stick", 0.5f, 0.5f, 0.7071f, 0.7071f)]
    public void The_movement_vector_is_the_move_value_normalised_or_zero_when_tiny(string source, float x, float y, float expectedX, float expectedY)
    {
        var input = rig.Start();
        if (source == "raw")
        {
            // The mouse position has no dead zone, so these values reach Move as given.
            input.controlActions.Gameplay.Move.OverrideBinding(0, "<Mouse>/position");
            rig.Hub.Queue(rig.Mouse, "position", new Vector2(x, y));
        }
        else rig.Hub.Queue(rig.Gamepad, "leftStick", new Vector2(x, y));
        // The queued value reaches the Move action only when a frame runs, so the vector must be
        // read after this step.
        rig.Step();

        var direction = input.GetMovementVector2Normalized();
        Assert.Equal(expectedX, direction.X, 4);
        Assert.Equal(expectedY, direction.Y, 4);
    }

    /// <summary>
    /// One control may drive two actions: buttonSouth raises Interact and then Jump in the same
    /// frame, and the order in the array is part of the check. The rows with an empty array are
    /// keys that must raise none of the recorded events.
    /// </summary>
    [Theory]
    [InlineData("kb:e", new[] { "Interact" })]
    [InlineData("kb:space", new[] { "Jump" })]
    [InlineData("kb:f", new[] { "InteractAlternate" })]
    [InlineData("kb:escape", new[] { "Pause" })]
    [InlineData("pad:start", new[] { "Pause" })]
    [InlineData("pad:buttonSouth", new[] { "Interact", "Jump" })]
    [InlineData("kb:q", new[] { "UseSkill" })]
    [InlineData("pad:buttonWest", new[] { "UseSkill" })]
    [InlineData("kb:r", new[] { "NextSkill" })]
    [InlineData("pad:rightShoulder", new[] { "NextSkill" })]
    [InlineData("kb:t", new[] { "PreviousSkill" })]
    [InlineData("pad:leftShoulder", new[] { "PreviousSkill" })]
    [InlineData("kb:leftShift", new string[0])]
    [InlineData("kb:c", new string[0])]
    public void A_performed_action_raises_its_event_once_with_the_facade_as_sender(string control, string[] events)
    {
        rig.Start();
        // Capturing begins after Start, so only lines logged while the control is pressed and
        // released count against the empty log below.
        using var log = Log.Capture();

        rig.Press(control);

        // The control stays down for frames 3 to 5 and is released in frame 6, so a single entry
        // at frame 3 also shows that neither holding nor releasing raises the event again.
        Assert.Equal(events.Select(e => $"3: {e}"), rig.Heard);
        Assert.Empty(log.Lines);
    }

    /// <summary>
    /// The size of the turn does not matter, only its vertical sign: -120 and -360 both give one
    /// NextSkill. A purely horizontal turn gives nothing.
    /// </summary>
    [Theory]
    [InlineData(0f, -120f, new[] { "3: NextSkill" })]
    [InlineData(0f, -360f, new[] { "3: NextSkill" })]
    [InlineData(0f, 120f, new[] { "3: PreviousSkill" })]
    [InlineData(120f, 0f, new string[0])]
    public void A_turn_of_the_mouse_wheel_down_is_next_skill_and_up_is_previous_once_per_frame_it_turns(float x, float y, string[] events)
    {
        rig.Start();

        rig.Hub.Queue(rig.Mouse, "scroll", new Vector2(x, y));
        // The second frame has no new scroll input; an event at frame 4 would mean that the turn
        // was still counted after its own frame.
        rig.Step(2);

        Assert.Equal(events, rig.Heard);
    }

    [Fact]
    public void Listeners_run_in_order_removal_takes_the_last_occurrence_and_no_listener_is_silent()
    {
        // The recorder stays unsubscribed, so the list holds only what the handlers below write.
        var input = rig.Start(listen: false);
        using var log = Log.Capture();
        EventHandler first = (s, a) => rig.Hear("first", s, a);
        EventHandler second = (s, a) => rig.Hear("second", s, a);
        EventHandler never = (s, a) => rig.Hear("never", s, a);

        input.OnPauseAction += first;
        input.OnPauseAction += second;
        input.OnPauseAction += first;
        // The list was first, second, first. Removing the last occurrence leaves first, second;
        // removing the earlier one would leave second, first and fail the order check below.
        input.OnPauseAction -= first;
        // Removing a handler that was not added must leave the list as it is and must not throw.
        input.OnPauseAction -= never;
        rig.Press("kb:escape");
        input.OnPauseAction -= first;
        input.OnPauseAction -= second;
        // With both handlers gone, these four presses raise events that nobody hears; they must
        // neither throw nor log.
        foreach (var control in new[] { "kb:e", "kb:space", "kb:f", "kb:escape" }) rig.Press(control);

        Assert.Equal(["3: first", "3: second"], rig.Heard);
        Assert.Empty(log.Lines);
    }

    // ---- pinch ----

    private void RecordPinches(GameInput input)
    {
        // The pinch callbacks are assigned with =, unlike the += events, and take the two finger
        // positions instead of a sender and arguments. They write into the same list as the
        // events, so the order of start, change and end is checked along with the frames.
        input.OnPinchStarted = (a, b) => rig.Heard.Add($"{rig.World.Clock.FrameCount}: start {GameInputRig.Format(a)} {GameInputRig.Format(b)}");
        input.OnPinchChanged = (a, b) => rig.Heard.Add($"{rig.World.Clock.FrameCount}: change {GameInputRig.Format(a)} {GameInputRig.Format(b)}");
        input.OnPinchEnd = (a, b) => rig.Heard.Add($"{rig.World.Clock.FrameCount}: end {GameInputRig.Format(a)} {GameInputRig.Format(b)}");
    }

    /// <summary>
    /// The false row leaves the pinch callbacks unset: the pinch must still run to its end without
    /// a log line or a routine left over, with nothing recorded.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_second_finger_touching_and_lifting_in_one_frame_starts_changes_once_ends_and_leaves_no_routine(bool withCallbacks)
    {
        var input = rig.Start();
        if (withCallbacks) RecordPinches(input);
        using var log = Log.Capture();
        rig.Do("touch:touch0/position=100,200", "touch:touch0/press=1");
        rig.Step();

        // Press and release of the second finger are queued before the same frame, so start, one
        // change and end all fall in frame 4. A pinch that only looked at the finger's state at
        // the end of the frame would miss the touch.
        rig.Do("touch:touch1/position=300,400", "touch:touch1/press=1", "touch:touch1/press=0");
        rig.Step(3);

        string[] expected = ["4: start (100, 200) (300, 400)", "4: change (100, 200) (300, 400)", "4: end (100, 200) (300, 400)"];
        Assert.Equal(withCallbacks ? expected : [], rig.Heard);
        Assert.Equal(0, rig.World.Routines.Count);
        Assert.Empty(log.Lines);
    }

    /// <summary>
    /// Frame 3 puts down the first finger, frame 4 the second, and frame 5 moves the second. In
    /// frame 6 the first finger lifts, and in frame 7 the second.
    /// </summary>
    [Fact]
    public void A_pinch_reports_each_frame_while_exactly_two_fingers_touch_until_the_second_lifts()
    {
        var input = rig.Start();
        RecordPinches(input);
        rig.Do("touch:touch0/position=100,100", "touch:touch0/press=1");
        rig.Step();

        rig.Do("touch:touch1/position=200,100", "touch:touch1/press=1");
        rig.Step();
        rig.Do("touch:touch1/position=250,100");
        rig.Step();
        rig.Do("touch:touch0/press=0");
        rig.Step();
        // With one finger left there is no change report for frame 6, but the pinch is not over:
        // its routine waits for the second finger to lift, and the end then reports the last
        // two-finger positions.
        Assert.Equal(1, rig.World.Routines.Count);
        rig.Do("touch:touch1/press=0");
        rig.Step(2);

        Assert.Equal(
        [
            "4: start (100, 100) (200, 100)", "4: change (100, 100) (200, 100)",
            "5: change (100, 100) (250, 100)",
            "7: end (100, 100) (250, 100)",
        ], rig.Heard);
        Assert.Equal(0, rig.World.Routines.Count);
    }

    // ---- binding texts and rebinding ----

    [Theory]
    [InlineData(Binding.Move_Up, "W")]
    [InlineData(Binding.Move_Down, "S")]
    [InlineData(Binding.Move_Left, "A")]
    [InlineData(Binding.Move_Right, "D")]
    [InlineData(Binding.Interact, "E")]
    [InlineData(Binding.InteractAlternate, "F")]
    [InlineData(Binding.Pause, "Escape")]
    [InlineData(Binding.Gamepad_Interact, "Button South")]
    public void A_binding_text_is_that_of_the_binding_the_name_says(Binding binding, string text)
    {
        var input = rig.Start();
        using var log = Log.Capture();

        Assert.Equal(text, input.GetBindingText(binding));
        Assert.Empty(log.Lines);
    }

    /// <summary>
    /// Two of these values are named members of the enum that still address no binding. The cast 42
    /// has no name, so it appears in the message as its number.
    /// </summary>
    [Theory]
    [InlineData(Binding.Gamepad_InteractAlternate, "Gamepad_InteractAlternate")]
    [InlineData(Binding.Gamepad_Pause, "Gamepad_Pause")]
    [InlineData((Binding)42, "42")]
    public void A_value_addressing_no_binding_is_logged_and_changes_nothing(Binding binding, string shown)
    {
        var input = rig.Start();
        using var log = Log.Capture();

        Assert.Equal("", input.GetBindingText(binding));
        input.RebindBinding(binding);
        // If the refused rebinding had left a capture waiting, this key would complete it and show
        // up as an override or a BindingRebind event.
        rig.Press("kb:g");

        Assert.Equal(
        [
            $"[Warning] GameInput: {shown} names no binding of the action asset; no text to show",
            $"[Warning] GameInput: {shown} names no binding of the action asset; nothing to rebind",
        ], log.Lines);
        Assert.True(input.controlActions.Gameplay.enabled);
        Assert.Null(rig.Hub.ActiveCapture);
        Assert.Equal("{\"bindings\":[]}", input.controlActions.asset.OverridesToJson());
        Assert.Empty(rig.Heard);
    }

    /// <summary>
    /// The index is the position in the action's binding list, used below to look up the id
    /// expected in the saved text. The Escape row shows that Escape is taken as the new key rather
    /// than cancelling the rebinding.
    /// </summary>
    [Theory]
    [InlineData(Binding.Interact, "Interact", 0, "kb:g", "<Keyboard>/g", "G")]
    [InlineData(Binding.Interact, "Interact", 0, "kb:escape", "<Keyboard>/escape", "Escape")]
    [InlineData(Binding.Move_Down, "Move", 4, "kb:k", "<Keyboard>/k", "K")]
    [InlineData(Binding.Pause, "Pause", 0, "kb:p", "<Keyboard>/p", "P")]
    [InlineData(Binding.Gamepad_Interact, "Interact", 1, "pad:buttonNorth", "<Gamepad>/buttonNorth", "Button North")]
    public void A_completed_rebinding_is_saved_and_flushed_turns_gameplay_back_on_and_is_announced_once(
        Binding binding, string action, int index, string control, string path, string text)
    {
        var input = rig.Start();
        using var log = Log.Capture();

        input.RebindBinding(binding);
        // Gameplay is off while the rebinding waits, so the key chosen does not also trigger the
        // action it is bound to at present.
        Assert.False(input.controlActions.Gameplay.enabled);
        rig.Press(control);

        var id = input.controlActions.FindAction(action, throwIfNotFound: true)!.Bindings[index].Id;
        // Doubled braces are literal ones in an interpolated string. The comparison is on exact
        // text, so a change in property order or spacing of the saved JSON fails here.
        var json = $"{{\"bindings\":[{{\"action\":\"Gameplay/{action}\",\"id\":\"{id}\",\"path\":\"{path}\"}}]}}";
        Assert.Equal(json, rig.Settings.GetString(BINDINGS_SETTINGS_KEY));
        // A second store opened on the same file sees only what has reached the disk, which shows
        // the flush; the check above could pass on memory alone.
        Assert.Equal(json, new SettingsStore(rig.Settings.FilePath).GetString(BINDINGS_SETTINGS_KEY));
        Assert.True(input.controlActions.Gameplay.enabled);
        // The new key is still held when gameplay comes back on, yet the list has no Interact or
        // Pause entry: the press that chose the binding does not count as a press of the action.
        Assert.Equal(["3: BindingRebind"], rig.Heard);
        Assert.Equal(text, input.GetBindingText(binding));
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void A_rebinding_lasts_into_the_next_run()
    {
        rig.Start().RebindBinding(Binding.Interact);
        rig.Press("kb:g");
        // The first rig is still open here, so the next run can only find the rebinding if it was
        // written when it completed. This second rig does not own the folder; it is disposed at
        // the end of the test, before the first rig deletes it.
        using var next = rig.NextRun();
        using var log = Log.Capture();

        next.Start();
        next.Press("kb:e");
        next.Press("kb:g");

        // The old key E covers frames 3 to 6 in silence, and G answers in frame 7.
        Assert.Equal(["7: Interact"], next.Heard);
        Assert.Equal("G", next.Input.GetBindingText(Binding.Interact));
        Assert.Empty(log.Lines);
    }

    // ---- saved overrides that cannot be used ----

    private const string InteractKeyId = "5f4e4581-5c00-43d2-968c-20053f91ed95";

    /// <summary>
    /// Each row is a case name, the saved text and the problem expected in the warning. Acceptance
    /// is all or nothing: a good entry for G is dropped when its neighbour is bad. In the first row
    /// the n after the brace is the second byte of the first line, counted from 1.
    /// </summary>
    public static TheoryData<string, string, string> BadSavedBindings => new()
    {
        {
            "not JSON",
            "{not json",
            "binding overrides are not valid JSON (line 1, byte 2)"
        },
        {
            "an unknown binding",
            """{"bindings":[{"id":"no-such-id","path":"<Keyboard>/g"}]}""",
            "binding override for unknown binding id 'no-such-id' (<Keyboard>/g); skipped"
        },
        {
            "a good entry beside an unknown one is rejected with it",
            $$"""{"bindings":[{"id":"{{InteractKeyId}}","path":"<Keyboard>/g"},{"id":"gone","path":"<Keyboard>/x"}]}""",
            "binding override for unknown binding id 'gone' (<Keyboard>/x); skipped"
        },
        {
            "an entry without a path",
            $$"""{"bindings":[{"id":"{{InteractKeyId}}"}]}""",
            "binding override 0 has no \"id\" and \"path\" texts; skipped"
        },
        {
            "a good entry beside one naming no button",
            $$"""{"bindings":[{"id":"{{InteractKeyId}}","path":"<Keyboard>/g"},{"id":"{{InteractKeyId}}","path":"<Mouse>/position"}]}""",
            "binding override for Gameplay/Interact[0]: '<Mouse>/position' names no control it can take; skipped"
        },
        {
            "half a surrogate pair in a path",
            $$"""{"bindings":[{"id":"{{InteractKeyId}}","path":"<Keyboard>/\udc00"}]}""",
            "binding overrides hold an unpaired surrogate escape"
        },
    };

    [Theory]
    [MemberData(nameof(BadSavedBindings))]
    public void Saved_bindings_that_do_not_fit_are_logged_set_aside_and_the_defaults_apply(string what, string saved, string problem)
    {
        Assert.NotEmpty(what);
        // Saved before Start because the overrides are applied there; the capture also opens
        // first, since the warning is logged during Start.
        rig.Settings.SetString(BINDINGS_SETTINGS_KEY, saved);
        using var log = Log.Capture();

        var input = rig.Start();
        rig.Press("kb:g");
        rig.Press("kb:e");

        Assert.Equal(
        [
            $"[Warning] GameInput: the saved bindings under \"InputBindings\" are not used ({problem}); moved them to \"InputBindings.rejected\", the default bindings apply",
        ], log.Lines);
        // Read back through a new store to show that the move reached the disk. The rejected text
        // must be the saved text unchanged, even where it is not valid JSON.
        var onDisk = new SettingsStore(rig.Settings.FilePath);
        Assert.False(onDisk.HasKey(BINDINGS_SETTINGS_KEY));
        Assert.Equal(saved, onDisk.GetString(REJECTED_BINDINGS_SETTINGS_KEY));
        // G, which several rows try to bind, stays silent in frames 3 to 6; the default key E
        // answers in frame 7.
        Assert.Equal(["7: Interact"], rig.Heard);
        Assert.Equal("{\"bindings\":[]}", input.controlActions.asset.OverridesToJson());
    }

    // ---- without storage, and when destroyed ----

    [Fact]
    public void Without_a_settings_store_the_defaults_apply_and_a_rebinding_works_unsaved()
    {
        // A separate rig is needed because the one in the field already has storage. The capture
        // opens before Start to catch the message about the missing store.
        using var bare = new GameInputRig(withStorage: false);
        using var log = Log.Capture();

        var input = bare.Start();
        input.RebindBinding(Binding.Interact);
        bare.Press("kb:g");
        bare.Press("kb:g");

        Assert.Equal(
        [
            "[Info] GameInput: this world has no settings store; the default bindings apply",
            "[Warning] GameInput: the new binding of 'Gameplay/Interact' is not saved: this world has no settings store",
        ], log.Lines);
        // The first G completes the rebinding in frame 3; the second one works as Interact in
        // frame 7, so the override applies in memory even though it is not saved.
        Assert.Equal(["3: BindingRebind", "7: Interact"], bare.Heard);
    }

    [Fact]
    public void Destroying_the_facade_unwires_the_actions_ends_a_waiting_rebinding_and_releases_the_collection()
    {
        var input = rig.Start();
        RecordPinches(input);
        // Leaves a capture waiting, so the destruction below has to end it along with the wired
        // actions.
        input.RebindBinding(Binding.Interact);
        using var log = Log.Capture();

        rig.World.DestroyNow(input.Entity);
        // E is the default Interact key and G would complete the rebinding if the capture were
        // still waiting; neither may have an effect now.
        rig.Press("kb:e");
        rig.Press("kb:g");
        rig.Do("touch:touch1/press=1");
        rig.Step();

        Assert.Empty(rig.Heard);
        Assert.Null(rig.Hub.ActiveCapture);
        Assert.True(input.controlActions.asset.IsDisposed);
        Assert.False(rig.Settings.HasKey(BINDINGS_SETTINGS_KEY));
        // The static Instance still refers to the destroyed facade, so a non-null Instance does
        // not mean that its actions can be used.
        Assert.Same(input, GameInput.Instance);
        Assert.Empty(log.Lines);
    }
}
