/*
 * Covers how fields in scenes and assets are turned into sounds and mixer groups, and how
 * references that cannot be resolved are reported. The tests write a small content folder, then
 * either load a scene and compare object identity, or run CheckAll and compare the error texts.
 * Identity matters because a group shared with its mixer is what lets a later volume change reach
 * the components that use it.
 */
using Errata.Engine.Audio;
using Errata.Engine.Core;
using Errata.Engine.Scenes;
using Errata.Engine.Tests.Content;

namespace Errata.Engine.Tests.Audio;

/// Content names sounds with { sound: name } and mixer groups with { mixer: path, group: name }.
public class SoundContentTests
{
    private const string Case = "scenes/Case.yaml";

    /// <summary>
    /// This base content must be free of errors, as the tests that call CheckAll compare the full
    /// list of errors. The caller owns the folder and disposes it.
    /// </summary>
    private static ContentFolder Content() => new ContentFolder()
        .Write("sound/beep.yaml", AudioContent.Beep)
        .Write("assets/audio/Mixer.yaml", AudioContent.Mixer)
        .Write("assets/audio/Beep.yaml", "type: AudioClip\nFrom: { sound: beep }\n")
        .Write("assets/channels/Lever.yaml", "type: Channel\n");

    /// A scene whose one entity has a SoundUser with the given field lines (field keys at line 5, column 9).
    private static string UserScene(string fields) =>
        "entities:\n  - name: A\n    components:\n      - type: SoundUser\n" +
        string.Join("", fields.Split('\n').Select(line => "        " + line + "\n"));

    [Fact]
    public void Fields_naming_a_sound_or_a_group_get_the_shared_clip_and_the_mixers_own_group()
    {
        using var content = Content().Write("scenes/Case.yaml", """
            entities:
              - name: A
                components:
                  - type: SoundUser
                    clip: { sound: beep }
                    other: { asset: audio/Beep }
                    output: { mixer: audio/Mixer, group: Steps }
                    groups: [{ mixer: audio/Mixer, group: Music }, { mixer: audio/Mixer }]
                  - type: SoundSource
                    Clip: { sound: beep }
                    Output: { mixer: audio/Mixer, group: SFX }
            """);
        var library = content.AudioLibrary();
        var world = new World();

        var entity = library.LoadScene(world, "Case")!.Roots[0];
        var user = entity.Get<SoundUser>()!;
        var mixer = library.LoadAsset<SoundMixer>("audio/Mixer")!;

        // Naming a sound directly gives the library's one clip for it, so both components hold the
        // same object.
        Assert.Same(library.LoadSound("beep"), user.clip);
        Assert.Same(user.clip, entity.Get<SoundSource>()!.Clip);
        Assert.Equal(0.25f, user.clip!.length);
        // The asset is a clip of its own, with its own path, but its From key makes it share the
        // samples of the sound it names.
        Assert.Equal("audio/Beep", user.other!.AssetPath);
        Assert.Same(user.clip.Samples, user.other.Samples);
        Assert.Equal(0.25f, user.other.length);
        Assert.Same(mixer.FindGroup("Steps"), user.output);
        Assert.Equal(["Master", "SFX"], [user.output!.Parent!.Parent!.Name, user.output.Parent.Name]);
        // A reference without a group key stands for the mixer's master group.
        Assert.Equal([mixer.FindGroup("Music")!, mixer.Master], user.groups);
        Assert.Same(mixer.FindGroup("SFX"), entity.Get<SoundSource>()!.Output);
    }

    [Fact]
    public void A_recipe_clip_is_as_long_as_the_samples_it_renders_once()
    {
        var clip = new AudioClip(SynthesizerTests.Recipe("wave: sine\nloop: 0.3\nnotes: [A4 0.5]\n"));

        // The length is asked for before the samples, so it has to be right without the test
        // having rendered the clip first. It is the loop's 0.3 s, not the note's 0.5 s.
        var length = clip.length;

        Assert.Equal(0.3f, length, 0.0001f);
        Assert.Equal(clip.Samples!.Length, length);
        Assert.Same(clip.Samples, clip.Samples);
    }

