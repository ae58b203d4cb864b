/*
 * Supplies the sound tests with a mixer and a beep recipe as YAML text, and with a content library
 * that knows the audio types. A test writes the texts into a ContentFolder and calls AudioLibrary,
 * which opens the folder's root with a freshly built registry.
 */
using Errata.Engine.Audio;
using Errata.Engine.Content;
using Errata.Engine.Core;
using Errata.Engine.Rendering;
using Errata.Engine.Tests.Content;

namespace Errata.Engine.Tests.Audio;

/// A component with every kind of sound field content can set.
public sealed class SoundUser : Component
{
    public AudioClip? clip;
    public AudioClip? other;
    public MixerGroup? output;
    public List<MixerGroup> groups = [];
    public Sprite? picture;
}

internal static class AudioContent
{
    public const string Mixer = """
        type: SoundMixer
        Master:
          Name: Master
          Groups:
            - Name: Music
              ExposedAs: MusicVolume
            - Name: SFX
              ExposedAs: SFXVolume
              Groups:
                - { Name: Steps, Decibels: -6 }
        """;

    /// <summary>
    /// One 0.25 s note with a release of 0, so nothing rings on after it and the clip's length is
    /// exactly 0.25 s.
    /// </summary>
    public const string Beep = "wave: square\nenvelope: { attack: 0, decay: 0, sustain: 1, release: 0 }\nnotes: [A4 0.25]\n";

    public static ComponentRegistry Registry()
    {
        var registry = EngineContent.Registry();
        foreach (var type in new[] { typeof(SoundUser), typeof(SoundSource), typeof(SoundMixer), typeof(AudioClip), typeof(Channel) })
            registry.Register(type);
        return registry;
    }

    public static ContentLibrary AudioLibrary(this ContentFolder folder) => new(folder.Root, Registry());
}
