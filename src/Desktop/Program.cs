using System.Reflection;
using Errata.Desktop.CommandLine;
using Errata.Desktop.Fonts;
using Errata.Desktop.Input;
using Errata.Engine.Content;
using Errata.Engine.Core;
using Errata.Engine.Diagnostics;
using Errata.Engine.Input;
using Errata.Engine.Language;
using Errata.Engine.Physics;
using Errata.Engine.Storage;
using Errata.Engine.Story;
using Errata.Engine.UI;
using GameContentTypes = Errata.Game.GameContentTypes;
using GameWorld = Errata.Game.GameWorld;
using GameLanguage = Errata.Game.GameLanguage;
using GameTexts = Errata.Game.GameTexts;
using LaunchOptions = Errata.Game.LaunchOptions;

namespace Errata.Desktop;

/// The errata executable: reads the command line, sets up the log, loads the content and the start
/// scene, then runs the game in a window or headless. Exit codes: 0 done, 1 could not run (or the
/// content check found problems), 2 bad command line (or a replay file that cannot be read).
public static class Program
{
    public const string LogFileName = "errata.log";

    /// Names the user's settings and data folders.
    public const string ApplicationName = "errata";

    public static string Version { get; } =
        (typeof(Program).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0.0.0")
        .Split('+')[0];

    /// Names the command the player typed in messages about the command line: ./play sets it to
    /// itself, as it passes its options on.
    public const string LauncherVariable = "ERRATA_LAUNCHER";

    public static int Main(string[] args) =>
        Run(args, Console.Out, Console.Error, Environment.GetEnvironmentVariable(LauncherVariable) is { Length: > 0 } launcher ? launcher : "errata");

    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter errors, string launcher = "errata")
    {
        var parsed = HostCommandLine.Parse(args);
        if (parsed.Options is not { } options)
        {
            errors.WriteLine($"{launcher}: {parsed.Error}");
            errors.WriteLine($"Run '{launcher} --help' to see the options.");
            return 2;
        }
        if (options.ShowHelp)
        {
            output.Write(HostCommandLine.UsageFor(launcher));
            return 0;
        }
        if (options.ShowVersion)
        {
            output.WriteLine($"errata {Version}");
            return 0;
        }
        if (options.ListStoryCommands)
        {
            foreach (var category in CommandListing.Of(GameContentTypes.Registry().OfKind<Command>()).GroupBy(l => l.Category))
            {
                output.WriteLine(category.Key.Length > 0 ? category.Key : "(no category)");
                foreach (var listing in category) output.WriteLine($"  {listing}");
            }
            return 0;
        }
        InputReplay? replay = null;
        if (options.ReplayPath is { } replayPath)
        {
            try
            {
                replay = InputReplay.Load(replayPath);
            }
            catch (ReplayFormatException e)
            {
                errors.WriteLine($"{launcher}: {e.Message}");
                return 2;
            }
            options = options with { FrameSeconds = replay.FrameSeconds, Frames = options.Frames ?? (int?)Math.Min(replay.FrameCount, int.MaxValue) };
            if (options.ScreenshotFrame > options.Frames)
            {
                errors.WriteLine($"{launcher}: --at {options.ScreenshotFrame} is after the last frame of the replay ({options.Frames})");
                return 2;
            }
        }
        return Start(options, output, errors, replay);
    }

