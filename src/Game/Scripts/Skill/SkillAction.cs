using Errata.Engine.Content;
using Errata.Engine.Core;
using Errata.Engine.Rendering;

namespace Errata.Game;

/// The base of every skill: a component on a small entity of its own, owned while the entity is a
/// child of the skill manager's entity. The manager is the only caller of <see cref="Act"/>; after
/// it, the manager invokes <see cref="onSkillUse"/>, copies <see cref="specialEffect"/> and
/// <see cref="soundEffect"/> to the hero and invokes its own use callbacks. Skills that act on the
/// hero reach it only through <see cref="actionMgr"/>'s Owner, and do nothing while there is none
/// (the manager has reported the missing hero).
public abstract class SkillAction : Component
{
    /// The display name's default: while <see cref="skillName"/> holds it, the entity's name is shown.
    public const string DEFAULT_SKILL_NAME = "暂时无用,直接使用Mono中的name";

    [ShownText]
    public string skillName = DEFAULT_SKILL_NAME;

    /// Shown while the skill is selected on the wheel.
    [ShownText]
    public string description = "";

    /// The manager that owns the skill; written by the manager, never by the skill.
    public SkillActionManager? actionMgr;

    /// Copied at the hero on every use, when set.
    public EntityTemplate? specialEffect;

    /// An entity with a sound source, copied at the hero on every use, when set.
    public EntityTemplate? soundEffect;

    /// Shown on the use button while the skill is selected.
    public Sprite? skillIcon;

    public CallbackList onSkillUse = new();

    /// <see cref="skillName"/>, or the entity's name while the field holds its default.
    public string DisplayName => skillName == DEFAULT_SKILL_NAME ? Entity.Name : skillName;

    /// The hero's entity, or null when the skill has no manager or the manager found no hero.
    protected Entity? OwnerEntity => actionMgr is { Owner: { } owner } && owner.Entity.IsAlive() ? owner.Entity : null;

    /// Performs the skill's effect.
    public abstract void Act();
}
