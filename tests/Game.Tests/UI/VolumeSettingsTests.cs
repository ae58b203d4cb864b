/*
 * Checks SettingPanle at two levels. The conversions and the volume setters and getter are called
 * directly on a bare instance, without a scene or a frame. The slider tests build a whole panel
 * with Panel, which adds it to a rig but runs no frame, so a test can still prepare the log before
 * the first step connects the sliders. Each test makes its own Mixers, because the panel writes
 * into the mixer's parameters. Once connected, a slider change reaches the mixer at once, without
 * another step.
 */
using Errata.Engine.Audio;
using Errata.Engine.Core;
using Errata.Engine.Diagnostics;
using Errata.Engine.UI;

namespace Errata.Game.Tests.UI;

/// The volume settings: linear slider positions to mixer decibels and back, every listed group
/// written and only the first read, and the sliders "Music" and "SFX" connected on the first frame.
public sealed class VolumeSettingsTests
{
    /// Two mixers: one with a music group and an effects group, one with nothing exposed.
    public sealed class Mixers
    {
        /// <summary>
        /// Music and SFX start at different levels, so a check that read the wrong group would
        /// fail.
        /// </summary>
        public readonly SoundMixer Main = new()
        {
            Master = new MixerGroup("Master", 0, "", new MixerGroup("Music", -20f, "MusicVolume"), new MixerGroup("SFX", 0f, "SFXVolume")),
        };

        /// <summary>
        /// Voices names no parameter, so there is nothing on this mixer for a volume to be written
        /// to or read from.
        /// </summary>
        public readonly SoundMixer Plain = new() { Master = new MixerGroup("Master", 0, "", new MixerGroup("Voices")) };

        public MixerGroup Music => Main.FindGroup("Music")!;
        public MixerGroup Sfx => Main.FindGroup("SFX")!;
        public MixerGroup Voices => Plain.FindGroup("Voices")!;

        /// <summary>
        /// NaN equals none of the expected levels, so a missing parameter fails a check instead of
        /// passing for 0 dB.
        /// </summary>
        public float Decibels(string parameter) => Main.TryGetParameter(parameter, out var value) ? value : float.NaN;
    }

    /// <summary>
    /// The value is 20 × log10(linear): 0.5 gives -6.0206 and 0.0001 gives exactly the floor of
    /// -80. Zero and negative input have no logarithm and take the floor too.
    /// </summary>
    [Theory]
    [InlineData(0f, -80f)]
    [InlineData(-0.5f, -80f)]
    [InlineData(0.0001f, -80f)]
    [InlineData(0.5f, -6.0206f)]
    [InlineData(1f, 0f)]
    public void A_linear_volume_converts_to_decibels_with_silence_at_minus_80(float linear, float decibels) =>
        Assert.Equal(decibels, SettingPanle.ConvertToDecibel(linear), 1e-3f);

    /// <summary>
    /// The way back is 10^(decibels / 20), so -20 gives 10^-1 = 0.1.
    /// </summary>
    [Theory]
    [InlineData(-80f, 0f)]
    [InlineData(-95f, 0f)]
    [InlineData(-20f, 0.1f)]
    [InlineData(-6.0206f, 0.5f)]
    [InlineData(0f, 1f)]
    public void Decibels_read_back_as_a_linear_volume_with_minus_80_and_below_silent(float decibels, float linear) =>
        Assert.Equal(linear, SettingPanle.ConvertToLinear(decibels), 1e-4f);

    [Fact]
    public void Setting_a_volume_writes_every_listed_group_and_skips_empty_entries()
    {
        var mixers = new Mixers();
        // The list mixes a null entry, the same group twice and a group without a parameter; the
        // write has to get past each of them.
        var settings = new SettingPanle { musicMixer = [null, mixers.Music, mixers.Music, mixers.Voices], sfxMixer = [mixers.Sfx] };

        settings.SetMusicVolume(0.5f);
        settings.SetSFXVolume(0f);

        Assert.Equal(-6.0206f, mixers.Decibels("MusicVolume"), 1e-3f);
        Assert.Equal(-80f, mixers.Decibels("SFXVolume"));
        Assert.False(mixers.Plain.TryGetParameter("MusicVolume", out _));
        // The group's own level must stay as it was too, not just the parameter table.
        Assert.Equal(0f, mixers.Voices.Decibels);
    }

    /// <summary>
    /// The lists are built by functions so that each case gets fresh mixers. In the last two cases
    /// Music at -20 dB stands second, and the result is still 1, not 0.1: the search does not go on
    /// past the first entry.
    /// </summary>
    public static TheoryData<string, Func<Mixers, List<MixerGroup?>>, float> Reads => new()
    {
        { "the first group at -20 dB", m => [m.Music, m.Sfx], 0.1f },
        { "an empty list", _ => [], 1f },
        { "an empty first entry", m => [null, m.Music], 1f },
        { "a first mixer without the parameter", m => [m.Voices, m.Music], 1f },
    };

