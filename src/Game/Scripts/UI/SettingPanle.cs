using Errata.Engine.Audio;
using Errata.Engine.Core;

namespace Errata.Game;

/// Connects the settings panel's volume sliders "Music" and "SFX" to the mixers. A slider position
/// is a linear volume (1 full, 0 silent); each group of the list gets it in decibels through its
/// mixer's exposed parameter ("MusicVolume" or "SFXVolume"). On its first frame each slider found
/// is set to the volume the mixer holds and only then listened to, so that first value writes
/// nothing; when destroyed it stops listening. Nothing is stored: volumes last for the run.
public sealed class SettingPanle : Component
{
    public const string MUSIC_SLIDER = "Music";
    public const string SFX_SLIDER = "SFX";
    public const string MUSIC_PARAMETER = "MusicVolume";
    public const string SFX_PARAMETER = "SFXVolume";

    public BasePanel? basePanel;
    public List<MixerGroup?> musicMixer = [];
    public List<MixerGroup?> sfxMixer = [];

    protected override void OnFirstFrame()
    {
        if (!basePanel.IsAlive()) return;
        if (basePanel.GetSlider(MUSIC_SLIDER) is { } music)
        {
            music.Value = GetMusicVolume();
            music.OnValueChanged.AddListener(OnMusicVolumeChanged);
        }
        if (basePanel.GetSlider(SFX_SLIDER) is { } sfx)
        {
            sfx.Value = GetSFXVolume();
            sfx.OnValueChanged.AddListener(OnSFXVolumeChanged);
        }
    }

    protected override void OnDestroyed()
    {
        if (!basePanel.IsAlive()) return;
        basePanel.GetSlider(MUSIC_SLIDER)?.OnValueChanged.RemoveListener(OnMusicVolumeChanged);
        basePanel.GetSlider(SFX_SLIDER)?.OnValueChanged.RemoveListener(OnSFXVolumeChanged);
    }

    public float GetMusicVolume() => ReadVolume(musicMixer, MUSIC_PARAMETER);

    public float GetSFXVolume() => ReadVolume(sfxMixer, SFX_PARAMETER);

    public void SetMusicVolume(float volume) => WriteVolume(musicMixer, MUSIC_PARAMETER, volume);

    public void SetSFXVolume(float volume) => WriteVolume(sfxMixer, SFX_PARAMETER, volume);

    public void OnMusicVolumeChanged(float volume) => SetMusicVolume(volume);

    public void OnSFXVolumeChanged(float volume) => SetSFXVolume(volume);

    /// −80 dB (silence) for 0 or less, else 20 × log10(<paramref name="linear"/>).
    public static float ConvertToDecibel(float linear) => linear <= 0f ? Decibels.Silence : 20f * MathF.Log10(linear);

    /// 0 for −80 dB or less, else 10^(<paramref name="dB"/> / 20).
    public static float ConvertToLinear(float dB) => Decibels.ToGain(dB);

    private static void WriteVolume(List<MixerGroup?> groups, string parameter, float volume)
    {
        var decibels = ConvertToDecibel(volume);
        foreach (var group in groups) group?.Mixer?.SetParameter(parameter, decibels);
    }

    /// Only the first group is read; without one, or without the parameter, the volume is full.
    private static float ReadVolume(List<MixerGroup?> groups, string parameter) =>
        groups is [{ Mixer: { } mixer }, ..] && mixer.TryGetParameter(parameter, out var decibels)
            ? ConvertToLinear(decibels)
            : 1f;
}
