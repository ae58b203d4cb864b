/*
 * Drives a running game through its settings panel and checks the outcome both in what the panel
 * shows and in the world facilities that its rows feed. xUnit builds a new instance for each test
 * case, so each case has its own game, started by the field and taken past its conversations by
 * the constructor. The lookup properties go through the game's current world on each use, so the
 * same helpers still work after a restart. Where a result needs time to appear, the test advances
 * frames by hand, 60 to the second.
 */
using System.Numerics;
using Errata.Engine.Camera;
using Errata.Engine.Core;
using Errata.Engine.Story;
using Errata.Engine.Story.Commands;
using Errata.Engine.Storage;
using Errata.Engine.UI;

namespace Errata.Game.Tests.UI;

/// The shipped settings panel's accessibility rows (text speed, wait for me, screen shake,
/// interface size) and what each changes, their keeping across runs, the panel's focus order and
/// focus frame, the confirmations before quitting and starting over, and the bug tip's sign: over
/// the Meadow on a 1280x720 screen, worked with the keys and the mouse (window pixels from the
/// bottom-left corner).
public sealed class AccessibilityTests : IDisposable
{
    private readonly ShippedGame game = new ShippedGame().Start();

    /// <summary>
    /// Field initialisers run before the constructor body, so the game is already started here.
    /// Finishing the conversations keeps the story's own lines out of the speech panel when a test
    /// puts up a line or presses a key.
    /// </summary>
    public AccessibilityTests() => game.FinishConversations();

    public void Dispose() => game.Dispose();

    private World world => game.World;

    /// <summary>
    /// The Settings entity carries two components: this one opens and closes the menu, while the
    /// BasePanel below is asked whether it is open.
    /// </summary>
    private SettingsMenu Menu => world.FindEntity("Settings")!.Get<SettingsMenu>()!;

    private BasePanel Panel => world.FindEntity("Settings")!.Get<BasePanel>()!;

    private BasePanel Asking => world.FindEntity("Confirm")!.Get<BasePanel>()!;

    private OptionCycler Row(string name) => world.FindEntity(name)!.Get<OptionCycler>()!;

    private string Question => Asking.Entity.FindChild("Box/Question")!.Get<TextLabel>()!.Text;

    /// <summary>
    /// Null when nothing is selected. The tests compare entity names, and some of those are
    /// Chinese, such as 关闭 and 取消.
    /// </summary>
    private string? Focused => world.Facility<UiNavigator>().Selected?.Entity.Name;

    /// <summary>
    /// Single throws unless exactly one speech panel is found, so a second one in the scene would
    /// fail the tests that read it.
    /// </summary>
    private SpeechPanel Speech => world.FindAll<SpeechPanel>().Single();

    /// Puts a line in the speech panel as a say command does; the flag turns true once it is read.
    private Func<bool> Say(string text)
    {
        // The callback and the returned function share this one captured variable, so the caller
        // can ask again later, after stepping frames, and see the current answer.
        var read = false;
        world.Facility<StoryDialogue>().Say(new Say(), new SpeechLine("", Color.White, null, text), () => read = true);
        return () => read;
    }

    [Theory]
    // 20 characters a second at the normal speed; after half a second of a 60-character line.
    [InlineData(0, 5)]
    [InlineData(1, 10)]
    [InlineData(2, 20)]
    [InlineData(3, 60)]
    public void The_text_speed_row_sets_how_fast_the_speech_panel_types_and_instant_shows_the_line_at_once(int speed, int shown)
    {
        // The row is set directly, without opening the menu, so its effect must come from the
        // change of index alone.
        Row("TextSpeed").Index = speed;
        // Sixty characters outlast the half second at each typed speed: the fastest, index 2, has
        // shown 20 by then. Only the instant setting can reach all 60.
        var line = new string('字', 60);

        Say(line);
        game.Step();
        // Checked after a single frame, because the count at the end could not tell an instant
        // line from a very fast one.
        if (speed == 3) Assert.Equal(line, Speech.Body!.ShownPart);
        // With the frame above this makes 30 frames, half a second. Index 0 then shows 5
        // characters, which is 10 a second, and index 2 shows 20, which is 40 a second.
        game.Step(29);

        Assert.Equal(shown, Speech.Body!.ShownPart.Length);
        Assert.Equal(speed != 3, Speech.IsTyping);
    }

