/*
 * Plays the shipped game through its mouse, keyboard and gamepad input and checks what the
 * interface does to the hero, the save, the settings and the clock. The private members pass on to
 * one ShippedGame, which is started as the test object is built and disposed after the test. Tests
 * usually queue input, step some frames so that the game can react, and then read the world.
 * Screen positions are fixed numbers, so moving a widget in the shipped interface means changing
 * them here too.
 */
using System.Numerics;
using Errata.Engine.Audio;
using Errata.Engine.Content;
using Errata.Engine.Core;
using Errata.Engine.Diagnostics;
using Errata.Engine.Input;
using Errata.Engine.Physics;
using Errata.Engine.Scenes;
using Errata.Engine.Storage;
using Errata.Engine.UI;

namespace Errata.Game.Tests.UI;

/// The interface as shipped, over Meadow on a 1280x720 screen, worked with the mouse as a player
/// would: positions are window pixels from the bottom-left corner.
public sealed class ShippedInterfaceTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so no test sees the save, the
    /// settings or the hero's position left by another.
    /// </summary>
    private readonly ShippedGame game = new ShippedGame().Start();

    public void Dispose() => game.Dispose();

    private World world => game.World;

    private ContentLibrary library => game.Library;

    private InputHub hub => game.Hub;

    private void Step(int frames) => game.Step(frames);

    private void MouseTo(float x, float y) => game.MouseTo(x, y);

    private void MouseButton(bool down) => game.MouseButton(down);

    private void Click(float x, float y) => game.Click(x, y);

    private Entity Hero => game.Hero;

    [Fact]
    public void Dragging_the_joystick_walks_the_hero_and_letting_go_stops_it()
    {
        var startX = Hero.Transform.Position.X;
        MouseTo(200, 160);
        MouseButton(down: true);
        // The pointer moves out in several small steps, as a real drag does, and ends 90 px right
        // of where it was pressed, at the same height.
        foreach (var x in new[] { 215f, 230f, 260f, 290f }) MouseTo(x, 160);
        Step(40);
        var walkedTo = Hero.Transform.Position.X;
        Assert.True(walkedTo - startX > 1f, $"the hero walked from {startX} to {walkedTo}");

        MouseButton(down: false);
        // The hero gets 30 frames to come to rest before its place is noted; the next 30 must then
        // leave it there to two decimals.
        Step(30);
        var stoppedAt = Hero.Transform.Position.X;
        Step(30);
        Assert.Equal(stoppedAt, Hero.Transform.Position.X, 2);
    }

    [Fact]
    public void Holding_the_restart_button_three_seconds_deletes_the_save_and_asks_to_start_again()
    {
        var saves = Path.Combine(game.DataFolder, "SaveData");
        Assert.True(File.Exists(Path.Combine(saves, "data.sav")));
        // The tip is inactive until the button is held, so the search has to include inactive
        // entities.
        var tip = world.FindEntity("RestartTip", includeInactive: true)!;
        Assert.False(tip.ActiveSelf);
        // Capturing starts just before the press, so the log can be compared as a whole with the
        // two lines that the hold writes.
        using var log = Log.Capture();

        MouseTo(1224, 664);
        MouseButton(down: true);
        Assert.True(tip.ActiveSelf);
        Step(90);
        Assert.Equal("长按等待... (2s)", tip.Get<TextLabel>()!.Text);
        // The first 90 frames leave the hold unfinished, with two seconds on the label; these 93
        // carry it past the three-second mark.
        Step(93);

        Assert.Equal("正在重启... (1)", tip.Get<TextLabel>()!.Text);
        Assert.False(Directory.Exists(saves));
        // The button only raises a request. The world keeps running here, which is why the label
        // and the request can still be read.
        Assert.True(world.Facility<RestartRequest>().IsRequested);
        Assert.Equal(["[Info] 开始长按重启按钮", "[Info] 存档数据已删除"], log.Lines);
    }

    [Fact]
    public void Pressing_the_action_button_jumps()
    {
        var startY = Hero.Transform.Position.Y;
        MouseTo(1130, 150);
        MouseButton(down: true);
        Step(8);
        MouseButton(down: false);
        Assert.True(Hero.Transform.Position.Y - startY > 0.5f, $"the hero rose from {startY} to {Hero.Transform.Position.Y}");
    }

    [Fact]
    public void Turning_the_wheel_and_letting_go_near_a_slot_snaps_it_there()
    {
        var wheel = world.FindEntity("SkillWheel")!.Get<UIWheelController>()!;
        // The wheel's centre is 170 px from the right edge and 410 px up; drag round it from its
        // right side. The drag begins once the pointer has moved 10 px, at 10 degrees, so going
        // round to 120 turns the wheel 110 degrees: let go 10 degrees short of slot 120.
        MouseTo(1220, 410);
        MouseButton(down: true);
        // Small steps keep the pointer on the circle of radius 110. The first one already moves it
        // 2 * 110 * sin(5°), about 19 px, which is enough to begin the drag.
        for (var degrees = 10; degrees <= 120; degrees += 10)
        {
            var radians = degrees * MathF.PI / 180f;
            MouseTo(1110 + 110 * MathF.Cos(radians), 410 + 110 * MathF.Sin(radians));
        }
        MouseButton(down: false);
        // The release leaves the wheel at 110 degrees, so it needs some frames to turn the last 10
        // by itself.
        Step(120);
        Assert.Equal(2, wheel.leftmostButtonIndex);
        Assert.Equal(120f, wheel.Transform.EulerAngles.Z, 1);
    }

    [Fact]
    public void Escape_opens_the_settings_and_the_arrows_set_the_music_volume()
    {
        var settings = world.FindEntity("Settings")!;
        var Tap = game.Tap;

        Tap("escape");
        Assert.True(settings.Get<BasePanel>()!.IsOpen());
        // Opening the settings stops game time, yet the taps below must still reach the widgets.
        Assert.Equal(0f, world.Clock.TimeScale);
        var music = settings.Get<BasePanel>()!.GetSlider("Music")!;
        Assert.Same(music, world.Facility<UiNavigator>().Selected);
        Tap("leftArrow");
        Tap("leftArrow");
        // Two taps lower the volume to 0.8, so one tap is worth 0.1 when the slider starts at
        // full.
        Assert.Equal(0.8f, music.Value, 3);
        Assert.True(library.LoadAsset<SoundMixer>("audio/Mixer")!.TryGetParameter("MusicVolume", out var decibels));
        // The mixer holds decibels and the slider a linear value: 20 * log10(0.8) is about -1.94,
        // which the log line below rounds to -1.9.
        Assert.Equal(20f * MathF.Log10(0.8f), decibels, 3);

        using var log = Log.Capture();
        Tap("escape");
        Assert.False(settings.Get<BasePanel>()!.IsOpen());
        Assert.Equal(1f, world.Clock.TimeScale);
        Assert.Equal(["[Info] settings closed: music volume 0.80 (-1.9 dB), effects volume 1.00 (0.0 dB)"], log.Lines);
    }

    [Fact]
    public void In_the_settings_Tab_moves_to_the_next_widget_and_a_gamepad_Start_closes_them()
    {
        var panel = world.FindEntity("Settings")!.Get<BasePanel>()!;
        var gamepad = hub.Connect(DeviceKind.Gamepad);
        game.Tap("escape");
        Assert.Same(panel.GetSlider("Music"), world.Facility<UiNavigator>().Selected);

        game.Tap("tab");
        Assert.Same(panel.GetSlider("SFX"), world.Facility<UiNavigator>().Selected);

        // A button press is a value of 1 followed by a value of 0, with a frame after each so that
        // the game sees both the press and the release.
        hub.Queue(gamepad, "start", 1f);
        Step(1);
        hub.Queue(gamepad, "start", 0f);
        Step(1);
        Assert.False(panel.IsOpen());
        Assert.Equal(1f, world.Clock.TimeScale);
    }

    [Fact]
    public void The_gear_opens_the_settings_and_their_close_button_gives_the_game_back()
    {
        var panel = world.FindEntity("Settings")!.Get<BasePanel>()!;
        Click(1280 - 144, 720 - 56);
        Assert.True(panel.IsOpen());
        // The action map is off while the settings are open, so the player's keys and clicks do
        // not also drive the hero.
        Assert.False(GameInput.Instance!.controlActions.Gameplay.enabled);

        // The close button sits 205 px left of the panel's centre and 196 px below it; its upper
        // edge, clear of the controls button beside it.
        Click(640 - 205, 360 - 170);
        Step(1);
        Assert.False(panel.IsOpen());
        Assert.True(GameInput.Instance.controlActions.Gameplay.enabled);
        Assert.Equal(1f, world.Clock.TimeScale);
    }

    [Fact]
    public void Settings_opened_while_control_is_taken_leave_it_taken_when_they_close()
    {
        // Control is taken before the settings open, so Gameplay is already disabled when they do.
        library.LoadAsset<VoidEvent_SO>("channels/OverrideControl")!.RaiseEvent();
        Step(1);
        Click(1280 - 144, 720 - 56);
        Click(640 - 205, 360 - 170);
        Step(1);
        Assert.False(world.FindEntity("Settings")!.Get<BasePanel>()!.IsOpen());
        // Closing has to bring back the state found on opening. Simply enabling Gameplay would
        // give control back in the middle of whatever had taken it.
        Assert.False(GameInput.Instance!.controlActions.Gameplay.enabled);
    }

    [Fact]
    public void Hidden_touch_controls_still_work_and_come_back_when_pressed()
    {
        var settings = world.FindEntity("Settings")!;
        var controls = world.FindEntity("TouchControls")!.Get<CanvasGroup>()!;
        var menu = settings.Get<SettingsMenu>()!;
        menu.Open();
        Step(1);
        // The toggle is set in code, with the menu opened directly; the choice shows in the
        // group's alpha once the menu is closed.
        settings.Get<BasePanel>()!.GetToggle("TouchControls")!.IsOn = false;
        menu.Close();
        Step(1);
        Assert.Equal(0f, controls.Alpha);

        var startY = Hero.Transform.Position.Y;
        // The group is invisible but must still take the pointer. This one click has to do two
        // things: bring the controls back, with the toggle following, and reach the action button
        // under it.
        Click(1130, 150);
        Assert.Equal(1f, controls.Alpha);
        Assert.True(settings.Get<BasePanel>()!.GetToggle("TouchControls")!.IsOn);
        Step(4);
        Assert.True(Hero.Transform.Position.Y > startY, "the hidden action button still jumps");
    }

}
