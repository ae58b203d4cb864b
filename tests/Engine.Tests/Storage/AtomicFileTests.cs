/*
 * Checks AtomicFile.WriteAllText by what it leaves on disk: the exact bytes of the target and the
 * names beside it. The failure tests first write a good file, then make a second write fail and
 * look whether the old bytes are still there. AtomicFile.TemporaryPathFor tells them where to
 * place an obstacle or a leftover.
 */
using System.Text;
using Errata.Engine.Storage;

namespace Errata.Engine.Tests.Storage;

public sealed class AtomicFileTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each case starts with its own empty
    /// folder.
    /// </summary>
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Theory]
    [InlineData("plain", new byte[] { 0x70, 0x6C, 0x61, 0x69, 0x6E })]
    [InlineData("", new byte[0])]
    [InlineData("é\n中", new byte[] { 0xC3, 0xA9, 0x0A, 0xE4, 0xB8, 0xAD })]
    public void WritesUtf8WithoutByteOrderMarkAndLeavesNoTemporaryFile(string text, byte[] expected)
    {
        var path = folder.File("out.txt");

        AtomicFile.WriteAllText(path, text);

        Assert.Equal(expected, File.ReadAllBytes(path));
        // FileNames lists folder entries of any kind, so a temporary file left beside the target
        // would show up here.
        Assert.Equal(["out.txt"], folder.FileNames());
    }

    [Fact]
    public void Replaces_an_existing_file_and_creates_missing_folders()
    {
        var path = Path.Combine(folder.Path, "a", "b", "out.txt");
        AtomicFile.WriteAllText(path, "a much longer first version");

        // Overwriting in place without cutting the file would leave "shorth longer first version".
        AtomicFile.WriteAllText(path, "short");

        Assert.Equal("short"u8.ToArray(), File.ReadAllBytes(path));
    }

    [Fact]
    public void Failed_temporary_write_leaves_the_old_file_whole_and_throws()
    {
        var path = folder.File("out.txt");
        AtomicFile.WriteAllText(path, "old content");
        // A folder where the temporary file must go makes creating it fail on every system.
        Directory.CreateDirectory(AtomicFile.TemporaryPathFor(path));

        // SystemException is a base of both exception types accepted below; the next check narrows
        // it to those two.
        var failure = Assert.ThrowsAny<SystemException>(() => AtomicFile.WriteAllText(path, "new content"));

        Assert.True(failure is IOException or UnauthorizedAccessException, failure.ToString());

        Assert.Equal("old content"u8.ToArray(), File.ReadAllBytes(path));
    }

    [Fact]
    public void Text_that_is_not_valid_utf16_is_refused_and_the_old_file_stays()
    {
        var path = folder.File("out.txt");
        AtomicFile.WriteAllText(path, "old content");

        // U+D800 followed by a space is half a surrogate pair and has no UTF-8 form.
        Assert.Throws<EncoderFallbackException>(() => AtomicFile.WriteAllText(path, "lone \uD800 surrogate"));

        Assert.Equal("old content"u8.ToArray(), File.ReadAllBytes(path));
        Assert.Equal(["out.txt"], folder.FileNames());
    }

    [Fact]
    public void Temporary_file_left_by_a_crash_is_replaced()
    {
        var path = folder.File("out.txt");
        File.WriteAllText(AtomicFile.TemporaryPathFor(path), "half-written leftover that is longer");

        AtomicFile.WriteAllText(path, "new");

        Assert.Equal("new"u8.ToArray(), File.ReadAllBytes(path));
        Assert.Equal(["out.txt"], folder.FileNames());
    }
}
