/*
 * Works the controls screen from the outside, with clicks, keys and pad controls, then reads back
 * its captions, status line and saved settings. The usual path is to open the screen, pick a cell
 * so that the screen starts capturing, and send the control that is to become the binding. A
 * gamepad is connected to each test's game beside the keyboard and mouse, so both columns can be
 * rebound. Captures and closing are spread over stepped frames, so the order of taps and steps
 * matters.
 */
using Errata.Engine.Core;
using Errata.Engine.Input;
using Errata.Engine.UI;

namespace Errata.Game.Tests.UI;

/// The controls screen as shipped, opened from the settings over Meadow and worked with the
/// mouse, the keyboard and a gamepad: its rows, rebinding with capture, cancel and swap, resets,
/// and the bindings saved, restored and in effect at once.
public sealed class ControlsScreenTests : IDisposable
{
    private readonly ShippedGame game = new ShippedGame().Start();
    private readonly InputDevice pad;

    /// <summary>
    /// Connects the pad once the game is running; the field above has already started it.
    /// </summary>
    public ControlsScreenTests() => pad = game.Hub.Connect(DeviceKind.Gamepad);

    public void Dispose() => game.Dispose();

    /// <summary>
    /// Found even while closed, so that a test can ask whether the screen is open at any point.
    /// </summary>
    private ControlsScreen Screen => game.World.FindAll<ControlsScreen>(includeInactive: true).Single();

    private SettingsMenu Settings => game.World.FindEntity("Settings")!.Get<SettingsMenu>()!;

    private UiNavigator Navigator => game.World.Facility<UiNavigator>();

    private GameInput Input => GameInput.Instance!;

    private ControlRow Row(string name) => Screen.Rows.Single(r => r.Name == name);

    private Entity RowEntity(string name) => Screen.Entity.FindChild(name)!;

    /// <summary>
    /// The column names are the entity names of the cells, Keyboard and Pad, and the text sits on a
    /// label somewhere beneath the cell.
    /// </summary>
    private string Caption(string row, string column) => RowEntity(row).FindChild(column)!.FindInChildren<TextLabel>()!.Text;

    private string Status => Screen.Entity.FindChild("Status")!.Get<TextLabel>()!.Text;

    /// The settings opened with Escape, then the controls screen with a click on 按键设置 (its
    /// left end, clear of the close button beside it).
    private void Open()
    {
        // Escape opens the settings when nothing is open, which brings up the button clicked next,
        // at 330, 150.
        game.Tap("escape");
        game.Click(640 - 310, 360 - 210);
        Assert.True(Screen.IsOpen);
    }

    /// A click on a row's cell: the screen waits for a key.
    private void Pick(string row, string column)
    {
        // The cell's place is read from the layout, so the click follows a row that moves.
        var centre = RowEntity(row).FindChild(column)!.Get<RectTransform>()!.WorldPosition;
        game.Click(centre.X, centre.Y);
        // Checked here so that a missed click fails at once; otherwise the next key would act on
        // the game or the menu instead of being captured.
        Assert.True(Screen.IsCapturing);
    }

    private void PadTap(string control)
    {
        // Press and release each get a frame of their own, so the game sees the control go down
        // and come up, and the next tap of the same control counts as a new press.
        game.Hub.Queue(pad, control, 1f);
        game.Step();
        game.Hub.Queue(pad, control, 0f);
        game.Step();
    }

    /// The settings file's line for the bindings, as written.
    private string SavedLine() =>
        File.ReadAllLines(Path.Combine(game.Folders.ConfigFolder, "settings.json")).Single(l => l.Contains("\"InputBindings\""));

    /// <summary>
    /// The id stays with a binding when its key changes, so it can be used to find the same binding
    /// in the file and in the next run. The row must have a binding in the chosen column.
    /// </summary>
    private string Id(ControlRow row, bool keyboard) => (keyboard ? row.Keyboard : row.Pad)!.Binding.Id;

    /// <summary>
    /// Guards the list of rows against actions added or removed later. An action must either have a
    /// row or be listed in NotShown, and never both.
    /// </summary>
    [Fact]
    public void The_rows_show_every_action_of_the_game_or_the_reason_it_has_none()
    {
        var shown = ControlRows.ShownActions(Screen.Rows).Select(a => a.QualifiedName).ToHashSet();
        var all = Input.BindingSets.SelectMany(set => set).Select(a => a.QualifiedName).ToArray();

        string[] forgotten = [.. all.Where(name => !shown.Contains(name) && !ControlRows.NotShown.ContainsKey(name))];
        // A reason is stale when its action no longer exists, or when the action has a row after
        // all.
        string[] stale = [.. ControlRows.NotShown.Keys.Where(name => !all.Contains(name) || shown.Contains(name))];
        Assert.Equal((string[])[], forgotten);
        Assert.Equal((string[])[], stale);
        Assert.Equal(ControlRows.Of(Input).Select(r => r.Name), Screen.Rows.Select(r => r.Name));
        Assert.All(Screen.Rows, row => Assert.NotEqual("", RowEntity(row.Name).Get<TextLabel>()!.Text));
    }

