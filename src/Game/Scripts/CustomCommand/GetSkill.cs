using Errata.Engine.Core;
using Errata.Engine.Diagnostics;
using Errata.Engine.Story;

namespace Errata.Game;

/// Gives the hero the skill <see cref="skillName"/>: the skill manager on the entity "SkillManager"
/// copies it from its inventory and puts it on the wheel, and the skill sound of the clip manager
/// (<see cref="AudioClipManager.skillSound"/>) plays once through the flowchart's sound-effect
/// player. Then <see cref="onFinishGetSkill"/> is
/// invoked and the block goes on after <see cref="time"/> seconds. An unknown skill is reported by
/// the manager; a missing manager is logged; the block waits and goes on either way.
public sealed class GetSkill : Command
{
    private const string ManagerName = "SkillManager";

    public string skillName = "";

    /// Resolved on entry: the manager of the entity "SkillManager".
    public SkillActionManager? SkillManager;

    public CallbackList onFinishGetSkill = new();
    public StoryValue<float> time = new(0f);

    public override string Category => "Custom";

    public override string HelpText => "(玩家获取新技能,自动查找场景中的SkillActionManager并添加新技能)";

    protected override void OnEnter()
    {
        SkillManager = Flowchart!.World!.FindEntity(ManagerName)?.Get<SkillActionManager>();
        if (SkillManager is null) Log.Warning($"{Where}: no active entity '{ManagerName}' with a SkillActionManager; skill '{skillName}' is not given");
        else SkillManager.AddSkill(skillName);
        if (AudioClipManager.instance.IsAlive() && AudioClipManager.instance.skillSound is { } sound) Flowchart.PlaySoundEffect(sound);
        onFinishGetSkill.Invoke();
        CallLater(nameof(OnGetSkillComplete), Math.Max(0f, time.Value));
    }

    /// The wait is over: the block goes on.
    public void OnGetSkillComplete() => Continue();
}
