using System.Buffers.Binary;
using System.IO.Compression;

namespace Errata.Desktop.Rendering;

/// Writes an opaque picture as a PNG file: 8-bit RGB, rows from the top, each row unfiltered, the
/// whole compressed for speed rather than size (a 1280x720 picture takes a few tens of
/// milliseconds), so a screenshot costs little more than reading the picture back.
internal static class PngFile
{
    private static ReadOnlySpan<byte> Signature => [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    private static readonly uint[] CrcTable = MakeCrcTable();

    /// <paramref name="rgba"/>: width × height pixels of 4 bytes (red, green, blue, then an alpha
    /// that is left out), row after row from the top.
    public static void Write(Stream output, ReadOnlySpan<byte> rgba, int width, int height)
    {
        if (width <= 0 || height <= 0 || rgba.Length != 4L * width * height)
            throw new ArgumentException($"{rgba.Length} bytes are not {width}x{height} pixels of 4 bytes", nameof(rgba));
        output.Write(Signature);

        Span<byte> header = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header[4..], height);
        header[8] = 8; // bits per channel
        header[9] = 2; // RGB
        WriteChunk(output, "IHDR"u8, header);

        using var compressed = new MemoryStream();
        using (var zlib = new ZLibStream(compressed, CompressionLevel.Fastest, leaveOpen: true))
        {
            var row = new byte[1 + 3 * width]; // filter type 0, then the pixels
            for (var y = 0; y < height; y++)
            {
                var pixels = rgba.Slice(4 * width * y, 4 * width);
                for (var x = 0; x < width; x++)
                {
                    row[1 + 3 * x] = pixels[4 * x];
                    row[2 + 3 * x] = pixels[4 * x + 1];
                    row[3 + 3 * x] = pixels[4 * x + 2];
                }
                zlib.Write(row);
            }
        }
        WriteChunk(output, "IDAT"u8, compressed.GetBuffer().AsSpan(0, (int)compressed.Length));
        WriteChunk(output, "IEND"u8, []);
    }

    private static void WriteChunk(Stream output, ReadOnlySpan<byte> type, ReadOnlySpan<byte> data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        output.Write(word);
        output.Write(type);
        output.Write(data);
        BinaryPrimitives.WriteUInt32BigEndian(word, ~Crc(Crc(uint.MaxValue, type), data));
        output.Write(word);
    }

    /// The PNG checksum (CRC-32, polynomial 0xEDB88320) of <paramref name="data"/> continued
    /// from <paramref name="crc"/>; the caller inverts the final value.
    internal static uint Crc(uint crc, ReadOnlySpan<byte> data)
    {
        foreach (var b in data) crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    private static uint[] MakeCrcTable()
    {
        var table = new uint[256];
        for (var n = 0u; n < 256; n++)
        {
            var c = n;
            for (var k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }
}
