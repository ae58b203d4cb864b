using Errata.Engine.UI;

namespace Errata.Desktop.CommandLine;

/// What the command line asked for; see <see cref="HostCommandLine.UsageFor"/> for each option.
public sealed record HostOptions
{
    public const string DefaultScene = "Boot";

    /// Frame length of fixed-length runs (headless, recording) when --dt is not given.
    public const float DefaultHeadlessFrameSeconds = 1f / 60f;

    public bool Headless { get; init; }

    /// Frames to run before exiting; null runs until the window closes.
    public int? Frames { get; init; }

    /// Fixed frame length; null runs windowed frames at 60 Hz real time.
    public float? FrameSeconds { get; init; }

    public string? ScreenshotPath { get; init; }

    /// The frame (counted from 1) whose drawn picture <see cref="ScreenshotPath"/> receives.
    public int? ScreenshotFrame { get; init; }

    public string Scene { get; init; } = DefaultScene;

    public string? ContentRoot { get; init; }

    public string? DataDir { get; init; }

    public string? ConfigDir { get; init; }

    /// A font file, or "path:index" for one font of a collection.
    public string? Font { get; init; }

    public string? LogFile { get; init; }

    /// The interface's safe area in window pixels from the bottom-left corner; null: the whole window.
    public ScreenRect? SafeArea { get; init; }

    /// Where every frame's device input is written; see Input/RecordingFormat.
    public string? RecordPath { get; init; }

    /// A recording fed to the game instead of the devices.
    public string? ReplayPath { get; init; }

    /// Start a new game at once instead of showing the title screen.
    public bool NewGame { get; init; }

    /// Try content without the save: the scene loader's new-game mode.
    public bool ContentTest { get; init; }

    /// Log the median time of the window's frame logic when the run ends.
    public bool TimeFrames { get; init; }

    /// Print every log line on the console too, not only warnings and errors.
    public bool Verbose { get; init; }

    public bool CheckContent { get; init; }

    /// The language to show the game in from this run on (kept in the settings); null keeps the stored one.
    public string? Language { get; init; }

    public bool ListStoryCommands { get; init; }

    public bool ShowVersion { get; init; }

    public bool ShowHelp { get; init; }
}
