using Errata.Engine.Input;

namespace Errata.Desktop.Input;

/// Writes the host's device events, frame by frame, in <see cref="RecordingFormat"/>. Each frame
/// with events is flushed, so a crash keeps everything recorded before it; disposing writes the
/// closing frame count.
public sealed class InputRecorder : IDisposable
{
    private readonly TextWriter writer;
    private long lastFrame;
    private bool closed;

    public InputRecorder(TextWriter writer, float frameSeconds)
    {
        this.writer = writer;
        writer.Write(RecordingFormat.Header(frameSeconds) + "\n");
    }

    /// A recorder writing to a new file (an existing one is replaced).
    public static InputRecorder Create(string path, float frameSeconds)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (folder is not null) Directory.CreateDirectory(folder);
        return new InputRecorder(new StreamWriter(path, append: false), frameSeconds);
    }

    public void Write(long frame, List<DeviceEvent> events)
    {
        lastFrame = frame;
        if (events.Count == 0) return;
        foreach (var deviceEvent in events) writer.Write(RecordingFormat.Line(frame, deviceEvent) + "\n");
        writer.Flush();
    }

    public void Dispose()
    {
        if (closed) return;
        closed = true;
        writer.Write(RecordingFormat.End(lastFrame) + "\n");
        writer.Dispose();
    }
}
