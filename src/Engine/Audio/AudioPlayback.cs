using Errata.Engine.Core;
using Errata.Engine.Diagnostics;

namespace Errata.Engine.Audio;

/// The world's sound. Every play (a <see cref="SoundSource"/>'s, or a one-shot) is a voice here,
/// timed by game time: a voice that does not loop plays from the moment it starts until its clip's
/// length of game time has passed, whether or not a device makes it heard, so headless runs and
/// tests see the same playing state as the window. A clip's samples are asked for only when a
/// device is to play them, so a recipe is rendered when it is first heard, and never in a silent run.
///
/// A voice's volume is its own volume × its source's volume (for plays through a source) × the
/// gain of its mixer group (see <see cref="MixerGroup.Gain"/>); no group means gain 1. Volumes,
/// groups and mixer parameters may change at any time: once per frame, in the routine pass, the
/// voices whose volume changed are told so, voices past their end are forgotten, and a source's
/// voice whose source took another clip is stopped.
///
/// The host gives the sound output with <see cref="UseDevice"/>. Without one the game is silent.
/// When the device throws (no sound hardware; at <see cref="IAudioDevice.Open"/> or any later
/// call) the log gets one warning, "no sound device (type: message): the game runs silent", and
/// the device is dropped; the voices go on being timed as before.
public sealed class AudioPlayback : IWorldFacility<AudioPlayback>, IDisposable
{
    /// Allowance for the rounding of summed frame times: a voice is over once game time is within
    /// this of its end.
    private const double EndTolerance = 1e-6;

    private struct Voice
    {
        public int Id;
        /// The source played through, or null for a one-shot of the facility.
        public SoundSource? Owner;
        /// True for a source's own play (the one its IsPlaying reports); false for one-shots.
        public bool IsSourcePlay;
        public AudioClip Clip;
        public float Volume;
        /// The group of a one-shot without a source.
        public MixerGroup? Output;
        public bool Loop;
        public double End;
        /// The device's number for this voice, 0 while not on a device.
        public int DeviceVoice;
        public float SentVolume;
    }

    private readonly FrameClock clock;
    private readonly List<Voice> voices = [];
    private IAudioDevice? device;
    private bool failureLogged;
    private int lastId;

    private AudioPlayback(FrameClock clock) => this.clock = clock;

    public static AudioPlayback Create(World world)
    {
        var playback = new AudioPlayback(world.Clock);
        world.RoutinePass += playback.Refresh;
        return playback;
    }

    /// True while no device makes the voices heard.
    public bool IsSilent => device is null;

    /// Voices playing now (one-shots included).
    public int PlayingCount
    {
        get
        {
            var count = 0;
            foreach (var voice in voices)
                if (!IsOver(voice)) count++;
            return count;
        }
    }

    /// Makes the voices heard through <paramref name="output"/> (the host's sound output). Voices
    /// already playing (a start scene's sounds, made before the window opened) start on it from
    /// their beginning, a little late; their timing stays as it was.
    public void UseDevice(IAudioDevice output)
    {
        device = output;
        OnDevice(static (d, _) => d.Open(), 0);
        for (var i = 0; i < voices.Count && device is not null; i++)
        {
            var voice = voices[i];
            if (IsOver(voice)) continue;
            voice.SentVolume = EffectiveVolume(voice);
            voice.DeviceVoice = StartOnDevice(voice.Clip, voice.SentVolume, voice.Loop);
            voices[i] = voice;
        }
    }

    /// The world has ended: every voice still sounding stops, on the device too, which the next
    /// world may use.
    public void Dispose()
    {
        foreach (var voice in voices)
            if (voice.DeviceVoice != 0) OnDevice(static (d, v) => d.Stop(v), voice.DeviceVoice);
        voices.Clear();
        device = null;
    }

    /// Plays <paramref name="clip"/> once at <paramref name="volume"/> through <paramref name="output"/>
    /// (or no group). Plays overlap: each one is a voice of its own, and none can be stopped.
    public void PlayOnce(AudioClip clip, float volume = 1f, MixerGroup? output = null) =>
        Start(clip, volume, loop: false, owner: null, isSourcePlay: false, output);

