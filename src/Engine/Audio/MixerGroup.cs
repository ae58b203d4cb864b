namespace Errata.Engine.Audio;

/// One group of a <see cref="SoundMixer"/>: a volume in decibels that applies to every sound sent
/// to the group and to its sub-groups. Content writes groups inside their mixer's asset file and
/// refers to one with { mixer: audio/Mixer, group: SFX }.
public sealed class MixerGroup
{
    /// For content, which sets the fields. Not public, so entity copies share the group by
    /// reference instead of copying it.
    internal MixerGroup() { }

    public MixerGroup(string name, float decibels = 0, string exposedAs = "", params MixerGroup[] groups)
    {
        Name = name;
        Decibels = decibels;
        ExposedAs = exposedAs;
        Groups = [.. groups];
    }

    /// Unique within its mixer.
    public string Name = "";

    /// This group's own volume; the group's gain is this on top of its parent's.
    public float Decibels;

    /// The mixer parameter name that sets and reads <see cref="Decibels"/> ("MusicVolume"), or empty.
    public string ExposedAs = "";

    public List<MixerGroup> Groups = [];

    /// Set when the mixer first lists its groups.
    public SoundMixer? Mixer { get; internal set; }

    public MixerGroup? Parent { get; internal set; }

    /// The linear factor on every sound sent here: the product of the gains of this group and its parents.
    public float Gain
    {
        get
        {
            var gain = 1f;
            for (var group = this; group is not null; group = group.Parent) gain *= Audio.Decibels.ToGain(group.Decibels);
            return gain;
        }
    }

    public override string ToString() => Mixer is null ? Name : $"{Mixer.Name}/{Name}";
}
