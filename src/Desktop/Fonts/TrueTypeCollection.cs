using static Errata.Desktop.Fonts.FontBytes;

namespace Errata.Desktop.Fonts;

/// Takes one font out of a TrueType/OpenType collection (.ttc) as a standalone font, because the
/// text renderer loads single fonts only. A collection starts with "ttcf", a font count and the
/// offset of each font's table directory; the tables themselves may be shared between fonts.
/// The standalone copy is that table directory followed by each table it lists, in directory
/// order, each starting on a 4-byte boundary, with the directory's offsets rewritten to match.
/// Read from a file, only the chosen font's directory and tables are read, straight into the copy.
public static class TrueTypeCollection
{
    private static readonly uint CollectionTag = Tag("ttcf");

    public static bool IsCollection(ReadOnlySpan<byte> data) => data.Length >= 12 && U32(data, 0) == CollectionTag;

    /// Font <paramref name="index"/> of a collection as a standalone font; a single font is
    /// returned as it is for index 0.
    public static byte[] ExtractFont(byte[] data, int index) =>
        IsCollection(data) ? ExtractFont(new MemoryStream(data, writable: false), index) : Single(data, index);

    /// As <see cref="ExtractFont(byte[], int)"/>, reading from a seekable <paramref name="file"/>.
    public static byte[] ExtractFont(Stream file, int index)
    {
        var header = Read(file, 0, Math.Min(12, file.Length));
        if (!IsCollection(header)) return Single(Read(file, 0, file.Length), index);
        var count = U32(header, 8);
        if (index < 0 || index >= count) throw new FontFormatException($"the collection holds {count} fonts: there is no font {index}");
        var start = U32(Read(file, 12 + 4L * index, 4), 0);
        CheckFontStart(start + 4 <= file.Length ? Read(file, start, 4) : [], 0);

        var tableCount = U16(Read(file, start + 4, 2), 0);
        var directoryLength = 12 + 16 * tableCount;
        var directory = Read(file, start, directoryLength);
        var total = (long)directoryLength;
        for (var i = 0; i < tableCount; i++)
        {
            var length = U32(directory, 12 + 16 * i + 12);
            CheckRange(U32(directory, 12 + 16 * i + 8), length, file.Length);
            total += Align4(length);
        }

        var font = new byte[total];
        directory.CopyTo(font, 0);
        var next = (uint)directoryLength;
        for (var i = 0; i < tableCount; i++)
        {
            var record = 12 + 16 * i;
            var offset = U32(font, record + 8);
            var length = U32(font, record + 12);
            file.Position = offset;
            file.ReadExactly(font, (int)next, (int)length);
            font[record + 8] = (byte)(next >> 24);
            font[record + 9] = (byte)(next >> 16);
            font[record + 10] = (byte)(next >> 8);
            font[record + 11] = (byte)next;
            next += (uint)Align4(length);
        }
        return font;
    }

    private static byte[] Single(byte[] data, int index)
    {
        CheckFontStart(data, 0);
        if (index != 0) throw new FontFormatException($"a single font, not a collection: there is no font {index}");
        return data;
    }

    /// Bytes <paramref name="offset"/> to <paramref name="offset"/> + <paramref name="length"/> of the file.
    private static byte[] Read(Stream file, long offset, long length)
    {
        CheckRange(offset, length, file.Length);
        var bytes = new byte[length];
        file.Position = offset;
        file.ReadExactly(bytes);
        return bytes;
    }

    private static long Align4(uint length) => (length + 3L) & ~3L;

    private static void CheckFontStart(ReadOnlySpan<byte> data, long start)
    {
        var version = data.Length >= start + 4 ? U32(data, start) : 0;
        if (version is not (0x00010000 or 0x4F54544F /* OTTO */ or 0x74727565 /* true */))
            throw new FontFormatException("not a TrueType or OpenType font");
    }
}
