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
    [InlineData("music_loop", 4f)]            // exactly two bars, so the loop keeps time
    public void Each_sound_has_its_length_and_is_loud_but_unclipped(string name, float seconds)
    {
        var samples = library.LoadSound(name)!.Samples!;

        Assert.Equal((int)MathF.Round(seconds * Synthesizer.SampleRate), samples.FrameCount);
        Assert.InRange(samples.Samples.Max(s => Math.Abs((int)s)) / (float)short.MaxValue, 0.1f, 0.99f);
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
