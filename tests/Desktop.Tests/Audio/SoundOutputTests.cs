using System.Buffers.Binary;
using System.Diagnostics;
using System.Text;

namespace Errata.Desktop.Tests.Audio;

/// Runs only with ERRATA_SOUND_CHECK=1: the game, in a window on SDL's offscreen driver, plays a
/// 880 Hz tone through OpenAL, whose wave writer (drivers=wave) records everything played to a
/// file; the file must hold that tone for its length. It takes about a second of real time, as
/// sound plays in real time.
public sealed class SoundOutputTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "errata-sound-" + Guid.NewGuid().ToString("N"));

    public sealed class SoundCheckFactAttribute : FactAttribute
    {
        public SoundCheckFactAttribute()
        {
            if (Environment.GetEnvironmentVariable("ERRATA_SOUND_CHECK") != "1")
                Skip = "set ERRATA_SOUND_CHECK=1 to check real sound output through OpenAL's wave writer";
        }
    }

    [SoundCheckFact]
    public void A_clip_played_in_the_game_reaches_the_sound_output()
    {
        Write("content/sound/tone.yaml", "wave: square\nvolume: 0.5\nenvelope: { attack: 0, decay: 0, sustain: 1, release: 0 }\nnotes: [880 0.3]\n");
        Write("content/scenes/Check.yaml",
            "entities:\n  - name: Tone\n    components:\n      - type: SoundSource\n        Clip: { sound: tone }\n        PlayWhenEnabled: true\n");
        var recording = Path.Combine(folder, "out.wav");
        Write("alsoft.conf", $"[general]\ndrivers=wave\n[wave]\nfile={recording}\n");

        var start = new ProcessStartInfo(Path.Combine(AppContext.BaseDirectory, "errata"))
        {
            ArgumentList = { "--content", Path.Combine(folder, "content"), "--scene", "Check", "--frames", "60",
                "--data-dir", Path.Combine(folder, "data"), "--config-dir", Path.Combine(folder, "config") },
            Environment = { ["ALSOFT_CONF"] = Path.Combine(folder, "alsoft.conf"), ["SDL_VIDEODRIVER"] = "offscreen" },
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        using (var game = Process.Start(start)!)
        {
            var errors = game.StandardError.ReadToEndAsync();
            game.StandardOutput.ReadToEnd();
            Assert.True(game.WaitForExit(60_000), "the game did not finish");
            Assert.Equal(0, game.ExitCode);
            Assert.DoesNotContain("no sound device", errors.Result);
        }

        // The tone lasts from its first sound to its last swing up through zero (OpenAL holds the
        // last value a little while after a sound ends before it lets go, so that tail is not the tone).
        var (rate, left) = ReadFloatWave(File.ReadAllBytes(recording));
        var first = Array.FindIndex(left, x => MathF.Abs(x) > 0.01f);
        Assert.True(first >= 0, "the recording is silent");
        int rises = 0, lastRise = first;
        for (var i = first + 1; i + 1 < left.Length; i++)
            if (left[i - 1] < 0 && left[i] >= 0 && left[i + 1] > 0.1f) (rises, lastRise) = (rises + 1, i);
        var seconds = (lastRise - first) / (float)rate;

        Assert.InRange(seconds, 0.29f, 0.305f);
        Assert.InRange(rises / seconds, 870f, 890f);
    }

    /// The first channel of OpenAL's recording: 32-bit float samples.
    private static (int Rate, float[] Left) ReadFloatWave(byte[] bytes)
    {
        Assert.Equal("RIFF", Encoding.ASCII.GetString(bytes, 0, 4));
        int channels = 0, rate = 0, offset = 12;
        while (offset + 8 <= bytes.Length)
        {
            var id = Encoding.ASCII.GetString(bytes, offset, 4);
            var size = (int)BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(offset + 4));
            var body = bytes.AsSpan(offset + 8, Math.Min(size, bytes.Length - offset - 8));
            if (id == "fmt ")
            {
                channels = BinaryPrimitives.ReadUInt16LittleEndian(body[2..]);
                rate = (int)BinaryPrimitives.ReadUInt32LittleEndian(body[4..]);
                Assert.Equal(32, BinaryPrimitives.ReadUInt16LittleEndian(body[14..]));
            }
            else if (id == "data")
            {
                var frames = body.Length / 4 / channels;
                var left = new float[frames];
                for (var i = 0; i < frames; i++) left[i] = BinaryPrimitives.ReadSingleLittleEndian(body[(4 * i * channels)..]);
                return (rate, left);
            }
            offset += 8 + size + (size & 1);
        }
        throw new InvalidDataException("the recording has no data chunk");
    }

    private void Write(string relative, string text)
    {
        var path = Path.Combine(folder, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temporary folder is harmless.
        }
    }
}