    [Fact]
    public void With_wait_for_me_no_line_or_tip_moves_on_until_the_player_presses()
    {
        Row("WaitForMe").Index = 1;
        var read = Say("等一等我。");
        // Puts up the bug tip beside the spoken line, so that one wait covers both things that
        // could otherwise leave by themselves.
        BugUI.Instance!.ModifierBUG_UI(1);
        var tip = world.FindEntity("BugTip", includeInactive: true)!;

        // Thirty seconds of game time, far longer than the line or the tip should need if either
        // still ran on a timer.
        game.Step(60 * 30);
        Assert.False(read());
        Assert.True(Speech.IsWaiting);
        Assert.True(tip.ActiveSelf);

        // One press is enough to finish the line, and the callback has run by the time the tap
        // returns.
        game.Tap("enter");
        Assert.True(read());

        // Switched off, the tip goes by itself again.
        Row("WaitForMe").Index = 0;
        // The tip has already been up for over thirty seconds, so five frames are enough for it to
        // go once waiting is off.
        game.Step(5);
        Assert.False(tip.ActiveSelf);
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(0, true)]
    public void With_screen_shake_off_an_impulse_leaves_the_camera_still(int shake, bool still)
    {
        Row("ScreenShake").Index = shake;
        var camera = world.FindAll<FollowCamera>().Single();
        // Lets the camera come to rest after the start. Any leftover follow movement would count
        // as shake, since the still case allows no movement at all.
        game.Step(30);
        var before = camera.Transform.Position;

        camera.Entity.Get<ImpulseSource>()!.Emit();
        // Keeps the largest distance over 20 frames, because a shake can swing back through its
        // starting point and a single reading might miss it.
        var moved = 0f;
        for (var i = 0; i < 20; i++)
        {
            game.Step();
            moved = MathF.Max(moved, Vector3.Distance(before, camera.Transform.Position));
        }

        // An exact comparison with zero: in the still case even a tiny drift fails, and in the
        // other case any movement passes.
        Assert.Equal(still, moved == 0f);
    }

    [Theory]
    [InlineData(0, 1f)]
    [InlineData(2, 1.5f)]
    [InlineData(4, 2f)]
    public void The_interface_size_scales_the_hud_and_the_open_settings_stay_on_screen(int size, float scale)
    {
        var heart = world.FindEntity("Heart_1")!.Get<RectTransform>()!;
        // Measured before the row changes, as the 100 % size that the scaled heart is compared
        // with.
        var normal = Size(heart);

        Row("UiSize").Index = size;
        Menu.Open();
        // The frames let the new scale and the opened panel reach the layout before any rectangle
        // is read.
        game.Step(2);

        Assert.Equal(normal * scale, Size(heart), 0.01f);
        var frame = world.FindEntity("Settings")!.Get<RectTransform>()!;
        // Opposite corners in window pixels. At 200 % a panel 1160 px wide would need 2320 px on a
        // 1280 px screen, so it cannot take the full scale as the heart does.
        var (low, high) = (frame.ToWorld(frame.Rect.Min), frame.ToWorld(frame.Rect.Max));
        Assert.True(low.X >= 0 && low.Y >= 0 && high.X <= 1280 && high.Y <= 720, $"the panel spans {low} to {high}");
        // Shrunk to fit, but never below the size it has at 100 %.
        Assert.True(high.X - low.X >= 1160f - 0.01f, $"the panel is {high.X - low.X} px wide");

        // The diagonal in window pixels, which grows in step with the scale: a factor of 1.5 makes
        // it 1.5 times as long.
        static float Size(RectTransform rect) => Vector2.Distance(rect.ToWorld(rect.Rect.Min), rect.ToWorld(rect.Rect.Max));
    }

    /// <summary>
    /// Follows the four values from the rows to the file, then through a restart back to the rows,
    /// their captions and the facilities they control. None of the values is the default, so a row
    /// that was not restored would show up.
    /// </summary>
    [Fact]
    public void Each_row_is_written_to_the_settings_file_and_brought_back_in_the_next_run()
    {
        (Row("TextSpeed").Index, Row("WaitForMe").Index, Row("ScreenShake").Index, Row("UiSize").Index) = (3, 1, 0, 4);
        // Writes out pending settings, so that the file can be read straight away.
        game.Settings.Flush();

        var file = File.ReadAllText(Path.Combine(game.Folders.ConfigFolder, SettingsStore.FileName));
        // One joined string pins the order, the indentation and the adjacency of the four entries,
        // as well as their values.
        Assert.Contains("\n  \"Settings.TextSpeed\": 3,\n  \"Settings.WaitForMe\": 1,\n  \"Settings.ScreenShake\": 0,\n  \"Settings.UiSize\": 4", file);

        // Replaces the running world. The helpers look their entities up afresh, so the assertions
        // below read the new run.
        game.Restart();
        Assert.Equal((3, 1, 0, 4), (Row("TextSpeed").Index, Row("WaitForMe").Index, Row("ScreenShake").Index, Row("UiSize").Index));
        Assert.Equal(("立即", "开", "关", "200%"), (Row("TextSpeed").Chosen, Row("WaitForMe").Chosen, Row("ScreenShake").Chosen, Row("UiSize").Chosen));
        // The facilities are checked too, since a row could show the restored choice without
        // having applied it.
        Assert.True(world.Facility<ReadingPace>().Instant);
        Assert.True(world.Facility<ReadingPace>().WaitForPress);
        Assert.False(world.Facility<CameraImpulses>().ShakesView);
        Assert.Equal(2f, world.Facility<UiScreen>().InterfaceScale);
    }

