using Errata.Desktop.Input;
using Errata.Engine.Core;
using Errata.Engine.Diagnostics;
using Errata.Engine.Input;
using Errata.Engine.Scenes;

namespace Errata.Desktop.Tests;

/// The game's request to start again (the restart button) as the desktop host honours it: after
/// the frame that asked, the world ends and a new one takes over in the same process, the frame
/// count and the input going on through the change.
public sealed class RestartTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "errata-restart-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }

    /// Asks for a restart on the world's third frame.
    private sealed class RestartsOnThirdFrame : Component
    {
        protected override void EveryFrame()
        {
            if (World!.Clock.FrameCount == 3) World.Facility<RestartRequest>().Request();
        }
    }

    private static World RestartingWorld()
    {
        var world = new World();
        world.CreateScene("Test").CreateEntity("Restart").Add<RestartsOnThirdFrame>();
        return world;
    }

    private static void RunToTheEnd(FrameDriver driver)
    {
        while (!driver.Done)
        {
            driver.Update(1 / 60f);
            driver.FinishFrame();
        }
    }

    [Fact]
    public void A_restart_ends_the_world_after_the_frame_that_asked_and_the_next_world_runs_the_frames_left()
    {
        var worlds = new List<World> { RestartingWorld() };
        var driver = new FrameDriver(worlds[0], frameLimit: 10, restart: ended =>
        {
            ended.Dispose();
            worlds.Add(RestartingWorld());
            return worlds[^1];
        });
        var restarted = new List<World>();
        driver.Restarted += restarted.Add;

        RunToTheEnd(driver);

        Assert.Equal(10, driver.FramesRun);
        Assert.Equal([3, 3, 3, 1], worlds.Select(w => w.Clock.FrameCount));
        Assert.Equal(worlds.Skip(1), restarted);
        Assert.Same(worlds[^1], driver.World);
        Assert.Equal([true, true, true, false], worlds.Select(w => w.IsEnded));
    }

    [Fact]
    public void A_restart_that_cannot_build_the_next_world_ends_the_run_and_the_headless_run_with_code_1()
    {
        var driver = new FrameDriver(RestartingWorld(), frameLimit: 10, restart: _ => null);
        using var log = Log.Capture();

        Assert.Equal(1, HeadlessRun.Run(driver, 1 / 60f));
        Assert.Equal(3, driver.FramesRun);
        Assert.True(driver.Failed);
    }

    [Fact]
    public void A_host_that_cannot_start_the_game_again_says_so_and_runs_on()
    {
        var world = RestartingWorld();
        var driver = new FrameDriver(world, frameLimit: 5);
        using var log = Log.Capture();

        RunToTheEnd(driver);

        Assert.Equal(5, driver.FramesRun);
        Assert.Contains("[Warning] the game asked to be started again, but this host cannot start it; the run goes on", log.Lines);
        Assert.False(world.Facility<RestartRequest>().IsRequested);
    }

    [Fact]
    public void The_host_feed_counts_frames_through_a_restart_and_connects_its_devices_to_the_new_world()
    {
        var replay = InputReplay.Parse("frame-length 0.02\n1 Keyboard connect Keyboard\n2 Keyboard space 1\n5 Keyboard space 0\nend 6", "held.replay");
        var feed = new HostInputFeed(replay);
        var first = new World();
        first.Facility<InputHub>().Feed = feed;
        first.Step(0.02f);
        first.Step(0.02f);
        var keyboard = first.Facility<InputHub>().Devices.Single();
        Assert.Equal(1f, keyboard["space"].ReadFloat());

        first.Dispose();
        var second = new World();
        var hub = second.Facility<InputHub>();
        hub.Feed = feed;
        var heard = new List<float>();
        second.Step(0.02f);
        heard.Add(keyboard["space"].ReadFloat());
        second.Step(0.02f);
        second.Step(0.02f);
        heard.Add(keyboard["space"].ReadFloat());

        Assert.Same(keyboard, hub.Devices.Single());
        Assert.Equal([0f, 0f], heard);
        Assert.Equal(3, second.Clock.FrameCount);
        second.Dispose();
    }

    [Fact]
    public void A_headless_replay_that_holds_the_restart_button_restarts_once_in_this_process_at_the_title_and_plays_on_in_the_meadow()
    {
        var replay = Path.Combine(folder, "hold-restart.replay");
        Directory.CreateDirectory(folder);
        // Enter on the title screen (a new game: there is no save yet), then the mouse on the
        // restart button at the top right from frame 60 to the end: three seconds of holding, a
        // count of three frames, then the game starts again at the title with the button at rest,
        // and Enter there begins a new game again.
        File.WriteAllText(replay, """
            frame-length 0.016666668
            1 Keyboard connect Keyboard
            1 Mouse connect Mouse
            1 Mouse position 1224,664
            10 Keyboard enter 1
            12 Keyboard enter 0
            60 Mouse leftButton 1
            300 Keyboard enter 1
            302 Keyboard enter 0
            end 600

            """);
        using var log = Log.Capture();

        var code = Program.Run(["--headless", "--replay", replay, "--data-dir", Path.Combine(folder, "data"), "--config-dir", Path.Combine(folder, "config")],
            new StringWriter(), new StringWriter());

        Assert.Equal(0, code);
        Assert.Equal(1, log.Lines.Count(line => line == "[Info] 存档数据已删除"));
        Assert.Equal(1, log.Lines.Count(line => line.StartsWith("[Info] starting the game again after frame ", StringComparison.Ordinal)));
        Assert.StartsWith("[Info] headless run: 600 frames of ", log.Lines[^1]);
        var save = File.ReadAllText(Path.Combine(folder, "data", "SaveData", "data.sav"));
        Assert.Contains(SceneAsset.ForName("Meadow").Id, save);
    }
}
