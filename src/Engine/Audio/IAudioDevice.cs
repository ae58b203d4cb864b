namespace Errata.Engine.Audio;

/// Where sound is heard: the host's sound output. The engine starts a voice for each play and
/// keeps its own account of what is playing by game time; the device only makes it audible.
/// Any call may throw when there is no sound hardware: the engine then stops using the device.
/// Volumes are linear factors from 0 up (1 is full volume; a device plays louder ones at full).
public interface IAudioDevice
{
    /// Gets the device ready, before any other call; throws when there is no sound output.
    void Open();

    /// Starts playing <paramref name="sound"/> from its beginning and returns the voice's number,
    /// unique among this device's voices.
    int Start(SoundSamples sound, float volume, bool loop);

    void SetVolume(int voice, float volume);

    /// Stops the voice at once; a voice that has ended or is unknown is ignored.
    void Stop(int voice);

    /// Whether the voice is still sounding (a looped voice until it is stopped).
    bool IsPlaying(int voice);
}