    /// Starts a voice and returns its id (never 0).
    internal int Start(AudioClip clip, float volume, bool loop, SoundSource? owner, bool isSourcePlay, MixerGroup? output = null)
    {
        var voice = new Voice
        {
            Id = ++lastId,
            Owner = owner,
            IsSourcePlay = isSourcePlay,
            Clip = clip,
            Volume = volume,
            Output = output,
            Loop = loop,
            End = clock.PreciseTime + clip.length,
        };
        voice.SentVolume = EffectiveVolume(voice);
        voice.DeviceVoice = StartOnDevice(clip, voice.SentVolume, loop);
        voices.Add(voice);
        return voice.Id;
    }

    /// Whether the voice <paramref name="id"/> of <paramref name="owner"/> still plays. A source's own
    /// play ends as soon as the source holds another clip.
    internal bool IsPlaying(int id, SoundSource owner)
    {
        var index = IndexOf(id, owner);
        return index >= 0 && !IsOver(voices[index]);
    }

    /// Stops the voice <paramref name="id"/> of <paramref name="owner"/>, if it still plays.
    internal void Stop(int id, SoundSource owner)
    {
        var index = IndexOf(id, owner);
        if (index < 0) return;
        var deviceVoice = voices[index].DeviceVoice;
        voices.RemoveAt(index);
        if (deviceVoice != 0) OnDevice(static (d, v) => d.Stop(v), deviceVoice);
    }

    private int IndexOf(int id, SoundSource owner)
    {
        if (id == 0) return -1;
        for (var i = 0; i < voices.Count; i++)
            if (voices[i].Id == id) return voices[i].Owner == owner ? i : -1;
        return -1;
    }

    private bool IsOver(in Voice voice) =>
        (!voice.Loop && clock.PreciseTime + EndTolerance >= voice.End)
        || (voice.IsSourcePlay && voice.Owner!.Clip != voice.Clip);

    private static float EffectiveVolume(in Voice voice)
    {
        var volume = voice.Volume;
        var group = voice.Output;
        if (voice.Owner is { } source)
        {
            volume *= source.Volume;
            group = source.Output;
        }
        if (group is not null) volume *= group.Gain;
        return MathF.Max(0f, volume);
    }

    /// Once a frame: forgets voices that are over (stopping on the device those that still sound
    /// there only because their source changed clip) and passes on volume changes. Allocates nothing.
    private void Refresh()
    {
        var kept = 0;
        for (var i = 0; i < voices.Count; i++)
        {
            var voice = voices[i];
            if (IsOver(voice))
            {
                if (voice.IsSourcePlay && voice.DeviceVoice != 0 && voice.Owner!.Clip != voice.Clip) OnDevice(static (d, v) => d.Stop(v), voice.DeviceVoice);
                continue;
            }
            var volume = EffectiveVolume(voice);
            if (volume != voice.SentVolume)
            {
                voice.SentVolume = volume;
                if (voice.DeviceVoice != 0) OnDevice(static (d, v) => d.SetVolume(v.Voice, v.Volume), (Voice: voice.DeviceVoice, Volume: volume));
                if (device is null) voice.DeviceVoice = 0;
            }
            voices[kept++] = voice;
        }
        voices.RemoveRange(kept, voices.Count - kept);
    }

    /// Only here, with a device to play them, are a clip's samples asked for. A sound without frames
    /// is timed like a silent clip; devices get only real sound.
    private int StartOnDevice(AudioClip clip, float volume, bool loop)
    {
        if (device is not { } output || clip.Samples is not { FrameCount: > 0 } samples) return 0;
        try
        {
            return output.Start(samples, volume, loop);
        }
        catch (Exception e)
        {
            Fail(e);
            return 0;
        }
    }

    /// Calls the device, if there is one; a throw drops it. Static lambdas keep this allocation-free.
    private void OnDevice<T>(Action<IAudioDevice, T> call, T state)
    {
        if (device is not { } output) return;
        try
        {
            call(output, state);
        }
        catch (Exception e)
        {
            Fail(e);
        }
    }

    private void Fail(Exception e)
    {
        device = null;
        for (var i = 0; i < voices.Count; i++)
        {
            var voice = voices[i];
            voice.DeviceVoice = 0;
            voices[i] = voice;
        }
        if (failureLogged) return;
        failureLogged = true;
        Log.Warning($"no sound device ({e.GetType().Name}: {e.Message}): the game runs silent");
    }
}
