namespace Errata.Game;

/// Makes the hero bigger: every use multiplies its local scale by <see cref="scale"/> on all three
/// axes. Nothing shrinks it back.
public sealed class LargenSkill : SkillAction
{
    public float scale = 1.5f;

    public override void Act()
    {
        if (OwnerEntity is { } hero) hero.Transform.LocalScale *= scale;
    }
}
