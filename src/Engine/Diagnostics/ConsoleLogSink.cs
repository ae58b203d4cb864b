namespace Errata.Engine.Diagnostics;

/// Writes information lines to standard output and warnings and errors to standard error.
public sealed class ConsoleLogSink : ILogSink
{
    public void Write(in LogEntry entry)
    {
        var writer = entry.Level == LogLevel.Info ? Console.Out : Console.Error;
        writer.WriteLine(entry.ToString());
    }
}