    private static int Start(HostOptions options, TextWriter output, TextWriter errors, InputReplay? replay)
    {
        // A window needs fonts: fontconfig is asked now, while the content loads.
        var fontProbes = options.Headless || options.CheckContent ? null : new SystemFontProbes(FontLocator.ChinesePattern, FontLocator.LatinPattern);
        StoragePaths folders;
        var freshFolders = FreshFoldersFor(options);
        try
        {
            folders = StoragePaths.ForCurrentUser(ApplicationName,
                options.ConfigDir ?? freshFolders?.ConfigFolder, options.DataDir ?? freshFolders?.DataFolder);
        }
        catch (InvalidOperationException e)
        {
            Log.Error(e.Message);
            return 1;
        }
        var logPath = options.LogFile ?? Path.Combine(folders.DataFolder, LogFileName);
        using var logFile = OpenLogFile(logPath, out var logProblem);
        // With a log file the console shows only what needs attention, and a run says where the
        // rest is (the content check's output is its report alone).
        var quiet = logFile is not null && !options.Verbose;
        var console = new ConsoleLogSink(quiet ? LogLevel.Warning : LogLevel.Info, output, errors);
        using var folding = logFile is null ? new RepeatFoldingLogSink(console) : new RepeatFoldingLogSink(console, logFile);
        using var sinks = Log.UseSinks(folding);
        if (quiet && !options.CheckContent) output.WriteLine($"errata {Version}: log in {logPath} (--verbose prints it here too)");
        var fresh = freshFolders is null ? "" : "; a fresh temporary folder for this run, so the player's own save and settings stay untouched (--data-dir and --config-dir choose others)";
        // The repository's content when run from a checkout, the copy beside the program when installed.
        var contentRoot = options.ContentRoot is { } given ? Path.GetFullPath(given) : ContentRoot.Find(AppContext.BaseDirectory);
        Log.Info($"errata {Version}: content folder {contentRoot ?? "(none found)"}, data folder {folders.DataFolder}, config folder {folders.ConfigFolder}{fresh}");
        if (logProblem is not null) Log.Warning($"cannot write the log file '{logPath}': {logProblem}; logging to the console only");

        if (contentRoot is null)
        {
            Log.Error($"no '{ContentRoot.FolderName}' folder next to {AppContext.BaseDirectory} or in the repository above it; pass --content DIR");
            return 1;
        }
        if (!Directory.Exists(contentRoot))
        {
            Log.Error($"content folder '{contentRoot}' does not exist");
            return 1;
        }
        var library = new ContentLibrary(contentRoot, GameContentTypes.Registry());
        // Read first, in every mode, so a problem in the project's physics settings is logged at once.
        PhysicsSettings.LoadFrom(library);
        if (options.CheckContent) return CheckContent(library, contentRoot, output);

        InputRecorder? recorder;
        try
        {
            recorder = options.RecordPath is { } recordPath ? InputRecorder.Create(recordPath, options.FrameSeconds ?? HostOptions.DefaultHeadlessFrameSeconds) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"cannot write the input recording '{options.RecordPath}': {e.Message}");
            return 1;
        }
        using var recording = recorder;
        var input = new HostInputFeed(replay, recorder);
        if (replay is not null) Log.Info($"replaying {options.ReplayPath}: {replay.FrameCount} frames of {replay.FrameSeconds:0.######} s");

