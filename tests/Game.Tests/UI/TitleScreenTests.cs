/*
 * Drives the shipped title screen from first frame to level and back, checking focus, save file,
 * settings and input state on the way. Each test chooses how to start the game: at the title, past
 * it, or over a save through SavedInTheWorkshop. Push, Choose and Cancel translate a way of
 * playing into device input, so one theory covers five ways. AssertAtTitle and AssertInLevel then
 * check the two states as a whole. Choose checks the focus before it acts, so a wrong focus fails
 * there and not later in the test.
 */
using System.Numerics;
using Errata.Engine.Core;
using Errata.Engine.Diagnostics;
using Errata.Engine.Input;
using Errata.Engine.Story;
using Errata.Engine.UI;

namespace Errata.Game.Tests.UI;

/// The shipped title screen, worked as a player would on a 1280x720 screen with the arrows or
/// WASD, a gamepad's d-pad or stick, or the mouse (window pixels from the bottom-left corner): its
/// choices over no save and over a save, what a new game clears and keeps, continuing, the
/// command line's new game, the settings over it and the way back to it from a level.
public sealed class TitleScreenTests : IDisposable
{
    /// <summary>
    /// Unlike a game started in the field, this one waits for the test, because the tests differ in
    /// what they prepare and in whether the title is passed.
    /// </summary>
    private readonly ShippedGame game = new();
    private InputDevice? pad;

    public void Dispose() => game.Dispose();

    private World world => game.World;

    private TitleScreen Title => game.Title;

    private BasePanel TitlePanel => Title.Entity.Get<BasePanel>()!;

    private BasePanel Confirm => world.FindEntity("NewGameConfirm")!.Get<BasePanel>()!;

    private BasePanel InGame => world.FindEntity("UI_InGame")!.Get<BasePanel>()!;

    private BasePanel SettingsPanel => world.FindEntity("Settings")!.Get<BasePanel>()!;

    /// <summary>
    /// Looks only through the title's panel, which also finds 确定 and 取消 of the new-game question.
    /// Buttons of other panels are reached through those panels.
    /// </summary>
    private Button Button(string name) => TitlePanel.GetButton(name)!;

    private Selectable? Focused => world.Facility<UiNavigator>().Selected;

    private string SaveFile => Path.Combine(game.DataFolder, "SaveData", "data.sav");

    private static readonly string[] TitleButtons = ["继续", "新游戏", "设置", "退出游戏"];

    /// The buttons whose focus frame shows.
    private string[] Marked =>
        [.. TitleButtons.Concat(["确定", "取消"]).Where(name => Button(name).Entity.FindChild("Focus")!.ActiveSelf)];

    // The ways to work the title: a direction push, a choice and a cancel for each.

    private void Push(string way, string direction)
    {
        // A way not listed here, such as the mouse, pushes nothing; Choose handles the mouse
        // before it gets this far.
        switch (way)
        {
            case "arrows": game.Tap(direction + "Arrow"); break;
            case "wasd": game.Tap(direction switch { "up" => "w", "down" => "s", "left" => "a", _ => "d" }); break;
            case "dpad": Press(PadDevice, "dpad/" + direction); break;
            case "stick":
                game.Hub.Queue(PadDevice, "leftStick", direction switch
                {
                    "up" => new Vector2(0, 1), "down" => new Vector2(0, -1), "left" => -Vector2.UnitX, _ => Vector2.UnitX,
                });
                game.Step();
                // The stick goes back to its centre after each push, so the next push in the same
                // direction counts as a new one.
                game.Hub.Queue(PadDevice, "leftStick", Vector2.Zero);
                game.Step();
                break;
        }
    }

    /// <summary>
    /// The gamepad is connected on first use and then kept, so tests that never use it run without
    /// one.
    /// </summary>
    private InputDevice PadDevice => pad ??= game.Hub.Connect(DeviceKind.Gamepad);

