using System.Runtime.InteropServices;
using Errata.Desktop.CommandLine;
using Errata.Desktop.Fonts;
using Errata.Desktop.Input;
using Errata.Engine.Content;
using Errata.Engine.Core;
using Errata.Engine.Diagnostics;
using Errata.Engine.Input;
using Errata.Engine.Storage;
using Errata.Engine.Story;
using Errata.Engine.UI;
using Errata.Game;

namespace Errata.Desktop.Tests.Gamepad;

/// The game in its real window (on SDL's offscreen driver, so no display is needed), stepped frame
/// by frame and played with a virtual gamepad only: the pad goes through MonoGame's gamepad
/// reading, the host's device feed and the game's actions, as a player's pad does. The route goes
/// on from a save that owns skills, so the wheel has skills to turn to and use.
public sealed partial class VirtualGamepadRouteTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "errata-pad-" + Guid.NewGuid().ToString("N"));
    // The run's lines stay with this test, away from the sinks other tests set up meanwhile.
    private readonly LogCapture log = Log.Capture();
    private DesktopGame? window;
    private FrameDriver? driver;
    private VirtualGamepad? pad;

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetNativeEnvironment(string name, string value, int overwrite);

    public void Dispose()
    {
        log.Dispose();
        pad?.Dispose();
        window?.Dispose();
        if (driver is { World.IsEnded: false }) driver.World.Dispose();
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }

    private World World => driver!.World;

    private Entity Hero => World.FindEntity("MainPlayer")!;

    private SettingsMenu Settings => World.FindEntity("Settings")!.Get<SettingsMenu>()!;

    private ControlsScreen Controls => World.FindAll<ControlsScreen>(includeInactive: true).Single();

    private UiNavigator Navigator => World.Facility<UiNavigator>();

    private bool Talking => World.FindAll<Flowchart>().Any(f => f.HasExecutingBlocks());

    private ContentLibrary NewLibrary() => new(ContentRoot.Find(AppContext.BaseDirectory)!, GameContentTypes.Registry());

    private StoragePaths Folders => new(Path.Combine(folder, "config"), Path.Combine(folder, "data"));

    /// The game in the window at its title screen, the pad attached before its first frame.
    private void Start()
    {
        // SDL reads the process's own environment, which .NET's copy does not reach.
        SetNativeEnvironment("SDL_VIDEODRIVER", "offscreen", 1);
        var input = new HostInputFeed();
        var world = GameWorld.Start(NewLibrary(), Folders, prepare: w => w.Facility<InputHub>().Feed = input)!;
        driver = new FrameDriver(world);
        var options = new HostOptions { FrameSeconds = HostOptions.DefaultHeadlessFrameSeconds };
        window = new DesktopGame(driver, options, new FontLocator(new SystemFontProbes()).Locate(null), input);
        pad = new VirtualGamepad();
        Step(90);
    }

    /// An earlier run, without a window, that began a new game, gained <paramref name="skills"/>
    /// as the story gives them and quit in the Meadow: the game itself writes the save and the
    /// owned skills to the folders.
    private void SavedInTheMeadowOwning(params string[] skills)
    {
        var world = GameWorld.Start(NewLibrary(), Folders, prepare: w => w.Facility<LaunchOptions>().NewGame = true)!;
        for (var i = 0; i < 60; i++) world.Step(HostOptions.DefaultHeadlessFrameSeconds);
        foreach (var skill in skills) SkillActionManager.Instance!.AddSkill(skill);
        world.Step(HostOptions.DefaultHeadlessFrameSeconds);
        world.Facility<QuitRequest>().AnnounceQuit();
        world.Dispose();
    }

    private void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            pad!.Update();
            window!.RunOneFrame();
        }
    }

    /// Steps until <paramref name="done"/> holds, at most <paramref name="frames"/> frames.
    private void StepUntil(Func<bool> done, int frames)
    {
        for (var i = 0; i < frames && !done(); i++) Step();
    }

    private void Tap(int button)
    {
        pad!.Button(button, true);
        Step(2);
        pad.Button(button, false);
        Step(2);
    }

    /// Goes on in the conversations with A until none runs.
    private void FinishTalking()
    {
        for (var i = 0; i < 100 && Talking; i++)
        {
            Tap(VirtualGamepad.A);
            Step(3);
        }
        Assert.False(Talking);
        Step(10);
    }

    /// Holds the stick right until the hero is past <paramref name="x"/> (at most 300 frames).
    private void WalkRightTo(float x)
    {
        pad!.Axis(VirtualGamepad.LeftX, short.MaxValue);
        for (var i = 0; i < 300 && Hero.Transform.Position.X < x; i++) Step();
        pad.Axis(VirtualGamepad.LeftX, 0);
        Step(5);
        Assert.True(Hero.Transform.Position.X >= x, $"the hero walked to {Hero.Transform.Position}, short of {x}");
    }

    // One route in one window: a second game window in the same process fails to draw, as the
    // light map's blend states, made once per process, stay bound to the first window's device.
    [Fact]
    public void A_gamepad_alone_continues_jumps_walks_talks_turns_the_wheel_uses_a_skill_picks_an_answer_works_the_settings_and_rebinds_a_key()
    {
        SavedInTheMeadowOwning("Gravity", "Growth");
        Start();
        Assert.Contains(World.Facility<InputHub>().Devices, d => d.Kind == DeviceKind.Gamepad);
        var title = World.FindEntity("UI_Title")!.Get<TitleScreen>()!;
        Assert.True(title.IsShown);
        Tap(VirtualGamepad.A);
        StepUntil(() => !title.IsShown, 60);
        Assert.False(title.IsShown, "A takes the title's focused 继续");
        var started = new List<string>();
        World.Facility<StorySignals>().BlockStarted += block => started.Add(block.Name);

        var ground = Hero.Transform.Position.Y;
        var highest = ground;
        pad!.Button(VirtualGamepad.A, true);
        for (var i = 0; i < 20; i++)
        {
            Step();
            highest = MathF.Max(highest, Hero.Transform.Position.Y);
        }
        pad.Button(VirtualGamepad.A, false);
        Step(60);
        Assert.True(highest > ground + 0.5f, $"the hero rose from {ground} to {highest}");

        var from = Hero.Transform.Position;
        pad.Axis(VirtualGamepad.LeftX, short.MaxValue);
        Step(40);
        pad.Axis(VirtualGamepad.LeftX, 0);
        Step(5);
        Assert.True(Hero.Transform.Position.X > from.X + 1f, $"the hero walked from {from} to {Hero.Transform.Position}");

        Assert.True(Talking, "walking on meets the Meadow's first conversation");
        FinishTalking();
        Tap(VirtualGamepad.A);
        Assert.True(Talking, "A, the pad's interact, talks to the one the hero stands by");
        FinishTalking();
        Assert.Equal(["Intro", "Sign"], started);

        // The saved skills on the wheel, the first at its left; the shoulders turn it, west uses.
        var skills = SkillActionManager.Instance!;
        var (gravity, growth) = (skills.GetSkill("Gravity")!, skills.GetSkill("Growth")!);
        var useButton = World.FindEntity(SkillActionManager.PANEL_NAME)!.Get<BasePanel>()!
            .GetButton(SkillActionManager.USE_BUTTON_NAME)!.Entity.Get<Image>()!;
        Assert.Same(gravity, skills.SelectedSkill);
        Assert.Same(gravity.skillIcon, useButton.Sprite);
        Tap(VirtualGamepad.RightShoulder);
        StepUntil(() => skills.SelectedSkill == growth, 60);
        Assert.Same(growth, skills.SelectedSkill);
        Assert.Same(growth.skillIcon, useButton.Sprite);
        var size = Hero.Transform.LocalScale;
        Tap(VirtualGamepad.X);
        Assert.Equal(size * 1.5f, Hero.Transform.LocalScale);
        Tap(VirtualGamepad.LeftShoulder);
        StepUntil(() => skills.SelectedSkill == gravity, 60);
        Assert.Same(gravity, skills.SelectedSkill);
        Assert.Same(gravity.skillIcon, useButton.Sprite);

        // 阿禾 asks who the tester is: the stick down to the second answer, A takes it.
        WalkRightTo(World.FindEntity("Villager")!.Transform.Position.X - 1f);
        var choices = World.FindFirst<ChoicePanel>()!;
        for (var i = 0; i < 10 && !choices.IsOpen; i++)
        {
            Tap(VirtualGamepad.A);
            Step(3);
        }
        Assert.True(choices.IsOpen, "A at 阿禾 goes on to her question");
        pad.Axis(VirtualGamepad.LeftY, short.MaxValue);
        Step(2);
        pad.Axis(VirtualGamepad.LeftY, 0);
        Step(2);
        Tap(VirtualGamepad.A);
        Assert.False(choices.IsOpen);
        Assert.Equal(["Intro", "Sign", "Villager", "VillagerLost"], started);
        Assert.Equal("一睁眼就在这儿？怪了，最近冒出来的东西都没个来由。", World.FindFirst<SpeechPanel>()!.Body!.Text);
        FinishTalking();

        Tap(VirtualGamepad.Start);
        Assert.True(Settings.IsOpen);
        var music = World.FindEntity("Settings")!.Get<BasePanel>()!.GetSlider("Music")!;
        Assert.Same(music, Navigator.Selected);
        var volume = music.Value;
        Tap(VirtualGamepad.DpadLeft);
        Assert.True(music.Value < volume, $"the music slider stepped from {volume} to {music.Value}");
        for (var i = 0; i < 12 && Navigator.Selected?.Entity.Name != "Controls"; i++) Tap(VirtualGamepad.DpadDown);
        Assert.Equal("Controls", Navigator.Selected?.Entity.Name);
        Tap(VirtualGamepad.A);
        Assert.True(Controls.IsOpen);
        for (var i = 0; i < 12 && Navigator.Selected?.Entity.Parent?.Name != "Jump"; i++) Tap(VirtualGamepad.DpadDown);
        Tap(VirtualGamepad.DpadRight);
        Assert.Equal(("Jump", "Pad"), (Navigator.Selected?.Entity.Parent?.Name, Navigator.Selected?.Entity.Name));
        Tap(VirtualGamepad.A);
        Assert.True(Controls.IsCapturing);
        Tap(VirtualGamepad.Y);
        Assert.Equal("<Gamepad>/buttonNorth", GameInput.Instance!.controlActions.Gameplay.Jump.Bindings.Single(b => b.InGroup("Gamepad")).EffectivePath);

        Tap(VirtualGamepad.B);
        Assert.False(Controls.IsOpen);
        Tap(VirtualGamepad.B);
        Assert.False(Settings.IsOpen);
        var jumps = 0;
        GameInput.Instance.OnJumpAction += (_, _) => jumps++;
        Step(10);
        Tap(VirtualGamepad.Y);
        Assert.Equal(1, jumps);
        Assert.DoesNotContain(log.Lines, line => line.StartsWith("[Error]"));
    }
}
