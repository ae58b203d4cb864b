using Errata.Engine.Assets;

namespace Errata.Engine.Audio;

/// A sound clip: its samples and its <see cref="length"/> in seconds.
///   { sound: name }        the clip of content/sound/name.yaml (a recipe) or name.wav, read once
///   an asset file          `type: AudioClip` with `From: { sound: name }` plays that sound file's
///                          samples under the asset's own path
/// A clip made in code without samples is silent; give it a <see cref="length"/> and it "plays"
/// (is playing, silently) for that long.
public class AudioClip : DataAsset
{
    /// The sound file whose samples this clip plays, for a clip written as an asset file.
    /// It names a sound file's clip; the samples are not followed further than that one step.
    public AudioClip? From;

    private readonly SoundSamples? own;
    private float silentLength;

    public AudioClip() { }

    public AudioClip(SoundSamples samples) => own = samples;

    /// The samples played, or null for a silent clip.
    public SoundSamples? Samples => own ?? From?.own;

    /// Length in seconds: that of the samples, or the length given to a silent clip.
    /// Only a clip without samples takes a length.
    public float length
    {
        get => Samples?.Length ?? silentLength;
        set
        {
            if (Samples is not null) throw new InvalidOperationException($"clip '{Name}' has samples; its length is theirs");
            silentLength = value;
        }
    }
}