    private void Press(InputDevice device, string control)
    {
        game.Hub.Queue(device, control, 1f);
        game.Step();
        game.Hub.Queue(device, control, 0f);
        game.Step();
    }

    /// Brings the focus to <paramref name="button"/> (pushes towards it, or the mouse over it) and
    /// works it (Enter, Space, the south button or a click).
    private void Choose(string way, string button, string direction = "down")
    {
        if (way == "mouse")
        {
            var (x, y) = CentreOf(Button(button));
            game.MouseTo(x, y);
            // Hovering alone must move the focus; checking it before the click keeps the click
            // from hiding a failure.
            Assert.Same(Button(button), Focused);
            game.Click(x, y);
        }
        else
        {
            // Four pushes are enough to pass all four title buttons. If the focus is already right
            // no push is made, and if the button is never reached the assertion below fails
            // instead of looping on.
            for (var i = 0; i < 4 && Focused != Button(button); i++) Push(way, direction);
            Assert.Same(Button(button), Focused);
            Assert.Equal([button], Marked);
            switch (way)
            {
                case "arrows": game.Tap("enter"); break;
                case "wasd": game.Tap("space"); break;
                // Covers both dpad and stick, which differ only in how they move the focus.
                default: Press(PadDevice, "buttonSouth"); break;
            }
        }
        // One more frame lets the effects of the choice, such as a panel opening or closing,
        // settle before the caller looks.
        game.Step();
    }

    private void Cancel(string way)
    {
        switch (way)
        {
            case "arrows" or "wasd": game.Tap("escape"); break;
            // The mouse has no cancel key, so it clicks the button that says no. The keyboard and
            // the gamepad leave the question without moving the focus to it.
            case "mouse": Choose(way, "取消"); break;
            default: Press(PadDevice, "buttonEast"); break;
        }
        game.Step();
    }

    private static (float X, float Y) CentreOf(Button button)
    {
        var rect = button.Entity.Get<RectTransform>()!;
        // The result is used directly as a mouse position, so it relies on the interface's world
        // units being window pixels.
        var centre = rect.ToWorld(rect.Rect.Center);
        return (centre.X, centre.Y);
    }

    /// Runs frames until the title has gone (at most 120).
    private void UntilTitleGone()
    {
        // The title does not vanish in the frame of the choice. The limit makes a title that stays
        // fail the assertion below and not hang the run.
        for (var i = 0; i < 120 && Title.IsShown; i++) game.Step();
        Assert.False(Title.IsShown);
    }

    private void AssertAtTitle()
    {
        Assert.True(Title.IsShown);
        Assert.True(TitlePanel.IsOpen());
        Assert.False(InGame.IsOpen());
        Assert.False(GameInput.Instance!.controlActions.Gameplay.enabled);
        Assert.Equal(0f, world.Clock.TimeScale);
        // No level may be loaded behind the title; together with the stopped clock and the
        // disabled Gameplay map this means that nothing is being played yet.
        Assert.Null(SceneLoader.instance!.currentScene);
    }

    /// In the level once the title has gone.
    private void AssertInLevel(string level)
    {
        // Has to come first: the checks after it describe the state once the title is gone, and
        // would fail while it is still leaving.
        UntilTitleGone();
        Assert.Equal(level, game.CurrentLevel);
        Assert.False(TitlePanel.IsOpen());
        Assert.True(InGame.IsOpen());
        Assert.True(GameInput.Instance!.controlActions.Gameplay.enabled);
        Assert.Equal(1f, world.Clock.TimeScale);
    }

    /// A first run that continues (no save yet: the Meadow) and walks into the Workshop, saved
    /// there at (3, -2); then the game starts again at its title.
    private void SavedInTheWorkshop(Action<World>? prepare = null)
    {
        // The preparation runs as part of the start, so the settings it writes are there for the
        // first run and must survive the restart below.
        game.Start(prepare);
        game.GoTo("Workshop", new Vector2(3, -2));
        game.Restart(frames: 5, passTitle: false);
    }

