namespace Errata.Engine.Diagnostics;

public enum LogLevel { Info, Warning, Error }

public readonly record struct LogEntry(LogLevel Level, string Message)
{
    public override string ToString() => $"[{Level}] {Message}";
}

/// Receives every line written to the debug log.
public interface ILogSink
{
    void Write(in LogEntry entry);
}

/// The debug log: information, warning and error lines.
/// Lines go to the sinks the host installed (console, log file). Inside a
/// <see cref="Capture"/> scope they go only to that capture instead, so a test
/// reads exactly the lines its own code wrote, even with other tests running
/// in parallel (the scope follows the logical call flow, not the thread).
public static class Log
{
    private static readonly AsyncLocal<LogCapture?> capture = new();
    private static ILogSink[] sinks = [new ConsoleLogSink()];

    /// Replaces the host's sinks (console, file, ...) until the returned scope is disposed, which
    /// puts the earlier ones back.
    public static IDisposable UseSinks(params ILogSink[] newSinks)
    {
        var earlier = sinks;
        sinks = newSinks;
        return new SinkScope(earlier);
    }

    private sealed class SinkScope(ILogSink[] earlier) : IDisposable
    {
        public void Dispose() => sinks = earlier;
    }

    /// Starts collecting this call flow's lines; disposing ends the capture.
    public static LogCapture Capture()
    {
        var started = new LogCapture(capture.Value);
        capture.Value = started;
        return started;
    }

    internal static void EndCapture(LogCapture ended) => capture.Value = ended.Outer;

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Write(LogLevel level, string message)
    {
        var entry = new LogEntry(level, message);
        if (capture.Value is { } active)
        {
            active.Write(entry);
            return;
        }
        foreach (var sink in sinks) sink.Write(entry);
    }
}

/// The lines logged inside one <see cref="Log.Capture"/> scope.
public sealed class LogCapture : IDisposable
{
    private readonly List<LogEntry> entries = [];

    internal LogCapture(LogCapture? outer) => Outer = outer;

    internal LogCapture? Outer { get; }

    public IReadOnlyList<LogEntry> Entries
    {
        get { lock (entries) return entries.ToArray(); }
    }

    /// Every line as "[Level] message".
    public IReadOnlyList<string> Lines => Entries.Select(e => e.ToString()).ToArray();

    public IReadOnlyList<string> Messages(LogLevel level) =>
        Entries.Where(e => e.Level == level).Select(e => e.Message).ToArray();

    internal void Write(in LogEntry entry)
    {
        lock (entries) entries.Add(entry);
    }

    public void Dispose() => Log.EndCapture(this);
}
