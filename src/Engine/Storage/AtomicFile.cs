using System.Text;

namespace Errata.Engine.Storage;

/// Replaces a file's whole content so that a crash, a kill or a failed write at any moment leaves
/// either the old file whole or the new one whole, never a mix:
///   1. the text goes to "<target>.tmp" in the same folder (same file system, so step 3 is a rename),
///   2. the temporary file is flushed to the disk,
///   3. it is renamed over the target.
/// The folder is created when missing. A failure throws (IOException or UnauthorizedAccessException)
/// after removing the temporary file; the target is then untouched. A temporary file left by a
/// crash is simply replaced by the next write.
public static class AtomicFile
{
    /// UTF-8 without a byte order mark; text that is not valid UTF-16 (a lone surrogate) throws
    /// instead of being written with replacement characters.
    private static readonly UTF8Encoding encoding = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// The temporary file a write of <paramref name="path"/> goes through.
    public static string TemporaryPathFor(string path) => Path.GetFullPath(path) + ".tmp";

    public static void WriteAllText(string path, string text)
    {
        var target = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(target)!);
        var bytes = encoding.GetBytes(text);
        var temporary = TemporaryPathFor(target);
        try
        {
            using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temporary, target, overwrite: true);
        }
        catch
        {
            RemoveQuietly(temporary);
            throw;
        }
    }

    /// Cleanup after a failed write must not hide the failure itself.
    private static void RemoveQuietly(string temporary)
    {
        try
        {
            File.Delete(temporary);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }
}
