/*
 * Learns which folders a run used from its first log line: a pattern pulls out the data and config
 * paths, which are checked against the given folder or a fresh root, and the whole line is then
 * rebuilt and compared. The fresh root is kept in a field so that Dispose can delete it after the
 * run.
 */
using System.Text.RegularExpressions;
using Errata.Engine.Content;
using Errata.Engine.Diagnostics;

namespace Errata.Desktop.Tests.CommandLine;

/// Runs without a window (headless, the content check) keep off the player's own folders: every
/// folder not given is made fresh under the system's temporary folder, and the first log line says
/// so; given folders are used as they are.
public sealed partial class WindowlessFoldersTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "errata-folders-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Stays null when both folders were given, as there is then nothing more to delete.
    /// </summary>
    private string? freshRoot;

    public void Dispose()
    {
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        if (freshRoot is not null && Directory.Exists(freshRoot)) Directory.Delete(freshRoot, recursive: true);
    }

    private const string FreshNote =
        "; a fresh temporary folder for this run, so the player's own save and settings stay untouched (--data-dir and --config-dir choose others)";

    /// <summary>
    /// The last row gives one path for both folders, so the two may be the same.
    /// </summary>
    [Theory]
    [InlineData("--headless --frames 1", true, true)]
    [InlineData("--check-content", true, true)]
    [InlineData("--headless --frames 1 --data-dir GIVEN", false, true)]
    [InlineData("--check-content --config-dir GIVEN", true, false)]
    [InlineData("--headless --frames 1 --data-dir GIVEN --config-dir GIVEN", false, false)]
    public void A_run_without_a_window_uses_fresh_folders_for_those_it_is_not_given(string args, bool freshData, bool freshConfig)
    {
        var given = Path.Combine(folder, "given");
        using var log = Log.Capture();

        var code = Program.Run(args.Replace("GIVEN", given).Split(' '), new StringWriter(), new StringWriter());

        Assert.Equal(0, code);
        var first = log.Lines[0];
        var named = FirstLine().Match(first);
        Assert.True(named.Success, first);
        var (data, config) = (named.Groups["data"].Value, named.Groups["config"].Value);
        // The root is the parent of whichever folder is fresh. When both are, it comes from the
        // data folder, and the config check below then proves that they share it.
        freshRoot = freshData ? Path.GetDirectoryName(data) : freshConfig ? Path.GetDirectoryName(config) : null;
        if (freshRoot is not null)
        {
            Assert.StartsWith(Path.Combine(Path.GetTempPath(), "errata-run-"), freshRoot);
        }
        Assert.Equal(freshData ? Path.Combine(freshRoot!, "data") : given, data);
        Assert.Equal(freshConfig ? Path.Combine(freshRoot!, "config") : given, config);
        var content = ContentRoot.Find(AppContext.BaseDirectory);
        Assert.Equal($"[Info] errata {Program.Version}: content folder {content}, data folder {data}, config folder {config}{(freshRoot is null ? "" : FreshNote)}", first);
    }

    /// <summary>
    /// The config path ends at the first ";", which is where the note about fresh folders begins;
    /// without that stop the note would be read as part of the path.
    /// </summary>
    [GeneratedRegex("^\\[Info\\] errata [^:]+: content folder .+, data folder (?<data>.+), config folder (?<config>[^;]+)")]
    private static partial Regex FirstLine();
}