    public static TheoryData<string> Ways => ["arrows", "wasd", "dpad", "stick", "mouse"];

    [Theory]
    [MemberData(nameof(Ways))]
    public void Without_a_save_continue_is_hidden_and_new_game_has_the_focus_and_begins_at_once(string way)
    {
        game.Start(frames: 5, passTitle: false);
        AssertAtTitle();
        Assert.False(Button("继续").Entity.ActiveSelf);
        Assert.Same(Button("新游戏"), Focused);
        Assert.Equal(["新游戏"], Marked);

        // The hero takes no input while the title shows.
        game.Hold("d", true);
        game.Step(10);
        game.Hold("d", false);
        Assert.Equal(-5f, game.HeroAt.X);

        Choose(way, "新游戏");
        // With no save there is nothing to lose, so the question must not appear and the level
        // follows from this one choice.
        Assert.False(Confirm.IsOpen());
        AssertInLevel("Meadow");
        Assert.Equal(-5f, game.HeroAt.X, 2);
    }

    [Theory]
    [MemberData(nameof(Ways))]
    public void Over_a_save_continue_has_the_focus_and_new_game_asks_first_where_cancel_keeps_the_save(string way)
    {
        SavedInTheWorkshop();
        // The text of the save is kept so that the check after cancelling covers its whole content
        // and not just its existence.
        var saved = File.ReadAllText(SaveFile);
        AssertAtTitle();
        Assert.Equal(TitleButtons, TitleButtons.Where(name => Button(name).Entity.ActiveSelf));
        Assert.Same(Button("继续"), Focused);
        Assert.Equal(["继续"], Marked);

        Choose(way, "新游戏");
        Assert.True(Confirm.IsOpen());
        // The focus starts on the harmless answer, so pressing the same key twice by mistake does
        // not delete a save.
        Assert.Same(Button("取消"), Focused);
        Cancel(way);
        Assert.False(Confirm.IsOpen());
        Assert.Same(Button("新游戏"), Focused);
        Assert.Equal(saved, File.ReadAllText(SaveFile));
        AssertAtTitle();

        // The focus came back to 新游戏 after the cancel, so no push is needed this time. 确定 lies to
        // the left of 取消, hence the direction in the next call.
        Choose(way, "新游戏");
        Choose(way, "确定", "left");
        AssertInLevel("Meadow");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_new_game_clears_the_save_the_story_and_the_skills_keeps_the_preferences_and_the_meadow_intro_plays(bool overASave)
    {
        // Writes one sample of each kind: two story values and the owned skills, which a new game
        // clears, and the key bindings and the music volume, which it keeps.
        void Progress(World world)
        {
            var settings = world.Facility<Engine.Storage.Storage>().Settings;
            settings.SetInt("Meadow.Intro", 1);
            settings.SetInt("Meadow.Villager", 2);
            settings.SetString(SkillActionManager.OWNED_SKILLS_KEY, "[\"Light\",\"Gravity\"]");
            settings.SetString(GameInput.BINDINGS_SETTINGS_KEY, "{\"bindings\":[]}");
            settings.SetString("Settings.MusicVolume", "0.25");
        }
        if (overASave) SavedInTheWorkshop(Progress);
        else game.Start(Progress, frames: 5, passTitle: false);
        // The two skills must have been loaded from the settings first; otherwise finding none
        // after the new game would prove nothing.
        Assert.Equal(2, SkillActionManager.Instance!.skillActions.Count);
        using var log = Log.Capture();

        // Enter on the focused new game, or, over a save, down to it, Enter, left to 确定, Enter.
        foreach (var key in overASave ? ["downArrow", "enter", "leftArrow", "enter"] : new[] { "enter" }) game.Tap(key);
        UntilTitleGone();

        AssertInLevel("Meadow");
        var saves = Path.Combine(game.DataFolder, "SaveData");
        // The order matters: the deletion comes before the load, so the load finds no old
        // progress, and the save then records the new start. The deletion line is expected in both
        // cases, even when there was no save.
        Assert.Equal(["[Info] new game: the save is deleted", $"[Info] Load from {saves}", $"[Info] Saved to {saves}"],
            log.Lines.Where(line => line.Contains("save") || line.Contains(saves)));
        Assert.Contains(Engine.Scenes.SceneAsset.ForName("Meadow").Id, File.ReadAllText(SaveFile));
        // Both Meadow keys are gone. The skills key stays but holds an empty list, as the next
        // line checks. The keys are sorted so that storage order does not matter.
        Assert.Equal([GameInput.BINDINGS_SETTINGS_KEY, "Settings.MusicVolume", SkillActionManager.OWNED_SKILLS_KEY], game.Settings.Keys.Order());
        Assert.Equal("[]", game.Settings.GetString(SkillActionManager.OWNED_SKILLS_KEY));
        Assert.Equal("0.25", game.Settings.GetString("Settings.MusicVolume"));
        Assert.Empty(SkillActionManager.Instance.skillActions);

        var started = new List<string>();
        world.Facility<StorySignals>().BlockStarted += block => started.Add(block.Name);
        game.Hold("d", true);
        // Walks right until a story block begins, at most 120 frames. Meadow.Intro was 1 before
        // the new game, so the intro starting shows that the story was really reset.
        for (var i = 0; i < 120 && started.Count == 0; i++) game.Step();
        game.Hold("d", false);
        Assert.Equal(["Intro"], started);
        var speech = world.FindFirst<SpeechPanel>()!;
        game.Tap("enter");
        Assert.Equal("……这是哪儿？我明明只是在测试室里点了一下“运行”。", speech.Body!.Text);
    }

    [Fact]
    public void Continue_puts_the_game_in_the_level_and_place_of_the_save_with_its_progress()
    {
        SavedInTheWorkshop(world => world.Facility<Engine.Storage.Storage>().Settings.SetInt("Meadow.Villager", 2));

        game.Tap("enter");
        // Level and place are checked right after the key, before AssertInLevel waits for the
        // title to go, so they must be right from the start and not be corrected later.
        Assert.Equal("Workshop", game.CurrentLevel);
        Assert.Equal(new Vector3(3, -2, 0), game.HeroAt);

        AssertInLevel("Workshop");
        Assert.Equal(2, game.Settings.GetInt("Meadow.Villager"));
    }

    [Fact]
    public void The_command_lines_new_game_skips_the_title_and_begins_a_new_game_at_once()
    {
        SavedInTheWorkshop(world => world.Facility<Engine.Storage.Storage>().Settings.SetInt("Meadow.Villager", 2));
        var shown = new List<string>();

        // No frames are run here, so that the handler below is attached before the first one and
        // cannot miss a title that shows for a single frame.
        game.Restart(world => world.Facility<LaunchOptions>().NewGame = true, frames: 0, passTitle: false);
        game.Stepped += () =>
        {
            // A title that is fading counts as shown too, hence the check of the alpha. The entity
            // may not exist yet in a frame, which the pattern allows for.
            if (world.FindEntity("UI_Title") is { } title && (title.Get<TitleScreen>()!.IsShown || title.Get<CanvasGroup>()!.Alpha > 0))
                shown.Add($"frame {world.Clock.FrameCount}: shown {Title.IsShown} alpha {title.Get<CanvasGroup>()!.Alpha}");
        };
        game.Step(5);

        Assert.Empty(shown);
        AssertInLevel("Meadow");
        // The save in the Workshop had this value, so its absence shows that the option cleared
        // the progress and did not merely skip the title.
        Assert.False(game.Settings.HasKey("Meadow.Villager"));
        Assert.Contains(Engine.Scenes.SceneAsset.ForName("Meadow").Id, File.ReadAllText(SaveFile));
    }

    [Fact]
    public void The_settings_open_over_the_title_without_the_way_back_and_give_the_focus_back_when_closed()
    {
        game.Start(frames: 5, passTitle: false);
        var backToTitle = SettingsPanel.GetButton("BackToTitle")!;

        Choose("arrows", "设置");
        Assert.True(SettingsPanel.IsOpen());
        // The way back to the title makes no sense while the title is there, so its button is
        // hidden; the test that goes back from a level expects it to be visible.
        Assert.False(backToTitle.Entity.ActiveSelf);
        Assert.Same(SettingsPanel.GetSlider("Music"), Focused);
        Assert.True(Title.IsShown);

        game.Tap("escape");
        game.Step();
        Assert.False(SettingsPanel.IsOpen());
        Assert.Same(Button("设置"), Focused);
        // Closing the settings in a level starts the clock and the Gameplay map again. Over the
        // title both must stay off, which this checks.
        AssertAtTitle();

        // The key that closed them did not work the title too; the next one does.
        game.Tap("downArrow");
        Assert.Same(Button("退出游戏"), Focused);
        AssertAtTitle();
    }

    [Fact]
    public void Quitting_from_the_title_ends_the_run_without_writing_a_save()
    {
        game.Start(frames: 5, passTitle: false);

        Choose("dpad", "退出游戏");
        var quit = world.Facility<QuitRequest>();
        Assert.False(quit.IsRequested);

        // It asks first, with 取消 focused: the pad's east button keeps the title, 确定 quits.
        var ask = world.FindEntity("Confirm")!.Get<BasePanel>()!;
        Assert.True(ask.IsOpen());
        // The focus is compared by name because Button looks in the title's panel, while this
        // question has a panel of its own.
        Assert.Equal("取消", Focused!.Entity.Name);
        Press(PadDevice, "buttonEast");
        Assert.False(ask.IsOpen());
        Assert.Same(Button("退出游戏"), Focused);
        // Cancelling gave the focus back to 退出游戏, so the south button opens the question a second
        // time.
        Press(PadDevice, "buttonSouth");
        Push("dpad", "left");
        Assert.Equal("确定", Focused!.Entity.Name);
        Press(PadDevice, "buttonSouth");
        Assert.True(quit.IsRequested);
        // Called by hand so that whatever reacts to quitting has run before the save file is
        // looked for.
        quit.AnnounceQuit();

        Assert.False(File.Exists(SaveFile));
    }

    [Fact]
    public void Back_to_the_title_from_a_level_saves_and_starts_again_at_the_title_where_continue_goes_on()
    {
        game.Start(world => world.Facility<Engine.Storage.Storage>().Settings.SetInt("Meadow.Villager", 2));
        game.GoTo("Workshop", new Vector2(3, -2));
        // Going to the Workshop has already written a save. Deleting it means that the file found
        // below can only come from the way back to the title.
        File.Delete(SaveFile);
        var backToTitle = SettingsPanel.GetButton("BackToTitle")!;

        game.Tap("escape");
        Assert.True(backToTitle.Entity.ActiveSelf);
        var (x, y) = CentreOf(backToTitle);
        game.Click(x, y);

        Assert.True(world.Facility<RestartRequest>().IsRequested);
        Assert.Contains(Engine.Scenes.SceneAsset.ForName("Workshop").Id, File.ReadAllText(SaveFile));

        // The button only asks for a restart, so the test carries it out itself, stopping at the
        // title as the player would see it.
        game.Restart(frames: 5, passTitle: false);
        AssertAtTitle();
        Assert.Same(Button("继续"), Focused);
        Assert.Equal(2, game.Settings.GetInt("Meadow.Villager"));
        game.Tap("enter");
        // The hero is back at the exact place although the first file was deleted, so the save
        // written on leaving holds the position as well as the level.
        Assert.Equal(new Vector3(3, -2, 0), game.HeroAt);
        AssertInLevel("Workshop");
    }
}
