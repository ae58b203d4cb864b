using System.Buffers.Binary;

namespace Errata.Desktop.Fonts;

/// Big-endian reads from font data that fail with a <see cref="FontFormatException"/> instead of
/// running past the end, so a damaged file gives a message rather than a crash.
internal static class FontBytes
{
    public static ushort U16(ReadOnlySpan<byte> data, long offset) => BinaryPrimitives.ReadUInt16BigEndian(Range(data, offset, 2));

    public static short S16(ReadOnlySpan<byte> data, long offset) => BinaryPrimitives.ReadInt16BigEndian(Range(data, offset, 2));

    public static uint U32(ReadOnlySpan<byte> data, long offset) => BinaryPrimitives.ReadUInt32BigEndian(Range(data, offset, 4));

    public static ReadOnlySpan<byte> Range(ReadOnlySpan<byte> data, long offset, long length)
    {
        CheckRange(offset, length, data.Length);
        return data.Slice((int)offset, (int)length);
    }

    /// Fails unless bytes <paramref name="offset"/> to <paramref name="offset"/> + <paramref name="length"/>
    /// lie within the <paramref name="available"/> bytes of the font data.
    public static void CheckRange(long offset, long length, long available)
    {
        if (offset < 0 || length < 0 || offset + length > available)
            throw new FontFormatException($"the font data ends early (needs bytes {offset} to {offset + length}, has {available})");
    }

    /// A four-letter table or format tag as a number ("cmap" → 0x636D6170).
    public static uint Tag(string tag) => (uint)tag[0] << 24 | (uint)tag[1] << 16 | (uint)tag[2] << 8 | tag[3];

    /// Finds a table in the table directory of the font that starts at <paramref name="fontStart"/>.
    public static bool TryFindTable(ReadOnlySpan<byte> data, long fontStart, uint tag, out uint offset, out uint length)
    {
        var count = U16(data, fontStart + 4);
        for (var i = 0; i < count; i++)
        {
            var record = fontStart + 12 + 16L * i;
            if (U32(data, record) != tag) continue;
            offset = U32(data, record + 8);
            length = U32(data, record + 12);
            return true;
        }
        offset = length = 0;
        return false;
    }
}
