namespace Errata.Engine.Diagnostics;

/// Writes the lines at <see cref="Least"/> or above to the console: information lines to standard
/// output, warnings and errors to standard error (or to the writers given in their place). Lines
/// below it are left to the other sinks (the log file), which keeps a player's console to what
/// needs attention.
public sealed class ConsoleLogSink(LogLevel least = LogLevel.Info, TextWriter? output = null, TextWriter? errors = null) : ILogSink
{
    public LogLevel Least { get; } = least;

    public void Write(in LogEntry entry)
    {
        if (entry.Level < Least) return;
        var writer = entry.Level == LogLevel.Info ? output ?? Console.Out : errors ?? Console.Error;
        writer.WriteLine(entry.ToString());
    }
}
