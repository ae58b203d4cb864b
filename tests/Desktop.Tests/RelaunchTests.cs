/*
 * Drives a game's request to be started again through the frame loop and then through the code
 * that starts the program. In the first half a component calls the restart on frame 3 of a small
 * world, and FrameDriver or HeadlessRun turns that into a call of a relaunch delegate supplied by
 * the test. In the second half ProgramRelauncher receives a delegate in place of a real process
 * start, so the start details, the saved settings and the log can be checked without launching
 * anything.
 */
using System.Diagnostics;
using Errata.Desktop.CommandLine;
using Errata.Engine.Core;
using Errata.Engine.Diagnostics;
using Errata.Engine.Storage;
using Errata.Game;

namespace Errata.Desktop.Tests;

/// The game's request to start again (the restart button's relaunch) as the desktop host honours
/// it: after the frame that asked, the settings are saved and the game's own program is started with
/// the same arguments; this run then ends, or goes on when the program could not be started.
public sealed class RelaunchTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the GUID keeps the saves and settings of
    /// one case away from another's.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "errata-relaunch-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Cases that write nothing leave no folder behind, and Directory.Delete throws on a
        // missing one.
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }

    /// Presses the game's restart on the third frame: the save is deleted and a relaunch asked for.
    private sealed class RestartsOnThirdFrame : Component
    {
        protected override void EveryFrame()
        {
            // The test for equality asks once; in a run that goes on to frame 10 the request is
            // not repeated by this component.
            if (World!.Clock.FrameCount == 3) Entity.Get<RestartGame>()!.ExecuteRestart();
        }
    }

    private World RestartingWorld()
    {
        var world = new World();
        // Storage points into the temporary folder before the restart can delete anything, so the
        // deletion looks for the save there.
        world.Facility<Storage>().Use(new StoragePaths(Path.Combine(folder, "config"), Path.Combine(folder, "data")));
        var entity = new Entity("Restart");
        entity.Add<RestartGame>();
        // Both components sit on one entity because this one finds RestartGame through its own
        // Entity.
        entity.Add<RestartsOnThirdFrame>();
        world.CreateScene("Test").Add(entity);
        return world;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_relaunch_is_honoured_after_the_frame_that_asked_and_a_failed_one_lets_the_run_go_on(bool starts)
    {
        var world = RestartingWorld();
        var relaunches = new List<long>();
        var driver = new FrameDriver(world, frameLimit: 10, relaunch: () =>
        {
            // Noting the frame count inside the delegate shows when the driver asked, not merely
            // that it did.
            relaunches.Add(world.Clock.FrameCount);
            return starts;
        });

        while (!driver.Done)
        {
            driver.Update(1 / 60f);
            driver.FinishFrame();
        }

        Assert.Equal([3], relaunches);
        Assert.Equal(starts, driver.Relaunched);
        // A successful start stops the world at frame 3; a failed one lets it reach the limit of
        // 10.
        Assert.Equal(starts ? 3 : 10, world.Clock.FrameCount);
        // The request stays set when it was honoured and is cleared after a failure, in line with
        // the single entry in relaunches: the driver does not ask again.
        Assert.Equal(starts, world.Facility<RelaunchRequest>().IsRequested);
    }

    [Fact]
    public void A_headless_run_ends_with_code_0_once_the_game_has_been_started_again()
    {
        using var log = Log.Capture();

        // With 100 frames allowed, the 3 frames in the last log line can only come from the
        // relaunch ending the run early.
        var code = HeadlessRun.Run(RestartingWorld(), new HostOptions { Headless = true, Frames = 100, FrameSeconds = 0.02f }, () => true);

        Assert.Equal(0, code);
        Assert.Equal("[Info] 未找到存档数据", log.Lines[0]);
        Assert.StartsWith("[Info] headless run: 3 frames of 0.02 s in ", log.Lines[^1]);
    }

    [Fact]
    public void A_host_that_cannot_start_programs_says_so_and_runs_on()
    {
        var world = RestartingWorld();
        // Leaving out the relaunch delegate is what makes this a host that cannot start programs.
        var driver = new FrameDriver(world, frameLimit: 5);
        using var log = Log.Capture();

        while (!driver.Done)
        {
            driver.Update(1 / 60f);
            driver.FinishFrame();
        }

        Assert.Equal(5, driver.FramesRun);
        Assert.Contains("[Warning] the game asked to be started again, but this host cannot start it; the run goes on", log.Lines);
        Assert.False(world.Facility<RelaunchRequest>().IsRequested);
    }

    [Fact]
    public void The_program_is_started_again_with_the_same_arguments_after_the_settings_are_saved()
    {
        var settings = new SettingsStore(Path.Combine(folder, "settings.json"));
        settings.SetInt("Meadow.Intro", 1);
        string? savedWhenStarted = null;
        ProcessStartInfo? started = null;
        var relauncher = new ProgramRelauncher(settings, ["--new-game", "--data-dir", "/my data"], info =>
        {
            // The file is read at the moment of the start, because reading it after Relaunch
            // returned could not prove that the save came first.
            savedWhenStarted = File.ReadAllText(settings.FilePath);
            started = info;
        });
        using var log = Log.Capture();

        Assert.True(relauncher.Relaunch());

        Assert.Contains("\"Meadow.Intro\"", savedWhenStarted);
        Assert.Equal(Environment.ProcessPath, started!.FileName);
        Assert.False(started.UseShellExecute);
        Assert.Equal(Environment.CurrentDirectory, started.WorkingDirectory);
        // Only the tail is compared, since under the dotnet host the assembly path comes before
        // it. The path with a space must stay one argument.
        Assert.Equal(["--new-game", "--data-dir", "/my data"], started.ArgumentList.TakeLast(3));
        Assert.StartsWith("[Info] started the game again: ", Assert.Single(log.Lines));
    }

    /// <summary>
    /// The dotnet program takes the assembly to run as its first argument, with or without ".exe"
    /// in its name; the game's own executable gets the arguments unchanged.
    /// </summary>
    [Theory]
    [InlineData("/opt/errata/errata", new[] { "--headless" })]
    [InlineData("/usr/share/dotnet/dotnet", new[] { "/opt/errata/errata.dll", "--headless" })]
    [InlineData("C:/Program Files/dotnet/dotnet.exe", new[] { "/opt/errata/errata.dll", "--headless" })]
    public void Run_through_the_dotnet_host_the_game_assembly_goes_first(string processPath, string[] arguments)
    {
        var info = ProgramRelauncher.StartInfo(processPath, "/opt/errata/errata.dll", ["--headless"]);

        Assert.Equal(processPath, info.FileName);
        Assert.Equal(arguments, info.ArgumentList);
    }

    [Fact]
    public void A_program_that_cannot_be_started_is_logged_and_reported()
    {
        // Null settings mean there is nothing to save, and Win32Exception is what Process.Start
        // throws when the system cannot run a file.
        var relauncher = new ProgramRelauncher(null, [], _ => throw new System.ComponentModel.Win32Exception(2, "No such file or directory"));
        using var log = Log.Capture();

        Assert.False(relauncher.Relaunch());

        Assert.Equal(["[Error] cannot start the game again (No such file or directory); this run goes on"], log.Lines);
    }
}