    /// <summary>
    /// Moving has separate rows for the keys and for the stick, so MoveLeft shows 未设置 under Pad
    /// while MoveStick carries the Left Stick.
    /// </summary>
    [Theory]
    [InlineData("Jump", "Keyboard", "Space")]
    [InlineData("Jump", "Pad", "A")]
    [InlineData("MoveLeft", "Keyboard", "A")]
    [InlineData("MoveLeft", "Pad", "未设置")]
    [InlineData("MoveStick", "Pad", "Left Stick")]
    [InlineData("NextSkill", "Pad", "RB")]
    [InlineData("Pause", "Keyboard", "Escape")]
    [InlineData("Pause", "Pad", "Start")]
    [InlineData("Submit", "Keyboard", "Enter")]
    [InlineData("Cancel", "Pad", "B")]
    public void Each_cell_names_its_binding_readably(string row, string column, string caption)
    {
        Open();

        Assert.Equal(caption, Caption(row, column));
    }

    [Fact]
    public void A_key_pressed_after_picking_a_cell_becomes_its_binding_saved_in_effect_at_once_and_restored_next_run()
    {
        Open();
        Pick("Jump", "Keyboard");
        Assert.Equal("「跳跃」：请按下新的按键或按钮（Esc 取消，5 秒不按也会取消）", Status);

        game.Tap("j");

        Assert.False(Screen.IsCapturing);
        Assert.Equal("J", Caption("Jump", "Keyboard"));
        Assert.Equal("「跳跃」已设置", Status);
        // Taken before the restart, to find this very binding again in the new game's input.
        var id = Id(Row("Jump"), keyboard: true);
        // The bindings are kept as JSON text inside a JSON string, hence the doubled escaping.
        // Only the changed binding is listed. The comma is trimmed because it depends on whether
        // another entry follows.
        Assert.Equal($"  \"InputBindings\": \"{{\\\"bindings\\\":[{{\\\"action\\\":\\\"Gameplay/Jump\\\",\\\"id\\\":\\\"{id}\\\",\\\"path\\\":\\\"<Keyboard>/j\\\"}}]}}\"", SavedLine().TrimEnd(','));

        // The first Escape closes the controls screen and the second the settings, after which the
        // keys reach the game again.
        game.Tap("escape");
        game.Tap("escape");
        Assert.False(Settings.IsOpen);
        var jumps = 0;
        Input.OnJumpAction += (_, _) => jumps++;
        // The old key and the new one are both tapped, and a count of one shows that Space no
        // longer jumps while J does.
        game.Tap("space");
        game.Tap("j");
        Assert.Equal(1, jumps);

        game.Restart();
        // Read from the instance of the new run and found by id, so this tests what was restored
        // and not what was left in memory.
        Assert.Equal("<Keyboard>/j", GameInput.Instance!.controlActions.Gameplay.Jump.Bindings.Single(b => b.Id == id).EffectivePath);
    }

    [Fact]
    public void Escape_cancels_a_capture_then_closes_the_screen_and_gives_the_focus_back_to_its_button()
    {
        Open();
        Pick("Interact", "Keyboard");

        // During a capture Escape means cancel: it neither becomes the binding nor closes the
        // screen, and it clears the status line.
        game.Tap("escape");
        Assert.False(Screen.IsCapturing);
        Assert.True(Screen.IsOpen);
        Assert.Equal("E", Caption("Interact", "Keyboard"));
        Assert.Equal("", Status);

        game.Step(2);
        game.Tap("escape");
        Assert.False(Screen.IsOpen);
        Assert.True(Settings.IsOpen);
        Assert.Equal("Controls", Navigator.Selected?.Entity.Name);
    }

    /// A player on a pad or a mouse alone has no Escape: a capture left waiting gives up by itself,
    /// on real time (the settings stop the game's clock), and the binding stays.
    [Fact]
    public void A_capture_left_waiting_gives_up_after_its_seconds_and_keeps_the_binding()
    {
        Open();
        Pick("Jump", "Pad");

        // Four seconds leave the capture waiting. The next 62 frames bring the total to 302, just
        // past the 300 frames that make up five seconds.
        game.Step(4 * 60);
        Assert.True(Screen.IsCapturing);
        game.Step(60 + 2);

        Assert.False(Screen.IsCapturing);
        Assert.Equal("A", Caption("Jump", "Pad"));
        Assert.Equal("", Status);
        Assert.True(Screen.IsOpen);
    }

