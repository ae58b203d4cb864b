/*
 * Writes small pictures to memory with PngFile and takes the result apart by the PNG layout,
 * without an image library. Chunks checks the signature and splits the file, after which the test
 * compares the header, the decompressed rows and the checksums. A second test covers sizes that
 * the pixel data does not match.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Errata.Desktop.Rendering;

namespace Errata.Desktop.Tests.Rendering;

/// The screenshot's PNG writer, read back chunk by chunk: header, pixel rows and checksums.
public sealed class PngFileTests
{
    private static (string Type, byte[] Data, uint Crc)[] Chunks(byte[] png)
    {
        Assert.Equal(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }, png[..8]);
        var chunks = new List<(string, byte[], uint)>();
        for (var at = 8; at < png.Length;)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(at));
            var type = System.Text.Encoding.ASCII.GetString(png, at + 4, 4);
            chunks.Add((type, png[(at + 8)..(at + 8 + length)], BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(at + 8 + length))));
            // Length, type and checksum take 4 bytes each around the data, so an empty IEND chunk
            // moves on by 12.
            at += 12 + length;
        }
        return [.. chunks];
    }

    [Fact]
    public void A_picture_is_written_as_an_rgb_header_its_rows_from_the_top_unfiltered_and_the_end()
    {
        // 3x2 pixels: red, green, blue over white, grey, black; the alphas are left out.
        byte[] rgba = [255, 0, 0, 9, 0, 255, 0, 0, 0, 0, 255, 255, 255, 255, 255, 1, 128, 128, 128, 2, 0, 0, 0, 3];
        using var file = new MemoryStream();
        PngFile.Write(file, rgba, 3, 2);

        var chunks = Chunks(file.ToArray());
        Assert.Equal(["IHDR", "IDAT", "IEND"], chunks.Select(c => c.Type));
        // Width 3 and height 2 are big-endian, followed by 8 bits per channel and colour type 2,
        // which is RGB without alpha.
        Assert.Equal(new byte[] { 0, 0, 0, 3, 0, 0, 0, 2, 8, 2, 0, 0, 0 }, chunks[0].Data);
        using var rows = new MemoryStream();
        using (var zlib = new ZLibStream(new MemoryStream(chunks[1].Data), CompressionMode.Decompress)) zlib.CopyTo(rows);
        // Each row is a filter byte 0 and three RGB pixels, so 2 * (1 + 9) = 20 bytes.
        Assert.Equal(new byte[] { 0, 255, 0, 0, 0, 255, 0, 0, 0, 255, 0, 255, 255, 255, 128, 128, 128, 0, 0, 0 }, rows.ToArray());
        // The end chunk's checksum is the same in every PNG file.
        Assert.Equal(0xAE426082u, chunks[2].Crc);
        // The checksum covers type and data but not the length. Crc carries a running value, so
        // the caller supplies the all-ones start and the final inversion.
        foreach (var (type, data, crc) in chunks)
            Assert.Equal(crc, ~PngFile.Crc(PngFile.Crc(uint.MaxValue, System.Text.Encoding.ASCII.GetBytes(type)), data));
    }

    /// <summary>
    /// For 0x1 the byte count fits, so the zero width itself must be refused; 2x2 needs 16 bytes,
    /// and 15 and 17 miss it by one either way.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 0)]
    [InlineData(2, 2, 15)]
    [InlineData(2, 2, 17)]
    public void Pixels_that_do_not_fill_the_size_are_refused(int width, int height, int bytes)
    {
        Assert.Throws<ArgumentException>(() => PngFile.Write(Stream.Null, new byte[bytes], width, height));
    }
}
