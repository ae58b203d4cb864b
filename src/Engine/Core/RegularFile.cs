using System.Runtime.InteropServices;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace Errata.Engine.Core;

/// Reads whole files the game expects to be ordinary files on disk (content, settings, saves).
/// Contract: a path naming anything else (a named pipe, a terminal, a socket) fails at once with an
/// <see cref="IOException"/> instead of waiting for a writer or reading for ever, and so does a file
/// larger than the given limit, which is not read into memory. Missing files and denied access throw
/// as the file system's own calls do.
public static class RegularFile
{
    /// The default limit: far above any file the game ships or writes.
    public const long DefaultMaxBytes = 64L * 1024 * 1024;

    public static byte[] ReadAllBytes(string path, long maxBytes = DefaultMaxBytes)
    {
        using var stream = Open(path);
        if (!stream.CanSeek) throw new IOException($"'{path}' is not a regular file");
        if (stream.Length > maxBytes) throw new IOException($"'{path}' has {stream.Length} bytes, more than the {maxBytes} it may have");
        var bytes = new byte[stream.Length];
        stream.ReadExactly(bytes);
        return bytes;
    }

    /// The file's text, UTF-8 unless a byte order mark says otherwise.
    public static string ReadAllText(string path, long maxBytes = DefaultMaxBytes)
    {
        using var reader = new StreamReader(new MemoryStream(ReadAllBytes(path, maxBytes)), Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }

    /// Opening a named pipe for reading waits for a writer, unless it is opened without blocking;
    /// on a regular file that makes no difference. Anything unseekable is then refused by the caller.
    private static FileStream Open(string path)
    {
        if (OperatingSystem.IsWindows()) return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        if (!File.Exists(path)) throw new FileNotFoundException($"Could not find file '{Path.GetFullPath(path)}'.", path);
        // O_NONBLOCK, and O_CLOEXEC so child processes do not inherit the descriptor.
        var flags = OperatingSystem.IsMacOS() ? 0x0004 | 0x1000000 : 0x0800 | 0x80000;
        var descriptor = open(path, flags);
        if (descriptor < 0)
        {
            var error = Marshal.GetLastPInvokeError();
            throw error == 13 ? new UnauthorizedAccessException($"Access to the path '{path}' is denied.") : new IOException($"'{path}' cannot be opened (error {error})");
        }
        return new FileStream(new SafeFileHandle(descriptor, ownsHandle: true), FileAccess.Read);
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);
}
