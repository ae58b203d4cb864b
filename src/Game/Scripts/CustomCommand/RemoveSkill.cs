using Errata.Engine.Core;
using Errata.Engine.Diagnostics;
using Errata.Engine.Story;

namespace Errata.Game;

/// Takes the skill made from the template <see cref="skillTemplateName"/> from the hero: the skill
/// manager on the entity "SkillManager" removes it, <see cref="onFinishGetSkill"/> is invoked, and
/// after <see cref="time"/> seconds the manager refreshes its list (the removed skill's entity is
/// gone by then) and the block goes on. An unknown skill is reported by the manager; a missing
/// manager is logged; the block waits and goes on either way.
public sealed class RemoveSkill : Command
{
    private const string ManagerName = "SkillManager";

    public string skillTemplateName = "";

    /// Resolved on entry: the manager of the entity "SkillManager".
    public SkillActionManager? SkillManager;

    public CallbackList onFinishGetSkill = new();
    public StoryValue<float> time = new(0f);

    public override string Category => "Custom";

    public override string HelpText => "(按技能预制体的名称移除玩家的技能,名称填写在skillTemplateName中)";

    protected override void OnEnter()
    {
        SkillManager = Flowchart!.World!.FindEntity(ManagerName)?.Get<SkillActionManager>();
        if (SkillManager is null) Log.Warning($"{Where}: no active entity '{ManagerName}' with a SkillActionManager; skill '{skillTemplateName}' is not removed");
        else SkillManager.RemoveSkill(skillTemplateName);
        onFinishGetSkill.Invoke();
        CallLater(nameof(OnGetSkillComplete), Math.Max(0f, time.Value));
    }

    /// The wait is over: the manager lists what is left and the block goes on.
    public void OnGetSkillComplete()
    {
        if (SkillManager.IsAlive()) SkillManager.RefreshSkills();
        Continue();
    }
}