    /// <summary>
    /// Nothing is set first, so the captions and facilities here are those of a game without stored
    /// choices.
    /// </summary>
    [Fact]
    public void The_defaults_keep_the_game_as_it_was()
    {
        Assert.Equal(("普通", "关", "开", "100%"), (Row("TextSpeed").Chosen, Row("WaitForMe").Chosen, Row("ScreenShake").Chosen, Row("UiSize").Chosen));
        Assert.Equal(1f, world.Facility<ReadingPace>().TypingSpeed);
        Assert.False(world.Facility<ReadingPace>().WaitForPress);
        Assert.True(world.Facility<CameraImpulses>().ShakesView);
        Assert.Equal(1f, world.Facility<UiScreen>().InterfaceScale);
    }

    [Fact]
    public void Tab_goes_down_the_left_column_then_the_right_then_along_the_bottom_row()
    {
        Menu.Open();
        game.Step();
        var order = new List<string?> { Focused };
        // Fifteen taps after the first reading give sixteen names. The last is Music again, which
        // proves that Tab wraps round after Quit.
        for (var i = 0; i < 15; i++)
        {
            game.Tap("tab");
            order.Add(Focused);
        }

        Assert.Equal(["Music", "SFX", "ControlsLeft", "ControlsRight", "TouchControls",
            "Language", "TextSpeed", "WaitForMe", "ScreenShake", "UiSize",
            "关闭", "Controls", "Restart", "BackToTitle", "Quit", "Music"], order);
    }

    [Theory]
    [InlineData("Music", "downArrow", "SFX")]
    [InlineData("ControlsRight", "upArrow", "ControlsLeft")]
    [InlineData("TextSpeed", "downArrow", "WaitForMe")]
    [InlineData("UiSize", "upArrow", "ScreenShake")]
    [InlineData("UiSize", "downArrow", "Quit")]
    [InlineData("Quit", "leftArrow", "BackToTitle")]
    [InlineData("BackToTitle", "leftArrow", "Restart")]
    [InlineData("Quit", "upArrow", "UiSize")]
    public void The_arrows_move_the_focus_along_the_layout(string from, string key, string to)
    {
        Menu.Open();
        game.Step();
        // The focus is placed directly, so each case tests one arrow step and does not depend on
        // the route to its starting widget.
        world.Facility<UiNavigator>().Selected = world.FindEntity(from)!.Get<Selectable>();

        game.Tap(key);

        Assert.Equal(to, Focused);
    }

    [Theory]
    [InlineData(1, "rightArrow", 2)]
    [InlineData(1, "leftArrow", 0)]
    [InlineData(1, "enter", 2)]
    // Round from the last value to the first and back.
    [InlineData(3, "rightArrow", 0)]
    [InlineData(0, "leftArrow", 3)]
    public void A_row_steps_its_value_with_left_right_and_enter_wrapping_round(int start, string key, int index)
    {
        Row("TextSpeed").Index = start;
        Menu.Open();
        game.Step();
        world.Facility<UiNavigator>().Selected = Row("TextSpeed");

        game.Tap(key);

        Assert.Equal(index, Row("TextSpeed").Index);
        // Compares with the speed table at the same index, so the row's order and the table's
        // order must agree.
        Assert.Equal(AccessibilitySettings.TypingSpeeds[index], world.Facility<ReadingPace>().TypingSpeed);
    }

    [Fact]
    public void A_click_on_a_row_steps_on_and_one_on_its_left_arrow_steps_back()
    {
        // The row starts at its default, index 1. One click on its body gives 2, and two clicks on
        // the left arrow then give 0.
        Menu.Open();
        game.Step();
        // The row's centre is 430 px right of the panel's centre and 90 px above it; it is 240 px wide.
        game.Click(640 + 430 + 50, 360 + 90);
        Assert.Equal(2, Row("TextSpeed").Index);
        // The row spans 950 to 1190 across the window. This click lands at 965, 15 px inside its
        // left edge, where the arrow is.
        game.Click(640 + 430 - 105, 360 + 90);
        game.Click(640 + 430 - 105, 360 + 90);
        Assert.Equal(0, Row("TextSpeed").Index);
    }

