namespace Errata.Engine.Audio;

/// A sound as 16-bit PCM: interleaved samples (left, right, left, ... for stereo), the channel
/// count and the rate in frames per second. Immutable once made; shared by every clip that plays it.
public sealed class SoundSamples
{
    /// Rates the hosts can play.
    public const int MinSampleRate = 8000, MaxSampleRate = 48000;

    public SoundSamples(short[] samples, int channels, int sampleRate)
    {
        if (channels is not (1 or 2)) throw new ArgumentOutOfRangeException(nameof(channels), channels, "a sound has 1 or 2 channels");
        if (sampleRate is < MinSampleRate or > MaxSampleRate)
            throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, $"a sound plays at {MinSampleRate} to {MaxSampleRate} frames per second");
        if (samples.Length % channels != 0)
            throw new ArgumentException($"{samples.Length} samples do not make whole frames of {channels} channels", nameof(samples));
        Samples = samples;
        Channels = channels;
        SampleRate = sampleRate;
    }

    public short[] Samples { get; }

    public int Channels { get; }

    public int SampleRate { get; }

    /// Samples per channel.
    public int FrameCount => Samples.Length / Channels;

    /// Seconds.
    public float Length => (float)FrameCount / SampleRate;

    /// The host's playable copy of the samples, made on first play and kept with the sound.
    public object? DeviceSound { get; set; }
}
