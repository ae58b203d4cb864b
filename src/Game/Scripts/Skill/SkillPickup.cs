using Errata.Engine.Content;
using Errata.Engine.Diagnostics;

namespace Errata.Game;

/// A skill lying in a level, given to the player when the hero touches it: the first entry of the
/// hero (or a copy of it) into the pickup's trigger region adds a copy of <see cref="skillTemplate"/>
/// to the skill manager and hides the pickup. A pickup whose skill the player already owns hides
/// itself on its first frame, so coming back to a level never gives a skill twice. Without a
/// template or a skill manager it logs a warning and stays where it is.
public sealed class SkillPickup : TriggerArea
{
    /// The skill template given; its entity name is the skill's name.
    public EntityTemplate? skillTemplate;

    protected override void OnFirstFrame()
    {
        if (IsOwned()) Entity.SetActive(false);
    }

    public override void TriggerAction()
    {
        if (skillTemplate is null)
        {
            Log.Warning($"SkillPickup on '{Entity.Name}': no skillTemplate; it gives nothing");
            return;
        }
        if (SkillActionManager.Instance is not { } manager)
        {
            Log.Warning($"SkillPickup on '{Entity.Name}': there is no SkillActionManager to give '{skillTemplate.Root.Name}' to");
            return;
        }
        if (!IsOwned()) manager.AddSkill(skillTemplate);
        Entity.SetActive(false);
    }

    private bool IsOwned() =>
        skillTemplate is not null && SkillActionManager.Instance?.GetSkill(skillTemplate.Root.Name) is not null;
}
