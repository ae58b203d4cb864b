using Errata.Engine.Assets;

namespace Errata.Engine.Audio;

/// A sound clip: its samples and its <see cref="length"/> in seconds.
///   { sound: name }        the clip of content/sound/name.yaml (a recipe) or name.wav, read once
///   an asset file          `type: AudioClip` with `From: { sound: name }` plays that sound file's
///                          samples under the asset's own path
/// A recipe's clip knows its length from the recipe and renders its samples the first time they
/// are asked for (a sound device playing it), once. A clip made in code without samples is
/// silent; give it a <see cref="length"/> and it "plays" (is playing, silently) for that long.
public class AudioClip : DataAsset
{
    /// The sound file whose samples this clip plays, for a clip written as an asset file.
    /// It names a sound file's clip; the samples are not followed further than that one step.
    public AudioClip? From;

    private SoundSamples? own;
    private readonly SoundRecipe? recipe;
    private float silentLength;

    public AudioClip() { }

    public AudioClip(SoundSamples samples) => own = samples;

    public AudioClip(SoundRecipe recipe) => this.recipe = recipe;

    /// The samples played (a recipe's rendered now if not yet), or null for a silent clip.
    public SoundSamples? Samples => OwnSamples ?? From?.OwnSamples;

    private SoundSamples? OwnSamples => own ??= recipe is null ? null : Synthesizer.Render(recipe);

    /// The seconds of the sound played, without rendering a recipe; null for a silent clip.
    private float? SoundLength => OwnLength ?? From?.OwnLength;

    private float? OwnLength => own?.Length ?? (recipe is null ? null : (float)Synthesizer.FrameCount(recipe) / Synthesizer.SampleRate);

    /// Length in seconds: that of the sound, or the length given to a silent clip.
    /// Only a clip without a sound takes a length.
    public float length
    {
        get => SoundLength ?? silentLength;
        set
        {
            if (SoundLength is not null) throw new InvalidOperationException($"clip '{Name}' has samples; its length is theirs");
            silentLength = value;
        }
    }
}
