/*
 * Decodes a sound in one forward pass over the bytes. Read walks the chunks, keeps the Format that
 * ReadFormat checked, and hands the first data chunk to Samples, which ends the walk, so nothing
 * after that chunk is looked at. The checks here cover those of the SoundSamples constructor, so a
 * bad file surfaces as a ContentException and not as an argument error.
 */
using System.Buffers.Binary;
using System.Text;
using Errata.Engine.Content;

namespace Errata.Engine.Audio;

/// Reads a WAV file: "RIFF", a size, "WAVE", then chunks (a four-letter id, a little-endian size,
/// the body and a pad byte after an odd size). The "fmt " chunk must be PCM (format 1) with 1 or 2
/// channels of 8 or 16 bits at 8000 to 48000 frames per second, and come before the "data" chunk;
/// other chunks are skipped. 8-bit samples (unsigned, 128 is silence) become 16-bit ones.
/// A problem throws <see cref="ContentException"/> at line 1, column 1 of the file (it has no lines).
public static class WaveFile
{
    public static SoundSamples Read(ReadOnlySpan<byte> bytes, string file)
    {
        // The size in bytes 4 to 7 is not compared with the real length; the walk is bounded by
        // the bytes given.
        if (bytes.Length < 12 || !Is(bytes[..4], "RIFF") || !Is(bytes[8..12], "WAVE"))
            throw Error(file, "not a WAV file (it does not start with RIFF and WAVE)");

        Format? format = null;
        var offset = 12;
        // A chunk header takes 8 bytes, so up to 7 stray bytes at the end are ignored. A missing
        // last pad byte puts offset one past the end, which also just ends the loop.
        while (offset + 8 <= bytes.Length)
        {
            var id = Encoding.ASCII.GetString(bytes.Slice(offset, 4));
            var size = BinaryPrimitives.ReadUInt32LittleEndian(bytes.Slice(offset + 4, 4));
            var body = offset + 8;
            // Compared unsigned, before the casts to int below: a size of 0xFFFFFFFF would become
            // -1 there. The loop condition keeps body within the length, so the subtraction cannot
            // go negative.
            if (size > (uint)(bytes.Length - body))
                throw Error(file, $"the '{id}' chunk at byte {offset} runs past the end of the file (it claims {size} bytes, {bytes.Length - body} follow)");
            var content = bytes.Slice(body, (int)size);
            if (id == "fmt ") format = ReadFormat(content, file);
            else if (id == "data")
            {
                if (format is not { } known) throw Error(file, "the 'data' chunk comes before any 'fmt ' chunk");
                return Samples(content, known, file);
            }
            // A 5-byte body at 20 puts the next header at 20 + 5 + 1 = 26.
            offset = body + (int)size + (int)(size & 1);
        }
        throw Error(file, format is null ? "no 'fmt ' chunk" : "no 'data' chunk");
    }

    private readonly record struct Format(int Channels, int SampleRate, int BitsPerSample)
    {
        /// <summary>
        /// 16-bit stereo gives 2 * 16 / 8 = 4. ReadFormat admits only values that make this 1, 2 or
        /// 4, so Samples can divide by it.
        /// </summary>
        public int BlockAlign => Channels * BitsPerSample / 8;
    }

    private static Format ReadFormat(ReadOnlySpan<byte> chunk, string file)
    {
        // A longer chunk is accepted and its extra bytes are ignored.
        if (chunk.Length < 16) throw Error(file, $"the 'fmt ' chunk holds {chunk.Length} bytes; PCM needs 16");
        var tag = BinaryPrimitives.ReadUInt16LittleEndian(chunk);
        var channels = BinaryPrimitives.ReadUInt16LittleEndian(chunk[2..]);
        var rate = BinaryPrimitives.ReadUInt32LittleEndian(chunk[4..]);
        var blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(chunk[12..]);
        var bits = BinaryPrimitives.ReadUInt16LittleEndian(chunk[14..]);
        if (tag != 1) throw Error(file, $"format {tag} is not PCM; only 8- and 16-bit PCM (format 1) is read");
        if (channels is not (1 or 2)) throw Error(file, $"{channels} channels; only mono and stereo are read");
        if (bits is not (8 or 16)) throw Error(file, $"{bits}-bit samples; only 8- and 16-bit PCM is read");
        if (rate is < SoundSamples.MinSampleRate or > SoundSamples.MaxSampleRate)
            throw Error(file, $"a sample rate of {rate} Hz is outside {SoundSamples.MinSampleRate} to {SoundSamples.MaxSampleRate} Hz");
        var format = new Format(channels, (int)rate, bits);
        if (blockAlign != format.BlockAlign)
            throw Error(file, $"a block align of {blockAlign} bytes does not fit {channels} channel(s) of {bits} bits");
        return format;
    }

    private static SoundSamples Samples(ReadOnlySpan<byte> data, Format format, string file)
    {
        // An empty chunk passes and gives a sound of no frames.
        if (data.Length % format.BlockAlign != 0)
            throw Error(file, $"the 'data' chunk holds {data.Length} bytes, not a whole number of {format.BlockAlign}-byte frames");
        short[] samples;
        if (format.BitsPerSample == 8)
        {
            samples = new short[data.Length];
            // Centring before scaling maps 0 to -32768, 128 to 0 and 255 to 32512.
            for (var i = 0; i < data.Length; i++) samples[i] = (short)((data[i] - 128) << 8);
        }
        else
        {
            samples = new short[data.Length / 2];
            for (var i = 0; i < samples.Length; i++) samples[i] = BinaryPrimitives.ReadInt16LittleEndian(data[(2 * i)..]);
        }
        return new SoundSamples(samples, format.Channels, format.SampleRate);
    }

    private static bool Is(ReadOnlySpan<byte> bytes, string text) => Encoding.ASCII.GetString(bytes) == text;

    private static ContentException Error(string file, string message) => new(new ContentError(file, 1, 1, message));
}
