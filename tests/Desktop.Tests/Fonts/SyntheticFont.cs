/*
 * Assembles font files byte by byte for the font tests. Cmap, Cmap12 and Filler make tables; Font
 * and Collection first work out where each table will lie, then write the directories, then the
 * data in the same order. The two passes must agree on padding, since directories hold absolute
 * offsets to data not yet written. Font and Collection share WriteDirectory and the Writer, which
 * lets tests compare an extracted font with a standalone one byte for byte.
 */
using System.Buffers.Binary;
using System.Text;

namespace Errata.Desktop.Tests.Fonts;

/// Builds small font files in memory: a table directory and tables, with just enough of a
/// character map to answer glyph questions. Standalone fonts put the directory first and then each
/// table in directory order on 4-byte boundaries; collections put every font's directory after the
/// header and write a table shared by several fonts once.
public static class SyntheticFont
{
    public sealed record Table(string Tag, byte[] Data);

    /// A character map in format 4 mapping the characters to glyphs 1, 2, ... through id deltas,
    /// or through the glyph id array when <paramref name="viaGlyphArray"/>.
    public static Table Cmap(string characters, bool viaGlyphArray = false)
    {
        // Sorted because format 4 wants its segments in ascending order. Glyph numbers therefore
        // follow code order, not the order of the argument: "bA" gives 'A' glyph 1 and 'b' glyph
        // 2.
        var codes = characters.Select(c => (int)c).Order().ToArray();
        var segments = codes.Length + 1;
        // Each segment covers one character, so this array serves as both the end and the start
        // codes. The last entry is the closing 0xFFFF segment the format requires.
        var ends = codes.Append(0xFFFF).ToArray();
        var sub = new Writer();
        sub.U16(4);
        // 16 bytes of fixed fields plus four 2-byte arrays with one entry per segment. "Aa" has 3
        // segments, so 16 + 24 = 40 bytes, or 44 with its two glyph array entries.
        sub.U16((ushort)(16 + 8 * segments + (viaGlyphArray ? 2 * codes.Length : 0)));
        sub.U16(0);
        sub.U16((ushort)(2 * segments));
        sub.U16(0); sub.U16(0); sub.U16(0);
        foreach (var end in ends) sub.U16((ushort)end);
        sub.U16(0);
        foreach (var start in ends) sub.U16((ushort)start);
        // The delta is added to the code modulo 65536. For 'A' (65) as the first character it is 1
        // - 65, stored as 65472, and 65 + 65472 wraps to glyph 1. The closing segment's delta of 1
        // turns 0xFFFF into glyph 0, the missing glyph.
        for (var i = 0; i < segments; i++) sub.U16(i < codes.Length && !viaGlyphArray ? (ushort)(i + 1 - codes[i]) : (ushort)(i == codes.Length ? 1 : 0));
        // A range offset counts bytes from its own slot: 2 * (segments - i) to the end of this
        // array, then 2 * i into the glyph array. With 3 segments that gives 6 for every
        // character. Zero means the delta alone decides.
        for (var i = 0; i < segments; i++) sub.U16(i < codes.Length && viaGlyphArray ? (ushort)(2 * (segments - i) + 2 * i) : (ushort)0);
        if (viaGlyphArray)
            for (var i = 0; i < codes.Length; i++) sub.U16((ushort)(i + 1));
        return CmapTable(3, 1, sub.ToArray());
    }

    /// A character map in format 12 (any plane).
    public static Table Cmap12(params int[] codepoints)
    {
        var sub = new Writer();
        sub.U16(12);
        sub.U16(0);
        sub.U32((uint)(16 + 12 * codepoints.Length));
        sub.U32(0);
        sub.U32((uint)codepoints.Length);
        for (var i = 0; i < codepoints.Length; i++)
        {
            // Start and end of a group are the same codepoint. Groups keep the argument's order,
            // unlike in Cmap, so pass codepoints ascending as the format expects.
            sub.U32((uint)codepoints[i]);
            sub.U32((uint)codepoints[i]);
            sub.U32((uint)(i + 1));
        }
        return CmapTable(3, 10, sub.ToArray());
    }

    public static Table Filler(string tag, int length, byte fill) => new(tag, Enumerable.Repeat(fill, length).ToArray());

