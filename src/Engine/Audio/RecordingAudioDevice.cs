namespace Errata.Engine.Audio;

/// A sound device for tests: it plays nothing and records every call. A voice counts as playing
/// from its start until it is stopped (this device has no clock; the engine's own account of
/// playing time does not depend on it). <see cref="FailWith"/> makes every call throw, as a
/// machine without sound hardware does.
public sealed class RecordingAudioDevice : IAudioDevice
{
    /// One started voice; <see cref="Volume"/> follows later volume changes.
    public sealed class Voice(int number, SoundSamples sound, float volume, bool loop)
    {
        public int Number { get; } = number;
        public SoundSamples Sound { get; } = sound;
        public bool Loop { get; } = loop;
        public float StartVolume { get; } = volume;
        public float Volume { get; internal set; } = volume;
        public bool Stopped { get; internal set; }
    }

    private readonly List<Voice> started = [];

    /// Thrown by every call when set.
    public Exception? FailWith { get; set; }

    public bool IsOpen { get; private set; }

    /// Every voice started, in order.
    public IReadOnlyList<Voice> Started => started;

    /// The voices not stopped.
    public IEnumerable<Voice> Playing => started.Where(v => !v.Stopped);

    public void Open()
    {
        ThrowIfFailing();
        IsOpen = true;
    }

    public int Start(SoundSamples sound, float volume, bool loop)
    {
        ThrowIfFailing();
        if (!IsOpen) throw new InvalidOperationException("the device was not opened");
        started.Add(new Voice(started.Count + 1, sound, volume, loop));
        return started.Count;
    }

    public void SetVolume(int voice, float volume)
    {
        ThrowIfFailing();
        if (Find(voice) is { } found) found.Volume = volume;
    }

    public void Stop(int voice)
    {
        ThrowIfFailing();
        if (Find(voice) is { } found) found.Stopped = true;
    }

    public bool IsPlaying(int voice)
    {
        ThrowIfFailing();
        return Find(voice) is { Stopped: false };
    }

    private Voice? Find(int voice) => voice >= 1 && voice <= started.Count ? started[voice - 1] : null;

    private void ThrowIfFailing()
    {
        if (FailWith is not null) throw FailWith;
    }
}
