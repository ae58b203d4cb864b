/*
 * Builds small WAV files in memory, byte by byte, and checks what the reader makes of them. Riff
 * joins chunks from Fmt and Data, or hand-written ones, into a file with correct sizes and
 * padding, while Fmt can be told to write a header that contradicts itself. Good files are
 * compared by channels, rate and samples, broken ones by the full text of the error. The last test
 * sends a broken file through a content folder on disk, to show that the content check reports it
 * too.
 */
using System.Buffers.Binary;
using System.Text;
using Errata.Engine.Audio;
using Errata.Engine.Content;
using Errata.Engine.Tests.Content;

namespace Errata.Engine.Tests.Audio;

/// WAV files: 8- and 16-bit PCM, mono or stereo, read from their RIFF chunks; anything else is
/// reported with what was wrong.
public class WaveFileTests
{
    /// <summary>
    /// Within this class the name hides System.IO.File, so writing to disk needs the full name.
    /// </summary>
    private const string File = "sound/w.wav";

    private static byte[] Riff(params (string Id, byte[] Body)[] chunks)
    {
        var bytes = new List<byte>();
        bytes.AddRange(Encoding.ASCII.GetBytes("RIFF"));
        // Room for the RIFF size, which is known only once all chunks are in and is filled in at
        // the end.
        bytes.AddRange(new byte[4]);
        bytes.AddRange(Encoding.ASCII.GetBytes("WAVE"));
        foreach (var (id, body) in chunks)
        {
            bytes.AddRange(Encoding.ASCII.GetBytes(id));
            bytes.AddRange(UInt32(body.Length));
            bytes.AddRange(body);
            // RIFF chunks start at even offsets, so an odd body gets a pad byte that its own size
            // field does not count: LIST with 3 bytes says 3 and takes up 4.
            if (body.Length % 2 == 1) bytes.Add(0);
        }
        var all = bytes.ToArray();
        // The RIFF size leaves out the eight bytes of the id and of the size field itself.
        BinaryPrimitives.WriteUInt32LittleEndian(all.AsSpan(4), (uint)(all.Length - 8));
        return all;
    }

    /// <summary>
    /// Leaving blockAlign null gives the matching frame size, such as 2 * 16 / 8 = 4 for 16-bit
    /// stereo. With size 14 the bit depth at offset 14 no longer fits and is left out; with 18 two
    /// zero bytes trail the fields.
    /// </summary>
    private static (string, byte[]) Fmt(int channels, int rate, int bits, int format = 1, int? blockAlign = null, int size = 16)
    {
        var body = new byte[size];
        var align = blockAlign ?? channels * bits / 8;
        void Put16(int at, int value) { if (at + 2 <= size) BinaryPrimitives.WriteUInt16LittleEndian(body.AsSpan(at), (ushort)value); }
        void Put32(int at, int value) { if (at + 4 <= size) BinaryPrimitives.WriteUInt32LittleEndian(body.AsSpan(at), (uint)value); }
        Put16(0, format);
        Put16(2, channels);
        Put32(4, rate);
        Put32(8, rate * align);
        Put16(12, align);
        Put16(14, bits);
        return ("fmt ", body);
    }

    private static (string, byte[]) Data(params byte[] bytes) => ("data", bytes);

    private static byte[] UInt32(int value)
    {
        var bytes = new byte[4];
        BinaryPrimitives.WriteUInt32LittleEndian(bytes, (uint)value);
        return bytes;
    }

    /// <summary>
    /// 16-bit values are little-endian, so 0x00, 0x80 is -32768. 8-bit values are unsigned around
    /// 128 and scale by 256: 0 gives -32768, 64 gives -16384 and 255 gives 127 * 256 = 32512, not
    /// 32767.
    /// </summary>
    public static TheoryData<string, byte[], int, int, short[]> Sounds => new()
    {
        { "16-bit mono", Riff(Fmt(1, 22050, 16), Data(0x00, 0x80, 0xFF, 0x7F, 0x01, 0x00)), 1, 22050, [-32768, 32767, 1] },
        { "16-bit stereo", Riff(Fmt(2, 44100, 16), Data(0x10, 0x00, 0xF0, 0xFF, 0x00, 0x00, 0xFF, 0x7F)), 2, 44100, [16, -16, 0, 32767] },
        { "8-bit mono", Riff(Fmt(1, 8000, 8), Data(0, 128, 255)), 1, 8000, [-32768, 0, 32512] },
        { "8-bit stereo", Riff(Fmt(2, 11025, 8), Data(64, 192)), 2, 11025, [-16384, 16384] },
        { "other chunks skipped, odd ones with their pad byte",
            Riff(("LIST", [1, 2, 3]), Fmt(1, 48000, 16), ("fact", [0, 0, 0, 0]), Data(0x02, 0x00)), 1, 48000, [2] },
        { "a longer fmt chunk", Riff(Fmt(1, 16000, 16, size: 18), Data(0x03, 0x00)), 1, 16000, [3] },
        { "an empty data chunk", Riff(Fmt(1, 16000, 16), Data()), 1, 16000, [] },
    };