    [Fact]
    public void A_copied_source_sends_to_the_same_group_so_mixer_changes_reach_it()
    {
        var mixer = new SoundMixer { Master = new MixerGroup("Master", 0, "", new MixerGroup("SFX", 0, "SFXVolume")) };
        var original = new Entity("Sound");
        original.Add<SoundSource>().Output = mixer.FindGroup("SFX");

        var copy = EntityCopier.Copy(original).Get<SoundSource>()!;
        // The volume changes after the copy is made. Had the copy received its own group, that
        // group would stay at gain 1; the shared one goes to 0.1.
        mixer.SetParameter("SFXVolume", -20);

        Assert.Same(mixer.FindGroup("SFX"), copy.Output);
        Assert.Equal(0.1f, copy.Output!.Gain, 0.0001f);
    }

    /// <summary>
    /// Holds a sound file to add, a scene and its one expected error. Columns count from the
    /// field's key at column 9: in "clip: { sound: nope }" the brace stands at 15 and the name at
    /// 24. A wrong shape is reported at the field's value, and a name that cannot be used at that
    /// name, even when it exists but has the wrong type, such as a sound for a Sprite field.
    /// </summary>
    public static TheoryData<string, string, string> Cases => new()
    {
        { "sound/other.yaml", UserScene("clip: { sound: nope }"), $"{Case}:5:24: missing sound 'nope' (no file sound/nope.yaml or sound/nope.wav)" },
        { "sound/other.yaml", UserScene("clip: { sound: ../beep }"), $"{Case}:5:24: sound path '../beep' is not a path inside the content folder" },
        { "sound/other.yaml", UserScene("clip: beep"), $"{Case}:5:15: field 'clip' expects {{ sound: name }} or {{ asset: path }}, got 'beep'" },
        { "sound/other.yaml", UserScene("picture: { sound: beep }"), $"{Case}:5:27: sound 'beep' is a AudioClip, field 'picture' needs a Sprite" },
        { "sound/other.yaml", UserScene("output: SFX"), $"{Case}:5:17: field 'output' expects {{ mixer: path, group: name }}, got 'SFX'" },
        { "sound/other.yaml", UserScene("output: { mixer: audio/Mixer, grup: SFX }"),
            $"{Case}:5:17: field 'output' expects {{ mixer: path, group: name }}, got a mapping" },
        { "sound/other.yaml", UserScene("output: { mixer: audio/Mixer, group: Voices }"),
            $"{Case}:5:46: mixer 'audio/Mixer' has no group 'Voices' (its groups: Master, Music, SFX, Steps)" },
        { "sound/other.yaml", UserScene("output: { mixer: channels/Lever, group: SFX }"),
            $"{Case}:5:26: asset 'channels/Lever' is a Channel, field 'output' needs a SoundMixer" },
        { "sound/other.yaml", UserScene("output: { mixer: audio/Nope }"), $"{Case}:5:26: missing asset 'audio/Nope' (no file assets/audio/Nope.yaml)" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_bad_sound_or_group_reference_is_reported_where_it_stands(string soundFile, string scene, string expected)
    {
        // The added sound is a valid one, so the error can only come from the scene.
        using var content = Content().Write(soundFile, AudioContent.Beep).Write(Case, scene);

        var errors = content.AudioLibrary().CheckAll().Select(e => e.ToString());

        Assert.Equal([expected], errors);
    }

    [Fact]
    public void The_check_reads_every_sound_file_and_reports_a_name_with_two_files_once_at_the_file()
    {
        // The empty wav gives only the error about two files, with none about its contents, and
        // the Beep asset that names the same sound adds no second report.
        using var content = Content()
            .Write("sound/beep.wav", "")
            .Write("sound/broken.yaml", "wave: sine\n");

        var errors = content.AudioLibrary().CheckAll().Select(e => e.ToString());

        Assert.Equal(
            [
                "sound/beep.wav:1:1: sound 'beep' has two files, sound/beep.yaml and sound/beep.wav; keep one",
                "sound/broken.yaml:1:1: a voice needs 'notes:', a list of 'pitch seconds' entries such as [C4 0.25, rest 0.1]",
            ],
            errors);
    }
}
