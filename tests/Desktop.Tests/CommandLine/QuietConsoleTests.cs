using Errata.Engine.Diagnostics;

namespace Errata.Desktop.Tests.CommandLine;

/// A run's console shows one line naming the log file, then only warnings and errors; the log file
/// gets every line. --verbose, or a log file that cannot be written, puts every line on the console.
/// These runs use the log's own sinks, which are the process's: no other test runs beside them.
[Collection(LogSinksCollection.Name)]
public sealed class QuietConsoleTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "errata-quiet-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }

    private (string Output, string Errors, string LogPath) Run(params string[] more)
    {
        var (output, errors) = (new StringWriter(), new StringWriter());
        var data = Path.Combine(folder, "data");
        string[] args = ["--headless", "--frames", "2", "--dt", "0.5", "--data-dir", data, "--config-dir", Path.Combine(folder, "config"), .. more];
        Assert.Equal(0, Program.Run(args, output, errors));
        return (output.ToString(), errors.ToString(), Path.Combine(data, Program.LogFileName));
    }

    [Fact]
    public void The_console_names_the_log_file_and_the_information_lines_go_to_the_file()
    {
        var (output, errors, logPath) = Run();

        Assert.Equal($"errata {Program.Version}: log in {logPath} (--verbose prints it here too)\n", output);
        Assert.Equal("", errors);
        Assert.Contains("[Info] headless run: 2 frames of 0.5 s in ", File.ReadAllText(logPath));
    }

    [Fact]
    public void Verbose_prints_every_line_on_the_console_too()
    {
        var (output, _, logPath) = Run("--verbose");

        Assert.StartsWith($"[Info] errata {Program.Version}: content folder ", output);
        Assert.Contains("[Info] headless run: 2 frames of 0.5 s in ", output);
        Assert.Contains("[Info] headless run: 2 frames of 0.5 s in ", File.ReadAllText(logPath));
    }

    [Fact]
    public void Without_a_log_file_every_line_is_printed_on_the_console()
    {
        Directory.CreateDirectory(folder);
        var blocked = Path.Combine(folder, "a-folder-not-a-file");
        Directory.CreateDirectory(blocked);

        var (output, errors, _) = Run("--log-file", blocked);

        Assert.Contains("[Info] headless run: 2 frames of 0.5 s in ", output);
        Assert.StartsWith($"[Warning] cannot write the log file '{blocked}': ", errors);
    }

    [Theory]
    [InlineData(LogLevel.Info, "[Info] a\n", "[Warning] b\n[Error] c\n")]
    [InlineData(LogLevel.Warning, "", "[Warning] b\n[Error] c\n")]
    [InlineData(LogLevel.Error, "", "[Error] c\n")]
    public void The_console_sink_writes_its_level_and_above(LogLevel least, string output, string errors)
    {
        var (written, problems) = (new StringWriter(), new StringWriter());
        var sink = new ConsoleLogSink(least, written, problems);

        foreach (var entry in new LogEntry[] { new(LogLevel.Info, "a"), new(LogLevel.Warning, "b"), new(LogLevel.Error, "c") }) sink.Write(entry);

        Assert.Equal(output, written.ToString());
        Assert.Equal(errors, problems.ToString());
    }
}

/// Tests whose runs write through the log's own sinks run with no other test beside them.
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class LogSinksCollection
{
    public const string Name = "runs whose lines reach the log's sinks";
}
