using Errata.Engine.Audio;
using Errata.Engine.Content;

namespace Errata.Engine.Tests.Audio;

/// The game's own sounds and mixer: lengths the game relies on, no clipping, the exposed volumes.
public class ShippedSoundTests
{
    private static readonly ContentLibrary library = new(FindContentRoot(), AudioContent.Registry());

    [Theory]
    [InlineData("bug_found", 0.35f)]          // the bug command waits this long
    [InlineData("bug_undone", 0.3f)]
    [InlineData("footstep_grass", 0.35f)]     // looped: one step every 0.35 s
    [InlineData("footstep_stone", 0.35f)]
    [InlineData("jump", 0.19f)]
    [InlineData("lever", 0.145f)]
    [InlineData("music_title", 12.8f)]        // the loops: whole bars, so each keeps time
    [InlineData("music_new_game", 12f)]
    [InlineData("music_meadow", 18f)]
    [InlineData("music_workshop", 12.8f)]
    [InlineData("music_cavern", 16f)]
    [InlineData("music_mirror_hall", 14.4f)]
    [InlineData("music_core", 16f)]
    public void Each_sound_has_its_length_and_is_loud_but_unclipped(string name, float seconds)
    {
        var samples = library.LoadSound(name)!.Samples!;

        Assert.Equal((int)MathF.Round(seconds * Synthesizer.SampleRate), samples.FrameCount);
        Assert.InRange(samples.Samples.Max(s => Math.Abs((int)s)) / (float)short.MaxValue, 0.1f, 0.99f);
    }

    public static TheoryData<string> Loops => ["music_title", "music_new_game", "music_meadow", "music_workshop", "music_cavern", "music_mirror_hall", "music_core"];

    [Theory]
    [MemberData(nameof(Loops))]
    public void A_loop_joins_its_end_to_its_start_without_a_click(string name)
    {
        var samples = library.LoadSound(name)!.Samples!.Samples;
        var steps = new int[samples.Length - 1];
        for (var i = 1; i < samples.Length; i++) steps[i - 1] = Math.Abs(samples[i] - samples[i - 1]);
        Array.Sort(steps);

        // The step from the last sample back to the first is as small as most steps inside the loop.
        Assert.InRange(Math.Abs(samples[0] - samples[^1]), 0, steps[steps.Length * 99 / 100]);
    }

    [Theory]
    [MemberData(nameof(Loops))]
    public void A_loop_plays_under_the_sounds_the_player_listens_for(string name)
    {
        var cues = new[] { "jump", "bug_found", "lever", "saved", "skill_use" }.Select(Loudness);
        var loudness = Loudness(name);

        // A few decibels under the quietest of them, and the title's quieter than any level's.
        Assert.InRange(loudness, -32f, cues.Min() - 3f);
        if (name != "music_title") Assert.True(Loudness("music_title") < loudness - 3f, $"{name} at {loudness:0.0} dB");
    }

    /// The root mean square of a sound, in decibels of full scale.
    private static float Loudness(string name)
    {
        var samples = library.LoadSound(name)!.Samples!.Samples;
        var power = samples.Average(s => (double)s * s) / ((double)short.MaxValue * short.MaxValue);
        return Decibels.FromGain((float)Math.Sqrt(power));
    }

    [Theory]
    [InlineData("audio/Bug", "bug_found")]
    [InlineData("audio/UndoBug", "bug_undone")]
    public void The_bug_clips_play_their_recipes(string asset, string sound)
    {
        var clip = library.LoadAsset<AudioClip>(asset)!;

        Assert.Same(library.LoadSound(sound)!.Samples, clip.Samples);
    }

    [Fact]
    public void The_mixer_exposes_the_music_and_effect_volumes()
    {
        var mixer = library.LoadAsset<SoundMixer>("audio/Mixer")!;

        Assert.Equal([("Master", ""), ("Music", "MusicVolume"), ("SFX", "SFXVolume")], mixer.Groups.Select(g => (g.Name, g.ExposedAs)));
        Assert.True(mixer.TryGetParameter("MusicVolume", out var music));
        Assert.True(mixer.TryGetParameter("SFXVolume", out var effects));
        Assert.Equal((0f, 0f), (music, effects));
    }

    private static string FindContentRoot()
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
            if (File.Exists(Path.Combine(folder.FullName, "content", "assets", "audio", "Mixer.yaml"))) return Path.Combine(folder.FullName, "content");
        throw new DirectoryNotFoundException("the shipped content folder was not found above " + AppContext.BaseDirectory);
    }
}
