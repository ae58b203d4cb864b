namespace Errata.Engine.Diagnostics;

/// Appends every line, with a UTC time stamp, to a log file; each line is flushed so a crash loses
/// nothing already logged. The file never grows far past <see cref="MaxBytes"/>: once it reaches
/// that size (at opening or while writing) it becomes "NAME.1", replacing an older one, and a new
/// file starts, so the log keeps the latest lines and one earlier file.
public sealed class FileLogSink : ILogSink, IDisposable
{
    public const long MaxBytes = 1024 * 1024;

    private readonly Lock gate = new();
    private readonly string path;
    private readonly long maxBytes;
    private StreamWriter writer;
    private long rollAt;

    public FileLogSink(string path, long maxBytes = MaxBytes)
    {
        this.path = Path.GetFullPath(path);
        this.maxBytes = maxBytes;
        Directory.CreateDirectory(Path.GetDirectoryName(this.path)!);
        writer = Open();
        if (writer.BaseStream.Length >= maxBytes) Roll();
    }

    /// The file the log rolls over into.
    public string OlderPath => path + ".1";

    public void Write(in LogEntry entry)
    {
        lock (gate)
        {
            writer.WriteLine($"{DateTime.UtcNow:yyyy-MM-ddTHH:mm:ss.fffZ} {entry}");
            if (writer.BaseStream.Length >= rollAt) Roll();
        }
    }

    public void Dispose()
    {
        lock (gate) writer.Dispose();
    }

    private StreamWriter Open()
    {
        rollAt = maxBytes;
        return new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read | FileShare.Delete)) { AutoFlush = true };
    }

    /// When the move fails the file goes on growing for another <see cref="MaxBytes"/> before the
    /// next try: losing old lines is better than losing new ones.
    private void Roll()
    {
        writer.Dispose();
        var moved = true;
        try
        {
            File.Move(path, OlderPath, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            moved = false;
        }
        writer = Open();
        if (!moved) rollAt = writer.BaseStream.Length + maxBytes;
    }
}
