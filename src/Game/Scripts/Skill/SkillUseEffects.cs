using Errata.Engine.Audio;
using Errata.Engine.Content;
using Errata.Engine.Core;
using Errata.Engine.Rendering;

namespace Errata.Game;

/// What a skill's use leaves in the scene: active copies of its effect and its sound templates at
/// a place (the hero), not parented, each destroyed when it has played: the effect after its
/// animator's current state and 0.1 s more, the sound after its clip and 0.1 s more, either after
/// 2.1 s without an animator or a clip.
internal static class SkillUseEffects
{
    private const float AfterPlaying = 0.1f;
    private const float WithoutLength = 2.1f;

    /// Copies <paramref name="skill"/>'s effect and sound at <paramref name="at"/>'s world position
    /// and rotation, in its scene.
    public static void Play(SkillAction skill, Transform at)
    {
        if (skill.specialEffect is { } effect)
        {
            var copy = Spawn(effect, at);
            var lifetime = copy.Get<SpriteAnimator>() is { } animator ? animator.CurrentStateLength + AfterPlaying : WithoutLength;
            copy.World!.Destroy(copy, lifetime);
        }
        if (skill.soundEffect is { } sound)
        {
            var copy = Spawn(sound, at);
            var lifetime = copy.Get<SoundSource>() is { Clip: not null } source ? source.ClipLength + AfterPlaying : WithoutLength;
            copy.World!.Destroy(copy, lifetime);
        }
    }

    private static Entity Spawn(EntityTemplate template, Transform at)
    {
        var copy = EntityCopier.Copy(template.Root);
        copy.Transform.LocalPosition = at.Position;
        copy.Transform.LocalEulerAngles = at.EulerAngles;
        copy.SetActive(true);
        return at.Entity.Scene!.Add(copy);
    }
}
