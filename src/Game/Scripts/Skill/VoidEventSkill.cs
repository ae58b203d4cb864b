namespace Errata.Game;

/// Raises one void channel, named per skill template (the duplication request, for one).
public sealed class VoidEventSkill : SkillAction
{
    public VoidEvent_SO? VoidEvent_SO;

    public override void Act() => VoidEvent_SO?.RaiseEvent();
}