    public static byte[] Font(params Table[] tables)
    {
        var output = new Writer();
        // The first table follows the 12-byte header and one 16-byte record per table: with two
        // tables, at 44.
        var offset = (uint)(12 + 16 * tables.Length);
        var offsets = new Dictionary<Table, uint>();
        foreach (var table in tables)
        {
            offsets[table] = offset;
            offset += Padded(table.Data.Length);
        }
        WriteDirectory(output, tables, offsets);
        foreach (var table in tables) output.Table(table.Data);
        return output.ToArray();
    }

    public static byte[] Collection(params Table[][] fonts)
    {
        var output = new Writer();
        var directoriesStart = 12 + 4 * fonts.Length;
        var offset = (uint)(directoriesStart + fonts.Sum(f => 12 + 16 * f.Length));
        // Sharing goes by instance: a table is written once only if the same object is passed in
        // several fonts. Two calls of Cmap with the same characters give two tables.
        var offsets = new Dictionary<Table, uint>(ReferenceEqualityComparer.Instance);
        var distinct = new List<Table>();
        foreach (var table in fonts.SelectMany(f => f))
        {
            if (offsets.ContainsKey(table)) continue;
            offsets[table] = offset;
            offset += Padded(table.Data.Length);
            distinct.Add(table);
        }
        output.Bytes(Encoding.ASCII.GetBytes("ttcf"));
        output.U16(1);
        output.U16(0);
        output.U32((uint)fonts.Length);
        var directory = (uint)directoriesStart;
        foreach (var font in fonts)
        {
            // Each font's directory starts where the previous one ends. Three fonts with 3, 3 and
            // 4 tables have theirs at 24, 84 and 144, and the first table at 220.
            output.U32(directory);
            directory += (uint)(12 + 16 * font.Length);
        }
        foreach (var font in fonts) WriteDirectory(output, font, offsets);
        foreach (var table in distinct) output.Table(table.Data);
        return output.ToArray();
    }

    private static Table CmapTable(ushort platform, ushort encoding, byte[] subtable)
    {
        var cmap = new Writer();
        cmap.U16(0);
        cmap.U16(1);
        cmap.U16(platform);
        cmap.U16(encoding);
        // The subtable starts after the 4-byte table header and the single 8-byte encoding record.
        cmap.U32(12);
        cmap.Bytes(subtable);
        return new Table("cmap", cmap.ToArray());
    }

    private static void WriteDirectory(Writer output, Table[] tables, IReadOnlyDictionary<Table, uint> offsets)
    {
        output.U32(0x00010000);
        output.U16((ushort)tables.Length);
        output.U16(16); output.U16(0); output.U16((ushort)(16 * tables.Length - 16));
        foreach (var table in tables)
        {
            output.Bytes(Encoding.ASCII.GetBytes(table.Tag));
            output.U32(Checksum(table.Data));
            output.U32(offsets[table]);
            // The true length, without padding; a reader must round up by itself to find the next
            // table.
            output.U32((uint)table.Data.Length);
        }
    }

    /// <summary>
    /// Rounds up to a multiple of 4: 7 becomes 8, while 0 and 8 stay.
    /// </summary>
    private static uint Padded(int length) => (uint)((length + 3) & ~3);

    /// <summary>
    /// Sums the data as big-endian 32-bit words, zero-padded at the end, wrapping on overflow. Five
    /// bytes of 3 give 0x03030303 + 0x03000000 = 0x06030303.
    /// </summary>
    private static uint Checksum(byte[] data)
    {
        var padded = new byte[Padded(data.Length)];
        data.CopyTo(padded, 0);
        uint sum = 0;
        for (var i = 0; i < padded.Length; i += 4) sum += BinaryPrimitives.ReadUInt32BigEndian(padded.AsSpan(i));
        return sum;
    }

    private sealed class Writer
    {
        private readonly List<byte> bytes = [];

        public void U16(ushort value) => bytes.AddRange([(byte)(value >> 8), (byte)value]);

        public void U32(uint value) => bytes.AddRange([(byte)(value >> 24), (byte)(value >> 16), (byte)(value >> 8), (byte)value]);

        public void Bytes(byte[] value) => bytes.AddRange(value);

        /// <summary>
        /// Pads by the total written so far, which matches Padded only when the table starts on a
        /// 4-byte boundary. Directories and collection headers are multiples of 4 long, so it does.
        /// </summary>
        public void Table(byte[] data)
        {
            bytes.AddRange(data);
            while (bytes.Count % 4 != 0) bytes.Add(0);
        }

        public byte[] ToArray() => bytes.ToArray();
    }
}
