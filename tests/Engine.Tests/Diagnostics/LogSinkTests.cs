/*
 * Runs the two log sinks against recorded lines and real files. The folding sink is fed short
 * coded lines and its output to two recorders is compared; the file sink writes into a temporary
 * folder, where the current file and its ".1" neighbour are read back. In each test the sink is
 * disposed before anything is checked, as that sends the last count and lets go of the file.
 */
using Errata.Engine.Diagnostics;

namespace Errata.Engine.Tests.Diagnostics;

/// The host's log sinks: repeated lines folded into a count, and the log file rolling over.
public sealed class LogSinkTests : IDisposable
{
    /// <summary>
    /// The random part gives each test case its own folder, so runs cannot meet. It is made only by
    /// the tests that write files, hence the check in Dispose.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "errata-log-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }

    private sealed class Recorder : ILogSink
    {
        public readonly List<string> Lines = [];

        public void Write(in LogEntry entry) => Lines.Add(entry.ToString());
    }

    /// <summary>
    /// The first character picks the level and the text starts at the third: "W no skill" becomes a
    /// warning reading "no skill". Any letter but W and E gives Info.
    /// </summary>
    private static LogEntry Entry(string line) => line[0] switch
    {
        'W' => new(LogLevel.Warning, line[2..]),
        'E' => new(LogLevel.Error, line[2..]),
        _ => new(LogLevel.Info, line[2..]),
    };

    /// Lines written ("W text": a warning), then what the sinks got, the sink disposed at the end.
    [Theory]
    [InlineData(new[] { "W no skill", "W no skill", "W no skill" }, new[] { "[Warning] no skill", "[Warning] no skill (×3)" })]
    [InlineData(new[] { "W no skill", "W no skill", "I saved", "W no skill" },
        new[] { "[Warning] no skill", "[Warning] no skill (×2)", "[Info] saved", "[Warning] no skill" })]
    [InlineData(new[] { "W a", "E a", "W a" }, new[] { "[Warning] a", "[Error] a", "[Warning] a" })]
    [InlineData(new[] { "W a", "W b", "W a" }, new[] { "[Warning] a", "[Warning] b", "[Warning] a" })]
    [InlineData(new[] { "W a" }, new[] { "[Warning] a" })]
    public void Repeated_lines_are_counted_and_the_count_follows_when_another_line_comes_or_at_the_end(string[] written, string[] passed)
    {
        var first = new Recorder();
        var second = new Recorder();

        // The first line passes at once and repeats are only counted. For W, W, I, W the "(×2)"
        // comes out just before "saved", and the last warning, alone again, gets no count.
        using (var folding = new RepeatFoldingLogSink(first, second))
            foreach (var line in written) folding.Write(Entry(line));

        Assert.Equal(passed, first.Lines);
        Assert.Equal(passed, second.Lines);
    }

    /// <summary>
    /// Cuts each line after its first space, which removes the time stamp. A line without a space
    /// stays whole, since IndexOf gives -1.
    /// </summary>
    private static List<string> Messages(string path) =>
        File.ReadAllLines(path).Select(line => line[(line.IndexOf(' ') + 1)..]).ToList();

    [Fact]
    public void The_log_file_rolls_over_at_its_size_into_one_older_file()
    {
        var path = Path.Combine(folder, "errata.log");
        Directory.CreateDirectory(folder);
        // An older file is already there, so rolling over has to replace it rather than fail or
        // add to it.
        File.WriteAllText(path + ".1", "the oldest lines\n");
        // Each line takes 48 bytes (time stamp, entry, line end): every third one reaches 130.
        using (var sink = new FileLogSink(path, maxBytes: 130))
            for (var i = 1; i <= 7; i++) sink.Write(new LogEntry(LogLevel.Info, $"line {i}  ........"));

        Assert.Equal(["[Info] line 4  ........", "[Info] line 5  ........", "[Info] line 6  ........"], Messages(path + ".1"));
        Assert.Equal(["[Info] line 7  ........"], Messages(path));
    }

    [Fact]
    public void A_log_file_already_over_its_size_rolls_over_when_opened()
    {
        var path = Path.Combine(folder, "errata.log");
        Directory.CreateDirectory(folder);
        // With its line end this is 201 bytes, over the 130 allowed, before the sink has written
        // anything.
        File.WriteAllText(path, new string('x', 200) + "\n");

        using (var sink = new FileLogSink(path, maxBytes: 130)) sink.Write(new LogEntry(LogLevel.Warning, "fresh"));

        Assert.Equal(new string('x', 200) + "\n", File.ReadAllText(path + ".1"));
        Assert.Equal(["[Warning] fresh"], Messages(path));
    }
}
