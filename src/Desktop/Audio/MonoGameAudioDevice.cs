using System.Runtime.ExceptionServices;
using Errata.Engine.Audio;
using Microsoft.Xna.Framework.Audio;

namespace Errata.Desktop.Audio;

/// The sound output of the window: each voice is a MonoGame SoundEffectInstance of the sound's
/// SoundEffect, made from its 16-bit samples on first play and kept in the sound's device slot.
/// Volumes above 1 play at full volume. Instances that have finished are disposed at the next
/// start. When the platform refuses another instance the voice is dropped (it stays unheard);
/// everything else that fails is thrown to the engine, which then runs silent.
internal sealed class MonoGameAudioDevice : IAudioDevice, IDisposable
{
    private readonly Dictionary<int, SoundEffectInstance> voices = [];
    private readonly List<SoundEffect> effects = [];
    private readonly List<int> finished = [];
    private int lastVoice;

    /// A tiny silent sound: without sound hardware the first SoundEffect throws.
    public void Open()
    {
        AlsaMessages.Redirect();
        try
        {
            using var probe = new SoundEffect(new byte[4], 22050, AudioChannels.Mono);
        }
        catch (TypeInitializationException e) when (e.InnerException is { } inner)
        {
            ExceptionDispatchInfo.Throw(inner);
        }
    }

    public int Start(SoundSamples sound, float volume, bool loop)
    {
        DisposeFinished();
        var instance = EffectOf(sound).CreateInstance();
        instance.IsLooped = loop;
        instance.Volume = Math.Clamp(volume, 0f, 1f);
        try
        {
            instance.Play();
        }
        catch (InstancePlayLimitException)
        {
            instance.Dispose();
            return ++lastVoice;
        }
        voices[++lastVoice] = instance;
        return lastVoice;
    }

    public void SetVolume(int voice, float volume)
    {
        if (voices.TryGetValue(voice, out var instance)) instance.Volume = Math.Clamp(volume, 0f, 1f);
    }

    public void Stop(int voice)
    {
        if (!voices.Remove(voice, out var instance)) return;
        instance.Stop();
        instance.Dispose();
    }

    public bool IsPlaying(int voice) => voices.TryGetValue(voice, out var instance) && instance.State == SoundState.Playing;

    public void Dispose()
    {
        foreach (var instance in voices.Values) instance.Dispose();
        voices.Clear();
        foreach (var effect in effects) effect.Dispose();
        effects.Clear();
    }

    private SoundEffect EffectOf(SoundSamples sound)
    {
        if (sound.DeviceSound is SoundEffect { IsDisposed: false } made) return made;
        var effect = new SoundEffect(PcmBytes(sound.Samples), sound.SampleRate, sound.Channels == 2 ? AudioChannels.Stereo : AudioChannels.Mono);
        sound.DeviceSound = effect;
        effects.Add(effect);
        return effect;
    }

    /// 16-bit little-endian PCM, as SoundEffect takes it.
    internal static byte[] PcmBytes(short[] samples)
    {
        var bytes = new byte[samples.Length * 2];
        for (var i = 0; i < samples.Length; i++)
        {
            bytes[2 * i] = (byte)samples[i];
            bytes[2 * i + 1] = (byte)(samples[i] >> 8);
        }
        return bytes;
    }

    private void DisposeFinished()
    {
        foreach (var (voice, instance) in voices)
            if (instance.State == SoundState.Stopped) finished.Add(voice);
        foreach (var voice in finished)
        {
            voices.Remove(voice, out var instance);
            instance!.Dispose();
        }
        finished.Clear();
    }
}
