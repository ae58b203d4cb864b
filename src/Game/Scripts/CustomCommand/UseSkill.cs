using Errata.Engine.Core;
using Errata.Engine.Diagnostics;
using Errata.Engine.Story;

namespace Errata.Game;

/// Uses the skill <see cref="skillName"/> once, whether the hero owns it or not: the scene's skill
/// manager adds a fresh copy from its inventory, uses the first owned skill of that name and removes
/// the first owned skill of that name. So an owned skill is used and replaced by the fresh copy,
/// and a skill not owned is gone again after its use. Then <see cref="onFinish"/> is invoked and
/// the block goes on after <see cref="time"/> seconds. Unknown skills are reported by the manager; a
/// missing manager is logged; the block waits and goes on either way.
public sealed class UseSkill : Command
{
    public string skillName = "";

    /// Kept for content that sets it; the wait is <see cref="time"/>.
    public float DelayTime;

    public StoryValue<float> time = new(0f);
    public CallbackList onFinish = new();

    /// Resolved on entry: the one skill manager in the scene.
    public SkillActionManager? skillManager;

    public override string Category => "Custom";

    public override string HelpText => "使用技能,并延迟指定时间后结束命令";

    protected override void OnEnter()
    {
        skillManager = Flowchart!.World!.FindFirst<SkillActionManager>();
        if (skillManager is null) Log.Warning($"{Where}: no SkillActionManager in the scene; skill '{skillName}' is not used");
        else
        {
            skillManager.AddSkill(skillName);
            skillManager.UseSkill(skillName);
            skillManager.RemoveSkill(skillName);
        }
        onFinish.Invoke();
        CallLater(nameof(OnComplete), Math.Max(0f, time.Value));
    }

    /// The wait is over: the block goes on.
    public void OnComplete() => Continue();
}