    [Theory]
    [MemberData(nameof(Reads))]
    public void Reading_a_volume_looks_at_the_first_group_only_and_is_full_without_one(string list, Func<Mixers, List<MixerGroup?>> groups, float volume)
    {
        var settings = new SettingPanle { musicMixer = groups(new Mixers()) };

        // The case name is compared along with the value so that a failure says which list was
        // read.
        Assert.Equal((list, volume), (list, MathF.Round(settings.GetMusicVolume(), 5)));
    }

    /// A settings panel with the sliders it names (both by default) and the component on its own entity.
    private static (UiRig Rig, SettingPanle Settings, Slider? Music, Slider? Sfx) Panel(Mixers mixers, bool withSfx = true, bool musicGroups = true)
    {
        var rig = new UiRig();
        var root = UiRig.Node("Settings");
        root.Add<CanvasGroup>();
        var panel = root.Add<BasePanel>();
        // The component finds its sliders by entity name, so the nodes take their names from its
        // own constants.
        var music = UiRig.Widget<Slider>(root, SettingPanle.MUSIC_SLIDER);
        var sfx = withSfx ? UiRig.Widget<Slider>(root, SettingPanle.SFX_SLIDER) : null;
        var settings = root.Add<SettingPanle>();
        settings.basePanel = panel;
        settings.musicMixer = musicGroups ? [mixers.Music] : [];
        settings.sfxMixer = [mixers.Sfx];
        // Added after the fields are set, since the first frame already uses them.
        rig.Add(root);
        return (rig, settings, music, sfx);
    }

    [Fact]
    public void On_the_first_frame_the_sliders_show_the_mixer_volumes_without_writing_them_and_then_drive_them()
    {
        var mixers = new Mixers();
        mixers.Main.SetParameter("SFXVolume", -80f);
        var (rig, _, music, sfx) = Panel(mixers);

        rig.Step();
        Assert.Equal((0.1f, 0f), (MathF.Round(music!.Value, 5), sfx!.Value));
        // Compared exactly, so even a write-back that only rounded the level would be noticed.
        Assert.Equal((-20f, -80f), (mixers.Decibels("MusicVolume"), mixers.Decibels("SFXVolume")));

        music.Value = 1f;
        sfx.Value = 0.5f;
        Assert.Equal(0f, mixers.Decibels("MusicVolume"), 1e-4f);
        Assert.Equal(-6.0206f, mixers.Decibels("SFXVolume"), 1e-3f);
    }

    /// Mixer volumes above full, which a slider (0 to 1) cannot show: the sliders take their first
    /// values before they are listened to, so starting the panel leaves the mixer as it was.
    [Theory]
    [InlineData(6f, 12f)]
    [InlineData(0.5f, 3f)]
    public void Starting_the_panel_leaves_volumes_the_sliders_cannot_show_untouched(float musicDecibels, float sfxDecibels)
    {
        var mixers = new Mixers();
        mixers.Main.SetParameter("MusicVolume", musicDecibels);
        mixers.Main.SetParameter("SFXVolume", sfxDecibels);
        var (rig, _, _, _) = Panel(mixers);

        rig.Step(2);

        Assert.Equal((musicDecibels, sfxDecibels), (mixers.Decibels("MusicVolume"), mixers.Decibels("SFXVolume")));
    }

    [Fact]
    public void A_missing_slider_is_reported_and_the_other_one_still_connected()
    {
        var mixers = new Mixers();
        var (rig, _, music, _) = Panel(mixers, withSfx: false);
        // Capture starts before the first step, because that is the frame that logs the warning.
        using var log = Log.Capture();

        rig.Step();
        music!.Value = 0f;

        Assert.Equal(["[Warning] 未找到名为 SFX 的Slider"], log.Lines);
        Assert.Equal(-80f, mixers.Decibels("MusicVolume"));
    }

    [Fact]
    public void With_no_music_groups_the_slider_starts_full_and_moving_it_changes_nothing()
    {
        var mixers = new Mixers();
        var (rig, _, music, _) = Panel(mixers, musicGroups: false);

        rig.Step();
        Assert.Equal(1f, music!.Value);
        // If this reached the music group it would read about -12.04 dB instead of -20.
        music.Value = 0.25f;

        Assert.Equal(-20f, mixers.Decibels("MusicVolume"));
        rig.Step();
        Assert.Equal(-20f, mixers.Decibels("MusicVolume"));
    }

    [Fact]
    public void Once_destroyed_it_no_longer_listens_to_the_sliders()
    {
        var mixers = new Mixers();
        var (rig, settings, music, sfx) = Panel(mixers);
        rig.Step();

        // Only the component is destroyed. The sliders live on and still change, and a listener
        // left behind would write -80 to both parameters.
        rig.World.DestroyNow(settings);
        music!.Value = 0f;
        sfx!.Value = 0f;

        Assert.Equal((-20f, 0f), (mixers.Decibels("MusicVolume"), mixers.Decibels("SFXVolume")));
    }
}