    [Theory]
    [MemberData(nameof(Sounds))]
    public void Pcm_samples_are_read_as_16_bit(string what, byte[] file, int channels, int rate, short[] samples)
    {
        var sound = WaveFile.Read(file, File);

        Assert.True((channels, rate) == (sound.Channels, sound.SampleRate), what);
        Assert.Equal(samples, sound.Samples);
        // Dividing by the channels turns samples into frames: four stereo samples last 2 / 44100
        // seconds.
        Assert.Equal((float)samples.Length / channels / rate, sound.Length);
    }

    /// <summary>
    /// Some files break more than one rule, and the message shows which check comes first: two data
    /// bytes are no whole frame of six 16-bit channels, yet the channel count is reported. In the
    /// last case the data chunk starts at 12 + 8 + 16 = 36, and cutting two bytes off the end
    /// leaves 4 of its 6.
    /// </summary>
    public static TheoryData<byte[], string> Broken => new()
    {
        { Encoding.ASCII.GetBytes("RIFX\0\0\0\0WAVE"), "not a WAV file (it does not start with RIFF and WAVE)" },
        { Encoding.ASCII.GetBytes("RIFF\0\0\0\0AVI "), "not a WAV file (it does not start with RIFF and WAVE)" },
        { Encoding.ASCII.GetBytes("RIFF"), "not a WAV file (it does not start with RIFF and WAVE)" },
        { Riff(Fmt(1, 22050, 16, format: 3), Data(0, 0)), "format 3 is not PCM; only 8- and 16-bit PCM (format 1) is read" },
        { Riff(Fmt(6, 22050, 16), Data(0, 0)), "6 channels; only mono and stereo are read" },
        { Riff(Fmt(1, 22050, 24), Data(0, 0, 0)), "24-bit samples; only 8- and 16-bit PCM is read" },
        { Riff(Fmt(1, 96000, 16), Data(0, 0)), "a sample rate of 96000 Hz is outside 8000 to 48000 Hz" },
        { Riff(Fmt(1, 22050, 16, blockAlign: 3), Data(0, 0)), "a block align of 3 bytes does not fit 1 channel(s) of 16 bits" },
        { Riff(Fmt(1, 22050, 16, size: 14), Data(0, 0)), "the 'fmt ' chunk holds 14 bytes; PCM needs 16" },
        { Riff(Data(0, 0), Fmt(1, 22050, 16)), "the 'data' chunk comes before any 'fmt ' chunk" },
        { Riff(Fmt(1, 22050, 16)), "no 'data' chunk" },
        { Riff(("LIST", [1, 2])), "no 'fmt ' chunk" },
        { Riff(Fmt(1, 22050, 16), Data(0, 0, 0)), "the 'data' chunk holds 3 bytes, not a whole number of 2-byte frames" },
        { Riff(Fmt(1, 22050, 16), Data(0, 0, 0, 0, 0, 0))[..^2], "the 'data' chunk at byte 36 runs past the end of the file (it claims 6 bytes, 4 follow)" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_file_that_is_not_8_or_16_bit_pcm_is_reported(byte[] file, string message)
    {
        var error = Assert.Throws<ContentException>(() => WaveFile.Read(file, File)).Error;

        // The position is 1:1 for each error; a place inside the file, such as byte 36, appears in
        // the message only.
        Assert.Equal($"{File}:1:1: {message}", error.ToString());
    }

    [Fact]
    public void The_content_check_reports_a_broken_wav_file()
    {
        using var content = new ContentFolder();
        Directory.CreateDirectory(Path.Combine(content.Root, "sound"));
        System.IO.File.WriteAllBytes(Path.Combine(content.Root, "sound", "w.wav"), Riff(Fmt(1, 22050, 16, format: 3), Data(0, 0)));

        // Exactly one error is expected, under the path relative to the content root and with
        // forward slashes.
        Assert.Equal([$"{File}:1:1: format 3 is not PCM; only 8- and 16-bit PCM (format 1) is read"], content.AudioLibrary().CheckAll().Select(e => e.ToString()));
    }
}
