using Errata.Engine.Audio;
using Errata.Engine.Core;

namespace Errata.Game;

/// Hands out the shared sound clips, reachable through <see cref="instance"/>. When created it
/// becomes <see cref="instance"/>; a later one replaces an earlier one and the reference is never cleared.
public sealed class AudioClipManager : Component
{
    private static readonly PerWorld<AudioClipManager> current = new();

    /// The clip manager in use, in the current world (<see cref="World.Current"/>).
    public static AudioClipManager? instance
    {
        get => current.Value;
        set => current.Value = value;
    }

    /// Played when bugs are added to the count.
    public AudioClip? bugSound;

    /// Played when bugs are taken off the count.
    public AudioClip? undoBugSound;

    /// Played when the hero picks up a skill.
    public AudioClip? skillSound;

    protected override void OnCreated() => instance = this;
}
