using Errata.Engine.Assets;

namespace Errata.Engine.Audio;

/// A tree of mixer groups under <see cref="Master"/>, with exposed parameters: a group whose
/// <see cref="MixerGroup.ExposedAs"/> names a parameter has its volume set and read in decibels
/// under that name. Parameter values live on the asset for the whole run (every world that plays
/// through the mixer hears them) and are clamped to −80 .. +20 dB. The tree is read when the mixer
/// is first used; change it before that.
///
///     type: SoundMixer
///     Master:
///       Name: Master
///       Groups:
///         - { Name: Music, ExposedAs: MusicVolume }
///         - { Name: SFX, ExposedAs: SFXVolume }
public sealed class SoundMixer : DataAsset
{
    public MixerGroup Master = new("Master");

    private List<MixerGroup>? all;

    /// Every group, the master first, then depth-first in file order.
    public IReadOnlyList<MixerGroup> Groups => All;

    /// As a list, so the loops below walk it without an enumerator object.
    private List<MixerGroup> All => all ??= Collect();

    /// The first group named <paramref name="name"/>, or null.
    public MixerGroup? FindGroup(string name)
    {
        foreach (var group in All)
            if (group.Name == name) return group;
        return null;
    }

    /// Sets the volume of the group(s) exposed as <paramref name="parameter"/>. False (and nothing
    /// changes) when no group is exposed under that name.
    public bool SetParameter(string parameter, float decibels)
    {
        var found = false;
        var value = Math.Clamp(decibels, Decibels.Silence, Decibels.Loudest);
        foreach (var group in All)
            if (group.ExposedAs.Length > 0 && group.ExposedAs == parameter)
            {
                group.Decibels = value;
                found = true;
            }
        return found;
    }

    /// The volume of the first group exposed as <paramref name="parameter"/>; false when there is none.
    public bool TryGetParameter(string parameter, out float decibels)
    {
        foreach (var group in All)
            if (group.ExposedAs.Length > 0 && group.ExposedAs == parameter)
            {
                decibels = group.Decibels;
                return true;
            }
        decibels = 0;
        return false;
    }

    private List<MixerGroup> Collect()
    {
        var groups = new List<MixerGroup>();
        void Visit(MixerGroup group, MixerGroup? parent)
        {
            // A group listed twice in the tree is kept where it first appears.
            if (groups.Contains(group)) return;
            group.Mixer = this;
            group.Parent = parent;
            groups.Add(group);
            foreach (var child in group.Groups)
                if (child is not null) Visit(child, group);
        }
        Visit(Master, null);
        return groups;
    }
}
