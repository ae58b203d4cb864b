namespace Errata.Engine.Diagnostics;

/// Passes every line on to its sinks, except that a line equal to the one before it (same level,
/// same message) is only counted. The count goes out as one line, "message (×N)" with N the times
/// the line came in all, when a different line arrives or the sink is disposed; so a warning
/// logged every frame takes two lines however long it goes on.
public sealed class RepeatFoldingLogSink(params ILogSink[] sinks) : ILogSink, IDisposable
{
    private readonly Lock gate = new();
    private LogEntry? last;
    private int repeats;

    public void Write(in LogEntry entry)
    {
        lock (gate)
        {
            if (last == entry)
            {
                repeats++;
                return;
            }
            WriteRepeats();
            last = entry;
            Pass(entry);
        }
    }

    public void Dispose()
    {
        lock (gate)
        {
            WriteRepeats();
            last = null;
        }
    }

    private void WriteRepeats()
    {
        if (repeats == 0 || last is not { } repeated) return;
        Pass(repeated with { Message = $"{repeated.Message} (×{repeats + 1})" });
        repeats = 0;
    }

    private void Pass(in LogEntry entry)
    {
        foreach (var sink in sinks) sink.Write(entry);
    }
}
