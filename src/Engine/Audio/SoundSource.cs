using Errata.Engine.Core;

namespace Errata.Engine.Audio;

/// Plays a clip, through a mixer group, while its entity is in the world.
///   Play()      starts <see cref="Clip"/> from its beginning (a play already running stops first);
///               a source that is not live, or has no clip, plays nothing
///   Stop()      ends the play at once
///   IsPlaying   true from Play until the clip's length of game time has passed (for ever when
///               looping), Stop is called, the source takes another clip, or it stops being live
///   PlayOnce    an extra, overlapping play of any clip that IsPlaying does not count
/// When enabled with <see cref="PlayWhenEnabled"/> set, it plays. When disabled or destroyed it stops
/// its own play; one-shots run on. Volume, Output and the mixer's parameters apply to plays in
/// progress from the next routine pass; Loop applies from the next Play. See <see cref="AudioPlayback"/>.
public sealed class SoundSource : Component
{
    /// Giving a playing source another clip ends that play; the next Play plays the new clip.
    public AudioClip? Clip;

    /// Linear, 1 is the clip as made.
    public float Volume = 1f;

    public bool Loop;

    /// The mixer group that sets this source's loudness along with <see cref="Volume"/>, or none (gain 1).
    public MixerGroup? Output;

    public bool PlayWhenEnabled;

    private int voice;

    /// Seconds of the clip; 0 without one.
    public float ClipLength => Clip?.length ?? 0f;

    public bool IsPlaying => voice != 0 && World is { } world && world.Facility<AudioPlayback>().IsPlaying(voice, this);

    public void Play()
    {
        Stop();
        if (Clip is null || !IsLive) return;
        voice = World!.Facility<AudioPlayback>().Start(Clip, 1f, Loop, this, isSourcePlay: true);
    }

    public void Stop()
    {
        if (voice == 0) return;
        World?.Facility<AudioPlayback>().Stop(voice, this);
        voice = 0;
    }

    /// Plays <paramref name="clip"/> once at <paramref name="volume"/> × <see cref="Volume"/> through
    /// <see cref="Output"/>, beside whatever else this source plays. Nothing plays while the source is not live.
    public void PlayOnce(AudioClip clip, float volume = 1f)
    {
        if (!IsLive) return;
        World!.Facility<AudioPlayback>().Start(clip, volume, loop: false, this, isSourcePlay: false);
    }

    protected override void OnEnabled()
    {
        if (PlayWhenEnabled) Play();
    }

    protected override void OnDisabled() => Stop();
}