        // A restart starts at the title screen again (a new game is the title's to start).
        World? StartWorld(string scene, bool newGame) => GameWorld.Start(library, folders, scene, world =>
        {
            var launch = world.Facility<LaunchOptions>();
            (launch.NewGame, launch.ContentTest) = (newGame, options.ContentTest);
            if (options.SafeArea is { } safeArea) world.Facility<UiScreen>().SafeArea = safeArea;
            world.Facility<InputHub>().Feed = input;
            if (options.Language is { } language) world.Facility<Storage>().Settings.SetString(GameLanguage.SETTINGS_KEY, language);
        });
        if (StartWorld(options.Scene, options.NewGame) is not { } first) return 1;
        var driver = new FrameDriver(first, options.Frames, options.ScreenshotFrame, restart: ended =>
        {
            ended.Facility<Storage>().Settings.Flush();
            ended.Dispose();
            return StartWorld(GameWorld.BootScene, newGame: false);
        });
        try
        {
            return options.Headless
                ? HeadlessRun.Run(driver, options.FrameSeconds ?? HostOptions.DefaultHeadlessFrameSeconds)
                : RunWindow(driver, options, input, fontProbes ?? new SystemFontProbes());
        }
        finally
        {
            if (!driver.World.IsEnded) driver.World.Facility<Storage>().Settings.Flush();
        }
    }

    private static int RunWindow(FrameDriver driver, HostOptions options, HostInputFeed input, IFontProbes fontProbes)
    {
        if (OperatingSystem.IsLinux() && NoDisplay(Environment.GetEnvironmentVariable))
        {
            Log.Error("no display found (DISPLAY and WAYLAND_DISPLAY are empty), so no window can open; "
                + "run under a virtual screen: xvfb-run -a -s '-screen 0 1280x720x24' ./play, or without a window: ./play --headless --frames 600");
            return 1;
        }
        var fonts = new FontLocator(fontProbes).Locate(options.Font);
        if (fonts.Count > 0) Log.Info($"fonts: {string.Join(", ", fonts)}");
        try
        {
            using var game = new DesktopGame(driver, options, fonts, input);
            game.Run();
            return driver.Failed ? 1 : game.ExitCode;
        }
        catch (Exception e) when (e is Microsoft.Xna.Framework.Graphics.NoSuitableGraphicsDeviceException or DllNotFoundException)
        {
            Log.Error($"cannot open the game window ({e.GetType().Name}: {e.Message}); --headless runs without one");
            return 1;
        }
    }

    /// No X or Wayland display, and no video driver chosen explicitly (SDL_VIDEODRIVER=offscreen runs without one).
    internal static bool NoDisplay(Func<string, string?> environment) =>
        string.IsNullOrEmpty(environment("DISPLAY")) && string.IsNullOrEmpty(environment("WAYLAND_DISPLAY"))
        && string.IsNullOrEmpty(environment("SDL_VIDEODRIVER"));

    /// Prints each problem as "file:line:column: message", then each of the game's components and
    /// commands no content uses as a "warning: ..." line, then each text a translation lacks or a
    /// translation that stands for no text (<see cref="TranslationCheck"/>), then a summary; 1 when
    /// there are problems (warnings alone keep 0).
    private static int CheckContent(ContentLibrary library, string contentRoot, TextWriter output)
    {
        var check = library.Check(GameContentTypes.OwnComponentsAndCommands(library.Registry));
        var texts = TranslationCheck.Run(library, check.ShownTexts, GameTexts.ShownByCode, GameLanguage.Translated);
        foreach (var problem in check.Problems) output.WriteLine(problem);
        foreach (var unused in check.Unused) output.WriteLine(unused);
        foreach (var text in texts) output.WriteLine(text);
        var problems = check.Problems.Count == 0 ? "no problems" : $"{check.Problems.Count} problem(s)";
        var warningCount = check.Unused.Count + texts.Count;
        var warnings = warningCount == 0 ? "" : $", {warningCount} warning(s)";
        output.WriteLine($"content check: {problems}{warnings} in {contentRoot}");
        return check.Problems.Count == 0 ? 0 : 1;
    }

    /// A run without a window (headless, or the content check) never uses the player's folders: a
    /// folder it is not given is made fresh in the system's temporary folder (data/ and config/ of
    /// one new folder). Null for a windowed run, or when both folders are given.
    private static StoragePaths? FreshFoldersFor(HostOptions options)
    {
        if (!(options.Headless || options.CheckContent) || (options.DataDir is not null && options.ConfigDir is not null)) return null;
        var root = Directory.CreateTempSubdirectory("errata-run-").FullName;
        return new StoragePaths(Path.Combine(root, "config"), Path.Combine(root, "data"));
    }

    /// The log file of this run, or none with the reason it cannot be written.
    private static FileLogSink? OpenLogFile(string path, out string? problem)
    {
        problem = null;
        try
        {
            return new FileLogSink(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return null;
        }
    }
}
