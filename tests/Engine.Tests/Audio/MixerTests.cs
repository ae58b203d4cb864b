/*
 * Checks the conversion between decibels and gain, then a small mixer tree built anew by Mixer()
 * for each test. Changes go in through exposed parameter names and are read back as a group's own
 * decibels, or as its gain, which multiplies in the gains of its parents.
 */
using Errata.Engine.Audio;

namespace Errata.Engine.Tests.Audio;

/// Decibels and gain, and a mixer's exposed parameters and group gains.
public class MixerTests
{
    /// <summary>
    /// The tolerance is a fraction of the expected gain: -79.9 dB must match to about 1e-8, and the
    /// silent rows must give exactly 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-6.0206f, 0.5f)]
    [InlineData(-20f, 0.1f)]
    [InlineData(-79.9f, 0.000101158f)]
    [InlineData(-80f, 0f)]          // the floor is silence
    [InlineData(-120f, 0f)]
    [InlineData(6.0206f, 2f)]       // not clamped: a device plays above 1 at full volume
    public void Decibels_become_gain(float decibels, float gain) => Assert.Equal(gain, Decibels.ToGain(decibels), gain * 1e-4f);

    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0.5f, -6.0206f)]
    [InlineData(0.1f, -20f)]
    [InlineData(2f, 6.0206f)]
    [InlineData(0f, -80f)]
    [InlineData(-1f, -80f)]
    [InlineData(0.00001f, -80f)]    // -100 dB is below the floor
    public void Gain_becomes_decibels(float gain, float decibels) => Assert.Equal(decibels, Decibels.FromGain(gain), 0.001f);

    private static SoundMixer Mixer() => new()
    {
        Master = new MixerGroup("Master", 0, "MasterVolume",
            new MixerGroup("Music", 0, "MusicVolume"),
            new MixerGroup("SFX", 0, "SFXVolume", new MixerGroup("Steps", -6.0206f))),
    };

    [Theory]
    [InlineData("MusicVolume", -20f, -20f)]
    [InlineData("SFXVolume", 0f, 0f)]
    [InlineData("SFXVolume", -200f, -80f)]  // clamped to the floor
    [InlineData("SFXVolume", 30f, 20f)]     // and to +20 dB
    public void An_exposed_parameter_sets_its_group_and_reads_back(string parameter, float set, float read)
    {
        var mixer = Mixer();

        Assert.True(mixer.SetParameter(parameter, set));
        Assert.True(mixer.TryGetParameter(parameter, out var decibels));
        Assert.Equal(read, decibels);
        // Taking "Volume" off the parameter leaves the group's name: MusicVolume sets Music.
        Assert.Equal(read, mixer.FindGroup(parameter.Replace("Volume", ""))!.Decibels);
    }

    [Fact]
    public void An_unknown_parameter_changes_nothing_and_reads_as_missing()
    {
        var mixer = Mixer();

        Assert.False(mixer.SetParameter("VoiceVolume", -10));
        Assert.False(mixer.TryGetParameter("VoiceVolume", out _));
        // Steps is left out because it starts at -6.0206 dB, not 0.
        Assert.All(mixer.Groups.Where(g => g.Name != "Steps"), g => Assert.Equal(0f, g.Decibels));
    }

    /// <summary>
    /// Steps keeps its own -6.0206 dB (gain 0.5) in each row. With SFX at -20 dB (0.1) and the
    /// master at -6.0206 dB (0.5) its gain is 0.5 * 0.1 * 0.5 = 0.025.
    /// </summary>
    [Theory]
    [InlineData("Steps", 0f, 0f, 0.5f)]
    [InlineData("Steps", -20f, 0f, 0.05f)]
    [InlineData("Steps", -20f, -6.0206f, 0.025f)]
    [InlineData("SFX", -80f, 0f, 0f)]
    [InlineData("Music", -80f, 0f, 1f)]       // a sibling is not affected
    [InlineData("Music", 0f, -80f, 0f)]       // the master silences everything
    public void A_groups_gain_is_its_own_on_top_of_its_parents(string group, float sfx, float master, float gain)
    {
        var mixer = Mixer();
        mixer.SetParameter("SFXVolume", sfx);
        mixer.SetParameter("MasterVolume", master);

        Assert.Equal(gain, mixer.FindGroup(group)!.Gain, 0.0001f);
    }

    [Fact]
    public void Groups_are_listed_master_first_then_depth_first_and_know_their_mixer()
    {
        var mixer = Mixer();

        // Steps comes last because it is a child of SFX; the error that lists a mixer's groups
        // names them in this order too.
        Assert.Equal(["Master", "Music", "SFX", "Steps"], mixer.Groups.Select(g => g.Name));
        Assert.All(mixer.Groups, g => Assert.Same(mixer, g.Mixer));
        Assert.Null(mixer.Master.Parent);
    }
}