    /// <summary>
    /// Each entry gives the row and column picked, the control pressed, the row that already holds
    /// it, then the two captions expected. Jump takes E from Interact, so Interact is left with
    /// Space.
    /// </summary>
    public static TheoryData<string, string, string, string, string, string> Swaps => new()
    {
        { "Jump", "Keyboard", "e", "Interact", "E", "Space" },
        { "NextSkill", "Pad", "leftShoulder", "PreviousSkill", "LB", "RB" },
        { "MoveUp", "Keyboard", "s", "MoveDown", "S", "W" },
    };

    [Theory]
    [MemberData(nameof(Swaps))]
    public void A_control_another_row_has_makes_the_two_rows_swap_and_says_so(
        string row, string column, string control, string other, string newCaption, string otherCaption)
    {
        Open();
        Pick(row, column);

        if (column == "Pad") PadTap(control);
        else game.Tap(control);

        Assert.Equal((newCaption, otherCaption), (Caption(row, column), Caption(other, column)));
        // Names are read from the rows' own labels. The message gives the earlier owner first and
        // the picked row second.
        var names = (RowEntity(row).Get<TextLabel>()!.Text, RowEntity(other).Get<TextLabel>()!.Text);
        Assert.Equal($"这个按键原属「{names.Item2}」，已与「{names.Item1}」交换", Status);
    }

    /// <summary>
    /// Changes three rows, so that resetting one can be told from resetting all: Jump to J,
    /// UseSkill on the pad to Y and Interact to K.
    /// </summary>
    [Fact]
    public void Reset_one_gives_the_chosen_row_its_defaults_and_reset_all_every_row()
    {
        Open();
        Pick("Jump", "Keyboard");
        game.Tap("j");
        Pick("UseSkill", "Pad");
        PadTap("buttonNorth");
        Pick("Interact", "Keyboard");
        game.Tap("k");

        // The last cell picked was Interact's. The reset acts on the row that has the focus, so
        // the focus is moved to Jump first.
        Navigator.Selected = RowEntity("Jump").FindChild("Keyboard")!.Get<Button>();
        game.Step();
        Screen.ResetChosen();
        Assert.Equal(("Space", "K", "Y"), (Caption("Jump", "Keyboard"), Caption("Interact", "Keyboard"), Caption("UseSkill", "Pad")));
        Assert.Equal("「跳跃」已恢复默认", Status);

        Screen.ResetAll();
        Assert.Equal(("E", "X"), (Caption("Interact", "Keyboard"), Caption("UseSkill", "Pad")));
        Assert.Equal("全部按键已恢复默认", Status);
        // With all defaults back the saved list is empty, so defaults are not written out as
        // bindings.
        Assert.Equal("  \"InputBindings\": \"{\\\"bindings\\\":[]}\"", SavedLine().TrimEnd(','));
    }

    [Fact]
    public void A_gamepad_alone_opens_the_screen_rebinds_a_cell_and_closes_it()
    {
        PadTap("start");
        Assert.True(Settings.IsOpen);
        // Limited to 12 taps, so that a focus that never reaches the button fails the assertion
        // below instead of looping for ever.
        for (var i = 0; i < 12 && Navigator.Selected?.Entity.Name != "Controls"; i++) PadTap("dpad/down");
        Assert.Equal("Controls", Navigator.Selected?.Entity.Name);
        PadTap("buttonSouth");
        Assert.True(Screen.IsOpen);
        // The focus rests on a cell, whose parent is the row, so the loop compares the parent's
        // name.
        for (var i = 0; i < 12 && Navigator.Selected?.Entity.Parent?.Name != "Jump"; i++) PadTap("dpad/down");
        PadTap("dpad/right");
        Assert.Equal(("Jump", "Pad"), (Navigator.Selected?.Entity.Parent?.Name, Navigator.Selected?.Entity.Name));

        // The south button picks the cell, and the next control pressed becomes its binding. Later
        // the east button, outside a capture, closes the screen but leaves the settings open.
        PadTap("buttonSouth");
        Assert.True(Screen.IsCapturing);
        PadTap("buttonNorth");
        Assert.Equal("Y", Caption("Jump", "Pad"));

        game.Step(2);
        PadTap("buttonEast");
        Assert.False(Screen.IsOpen);
        Assert.True(Settings.IsOpen);
    }
}