    /// <summary>
    /// Checks the shared ring in three states: round a plain widget, where it is larger and has the
    /// same centre; off for a button that draws its own frame; and off once the menu is closed.
    /// </summary>
    [Fact]
    public void The_focus_frame_goes_round_the_focused_widget_and_leaves_the_title_buttons_their_own()
    {
        var ring = world.FindEntity("FocusRing")!;
        Menu.Open();
        game.Step(2);
        var frame = ring.Get<RectTransform>()!;
        var music = world.FindEntity("Music")!.Get<RectTransform>()!;
        Assert.True(ring.Get<Image>()!.Enabled);
        Assert.True(frame.Rect.Width > music.Rect.Width && frame.Rect.Height > music.Rect.Height);
        Assert.Equal(music.ToWorld(music.Rect.Center), frame.ToWorld(frame.Rect.Center));

        // A title button draws the same frame itself.
        world.Facility<UiNavigator>().Selected = world.FindEntity("设置")!.Get<Selectable>();
        game.Step();
        Assert.False(ring.Get<Image>()!.Enabled);

        Menu.Close();
        game.Step();
        Assert.False(ring.Get<Image>()!.Enabled);
    }

    /// <summary>
    /// Escape and Enter both refuse, because the focus starts on 取消. The confirm case must first
    /// move left to the other answer.
    /// </summary>
    [Theory]
    [InlineData("escape", false)]
    [InlineData("enter", false)]
    [InlineData("confirm", true)]
    public void Quitting_from_the_settings_asks_first_with_the_safe_answer_focused(string answer, bool quits)
    {
        Menu.Open();
        game.Step();
        world.Facility<UiNavigator>().Selected = world.FindEntity("Quit")!.Get<Selectable>();

        game.Tap("enter");
        Assert.True(Asking.IsOpen());
        Assert.Equal("取消", Focused);
        Assert.Equal("确定要退出游戏吗？", Question);
        // Pressing the button only asks; the request must not be raised until the question is
        // answered.
        Assert.False(world.Facility<QuitRequest>().IsRequested);

        if (answer == "confirm") game.Tap("leftArrow");
        game.Tap(answer == "escape" ? "escape" : "enter");

        Assert.False(Asking.IsOpen());
        Assert.Equal(quits, world.Facility<QuitRequest>().IsRequested);
        // The remaining checks hold for a refusal only: the settings are still open and the focus
        // is back on the button that asked.
        if (quits) return;
        Assert.True(Panel.IsOpen());
        Assert.Equal("Quit", Focused);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_settings_restart_does_what_the_long_press_does_once_confirmed(bool confirmed)
    {
        // The save folder must exist beforehand, or its absence after confirming would prove
        // nothing.
        var saves = Path.Combine(game.DataFolder, "SaveData");
        Assert.True(Directory.Exists(saves));
        Menu.Open();
        game.Step();

        // 重新开始 sits in the middle of the bottom row, 210 px below the panel's centre.
        game.Click(640, 360 - 210);
        Assert.True(Asking.IsOpen());
        Assert.Equal("取消", Focused);
        Assert.Equal("重新开始会删除现有的存档，从头再来。确定吗？", Question);
        // The answers sit 160 px each side of the centre, 70 px below it.
        game.Click(640 + (confirmed ? -160 : 160), 360 - 70);

        // Confirming deletes the save folder and raises the restart request; refusing must do
        // neither.
        Assert.Equal(!confirmed, Directory.Exists(saves));
        Assert.Equal(confirmed, world.Facility<RestartRequest>().IsRequested);
    }

    /// <summary>
    /// A change of zero carries no plus or minus in its text, yet takes the same ▼ as a fall.
    /// </summary>
    [Theory]
    [InlineData(1f, "+1", "▲")]
    [InlineData(-1f, "-1", "▼")]
    [InlineData(0f, "0", "▼")]
    public void The_bug_tip_tells_a_rise_from_a_fall_by_a_sign_as_well_as_by_its_colour(float change, string tip, string sign)
    {
        BugUI.Instance!.ModifierBUG_UI(change);

        Assert.Equal(tip, world.FindEntity("BugTip")!.Get<RichTextLabel>()!.Text);
        Assert.Equal(sign, world.FindEntity("BugTipSign")!.Get<TextLabel>()!.Text);
    }
}
