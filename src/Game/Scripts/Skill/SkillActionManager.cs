using System.Globalization;
using System.Numerics;
using Errata.Engine.Content;
using Errata.Engine.Core;
using Errata.Engine.Diagnostics;
using Errata.Engine.UI;

namespace Errata.Game;

/// The player's skill inventory and the one place skills are used, on the entity "SkillManager",
/// reachable through <see cref="Instance"/>. The owned skills are the child entities of the
/// manager's entity; <see cref="RefreshSkills"/> lists them in hierarchy order and puts the i-th on
/// the i-th wheel button from the left, as the wheel stands at that moment
/// (<see cref="SkillWheelButtons"/>). Every frame the manager shows the leftmost button's skill (<see cref="SelectedSkillDisplay"/>) on the use button "Potion",
/// whose release uses that skill while <see cref="canUseSkill"/> holds (control taken away clears it).
///
/// Skills are known by their entity's clean name: the name without any "(Clone)". Owned skills are
/// looked up by clean name, inventory templates by their entity's name; all comparisons are
/// ordinal. <see cref="SaveData"/> writes the skill list text (<see cref="SkillListText"/>) and
/// <see cref="LoadData"/> rebuilds the owned skills from such a text.
///
/// - Created: the first live manager of the world becomes <see cref="Instance"/> and is kept across
///   scene changes; a later one logs a warning, switches itself off and destroys its entity.
/// - First frame: finds the hero "MainPlayer" (<see cref="Owner"/>), the panel "UI_InGame" and the
///   wheel under it (each once, an error line for each one missing), subscribes to the two control
///   channels, collects the skills, binds the use button and assigns the buttons.
/// - Destroyed: unsubscribes from the control channels.
/// A skill removed by <see cref="RemoveSkill(Entity)"/> is destroyed at the end of the frame but
/// is left out of every collection from the removal on, so it never shows on the wheel again.
/// A skill list that cannot be read leaves the owned skills as they are. Copies made from the
/// inventory keep their template's entity name. The per-frame pass allocates nothing.
///
/// Every refresh keeps the skill list in the settings store under <see cref="OWNED_SKILLS_KEY"/>
/// (<see cref="OwnedSkillStore"/>), and a manager starting without skills takes the stored list on
/// its first frame. A stored list that cannot be read is reported and left in the store as it is.
public sealed class SkillActionManager : Component
{
    /// The name of the use button in the in-game panel.
    public const string USE_BUTTON_NAME = "Potion";

    /// The name of the in-game panel's entity.
    public const string PANEL_NAME = "UI_InGame";

    /// The settings-store key of the owned skill list.
    public const string OWNED_SKILLS_KEY = "SkillActionManager.OwnedSkills";

    private const string CloneMark = "(Clone)";
    private const string NoWheelButtons = "轮盘上没有找到按钮";

    /// The owned skills in hierarchy order, as of the latest collection.
    public List<SkillAction> skillActions = [];

    /// Every skill the player can ever get; empty entries are skipped.
    public List<EntityTemplate?> SkillInventory = [];

    public BasePanel? basePanel;
    public UIWheelController? wheelController;

    /// The hero; skills act on it.
    public Transform? Owner;

    /// The wheel's leftmost slot index, copied every frame.
    public int SelectSkillIndex;

    /// Whether releasing the use button uses a skill.
    public bool canUseSkill = true;

    /// Raised when control is taken away: the use button stops using skills.
    [Serialized] internal VoidEvent_SO? _overrideControlEvent;

    /// Raised when control is given back: the use button uses skills again.
    [Serialized] internal VoidEvent_SO? _regainControlEvent_SO;

    /// Invoked after every use of any skill.
    public CallbackList onSkillUse = new();

    /// Raised with each skill gained through <see cref="AddSkill(EntityTemplate)"/> or
    /// <see cref="AddSkill(SkillAction)"/> (not for skills a loaded list brings back).
    public event Action<SkillAction>? SkillGained;

    /// The skill on the wheel's leftmost button as the wheel stands now, or none.
    public SkillAction? SelectedSkill =>
        wheelController.IsAlive() && GetSortedWheelButtons() is { Count: > 0 } buttons
        && buttons[0].Entity.Get<SkillButton>()?.skillAction is { } skill && skill.IsAlive()
            ? skill
            : null;

    private static readonly PerWorld<SkillActionManager> current = new();

    /// The skill manager in use, in the current world (<see cref="World.Current"/>).
    public static SkillActionManager? Instance
    {
        get => current.Value;
        set => current.Value = value;
    }

    private readonly SkillWheelButtons wheelButtons = new();
    private readonly SelectedSkillDisplay selectedSkill = new();
    private readonly HashSet<Entity> removing = [];

    protected override void OnCreated()
    {
        if (Instance.IsAlive() && Instance != this)
        {
            Log.Warning("SkillActionManager: 已存在另一个实例，销毁当前实例");
            Enabled = false;
            World!.Destroy(Entity);
            return;
        }
        Instance = this;
        World!.KeepAcrossScenes(Entity);
    }

    protected override void OnFirstFrame()
    {
        FindReferences();
        ListenUntilDestroyed(_overrideControlEvent, UnActiveSkillUseButton);
        ListenUntilDestroyed(_regainControlEvent_SO, ActiveSkillUseButton);
        CollectSkillActions();
        BindButtonEvents();
        HideUnassignedButtons();
        if (skillActions.Count == 0 && OwnedSkillStore.Read(World!) is { } storedList) RestoreSkills(storedList);
    }

    /// Owns the skills of a stored list again, with the corona that gaining the first one shows.
    private void RestoreSkills(string storedList)
    {
        LoadData(storedList);
        if (skillActions.Count > 0 && ShowCorona.instance.IsAlive()) ShowCorona.instance.Show();
    }

    protected override void EveryFrame()
    {
        // Without a wheel there is nothing to show; its absence was reported on the first frame.
        if (!wheelController.IsAlive()) return;
        SelectSkillIndex = wheelController.leftmostButtonIndex;
        var buttons = GetSortedWheelButtons();
        if (buttons.Count == 0) Log.Warning(NoWheelButtons);
        else selectedSkill.Show(buttons);
    }

    private void FindReferences()
    {
        var world = World!;
        Owner = world.FindEntity(PlayerController.HERO_NAME)?.Transform;
        if (Owner is null) Log.Error("SkillActionManager: 技能管理器的拥有者为空");
        basePanel = world.FindEntity(PANEL_NAME)?.Get<BasePanel>();
        if (basePanel is null) Log.Error("[SkillActionManager] 未获取到basepanel,请检查BasePanel是否已挂接");
        if (wheelController is null) wheelController = basePanel?.Entity.FindInChildren<UIWheelController>();
        if (wheelController is null) Log.Error("[SkillActionManager] 未获取到轮盘,请检查BasePanel是否已挂接且挂接正确");
    }

    // Owned skills

    /// Lists the skills on the manager's entity and its active descendants, in hierarchy order,
    /// leaving out those being removed, and makes this manager their owner.
    private void CollectSkillActions()
    {
        removing.RemoveWhere(entity => entity.IsDestroyed);
        skillActions.Clear();
        foreach (var skill in Entity.FindAllInChildren<SkillAction>())
        {
            if (removing.Contains(skill.Entity)) continue;
            skill.actionMgr = this;
            skillActions.Add(skill);
        }
        Log.Info(string.Format(CultureInfo.InvariantCulture, "已收集到 {0} 个技能", skillActions.Count));
    }

    /// Collects the skills again and assigns them to the wheel's buttons.
    public void RefreshSkills()
    {
        CollectSkillActions();
        HideUnassignedButtons();
        OwnedSkillStore.Write(World!, SkillListText.Write(skillActions));
        Log.Info("技能列表已刷新");
    }

    /// Copies the first inventory template whose entity is named <paramref name="skillName"/>.
    public void AddSkill(string skillName)
    {
        if (FindTemplate(skillName) is { } template) AddSkill(template);
        else Log.Warning("未找到名为 '" + skillName + "' 的技能预制体");
    }

    /// Copies <paramref name="template"/> under the manager, named as the template, and lists it.
    /// The first skill gained shows the corona.
    public void AddSkill(EntityTemplate template)
    {
        if (skillActions.Count == 0 && ShowCorona.instance.IsAlive()) ShowCorona.instance.Show();
        var copy = World!.Spawn(template.Root, Entity.Scene!, Entity);
        copy.Transform.LocalPosition = Vector3.Zero;
        copy.Name = template.Root.Name;
        RefreshSkills();
        Log.Info("已添加新技能: " + copy.Name);
        if (copy.Get<SkillAction>() is { } gained) SkillGained?.Invoke(gained);
    }

    /// Takes on a skill whose entity is already under the manager.
    public void AddSkill(SkillAction skillAction)
    {
        if (!skillAction.IsAlive()) return;
        skillAction.actionMgr = this;
        RefreshSkills();
        Log.Info("已添加新技能: " + skillAction.GetType().Name);
        SkillGained?.Invoke(skillAction);
    }

    /// Removes the first owned skill of that clean name, then refreshes in any case.
    public void RemoveSkill(string skillTemplateName)
    {
        if (GetSkill(skillTemplateName) is { } skill) RemoveSkill(skill.Entity);
        else Log.Warning("未找到名为 '" + skillTemplateName + "' 的技能");
        RefreshSkills();
    }

    /// Destroys a skill's entity at the end of the frame; it is no longer listed from now on.
    public void RemoveSkill(Entity skillEntity)
    {
        if (!skillEntity.IsAlive()) return;
        removing.Add(skillEntity);
        World!.Destroy(skillEntity);
        Log.Info("已移除技能: " + skillEntity.Name);
        RefreshSkills();
    }

    /// The first owned skill of that clean name, or none.
    public SkillAction? GetSkill(string skillName)
    {
        foreach (var skill in skillActions)
            if (skill.IsAlive() && CleanName(skill.Entity.Name) == skillName) return skill;
        return null;
    }

    /// The owned skill on <paramref name="skillEntity"/>, or none with a warning.
    public SkillAction? GetSkill(Entity skillEntity)
    {
        if (OwnedSkillOn(skillEntity) is { } skill) return skill;
        Log.Warning("GetSkill: 未找到技能");
        return null;
    }

    /// The skill of the first inventory template whose entity is named <paramref name="skillName"/>,
    /// or none with a warning.
    public SkillAction? GetSkillInInventory(string skillName)
    {
        if (FindTemplate(skillName) is { } template) return template.Root.Get<SkillAction>();
        Log.Warning("GetSkillInInventory: 未找到名为 '" + skillName + "' 的技能预制体");
        return null;
    }

    /// The owned skill on <paramref name="skillEntity"/>, or none.
    public SkillAction? GetSkillInInventory(Entity skillEntity) => OwnedSkillOn(skillEntity);

    private SkillAction? OwnedSkillOn(Entity skillEntity)
    {
        foreach (var skill in skillActions)
            if (skill.IsAlive() && skill.Entity == skillEntity) return skill;
        return null;
    }

    private EntityTemplate? FindTemplate(string name)
    {
        foreach (var template in SkillInventory)
            if (template is not null && template.Root.Name == name) return template;
        return null;
    }

    /// The name without any "(Clone)".
    public static string CleanName(string entityName) => entityName.Replace(CloneMark, "", StringComparison.Ordinal);

    // Using skills

    /// Uses the skill on the wheel's leftmost button.
    public void UseSkill()
    {
        if (!wheelController.IsAlive())
        {
            Log.Warning("轮盘控制器未初始化");
            return;
        }
        var buttons = GetSortedWheelButtons();
        if (buttons.Count == 0)
        {
            Log.Warning(NoWheelButtons);
            return;
        }
        if (buttons[0].Entity.Get<SkillButton>() is { skillAction: { } skill } && skill.IsAlive())
        {
            UseSkill(skill);
            Log.Info("使用技能: " + skill.GetType().Name);
        }
        else Log.Warning("最左侧按钮上没有有效的技能");
    }

    /// Uses the first owned skill of that clean name.
    public void UseSkill(string skillName)
    {
        if (GetSkill(skillName) is { } skill) UseSkill(skill);
        else Log.Warning("无法找到技能: " + skillName);
    }

    /// Uses <paramref name="skillAction"/> whether or not the use button may: its effect, its use
    /// callbacks, its effect copies, then the manager's use callbacks.
    public void UseSkill(SkillAction skillAction)
    {
        if (!skillAction.IsAlive()) return;
        skillAction.Act();
        skillAction.onSkillUse.Invoke();
        ShowSoundAndEffect(skillAction);
        onSkillUse.Invoke();
    }

    /// Copies the skill's effect and sound at the hero (at the manager when there is none), each
    /// destroyed when it has played (<see cref="SkillUseEffects"/>).
    public void ShowSoundAndEffect(SkillAction skillAction) =>
        SkillUseEffects.Play(skillAction, Owner is { } owner && owner.Entity.IsAlive() ? owner : Transform);

    public void OnPointerDown() => Log.Info("Button Pressed Down");

    public void OnPointerUp()
    {
        Log.Info("Button Released");
        if (canUseSkill) UseSkill();
    }

    public void ActiveSkillUseButton() => canUseSkill = true;

    public void UnActiveSkillUseButton() => canUseSkill = false;

    // The use button and the wheel

    /// Makes the use button's pointer trigger call <see cref="OnPointerDown"/> and
    /// <see cref="OnPointerUp"/> only, so a skill is used on release.
    private void BindButtonEvents()
    {
        var button = basePanel.IsAlive() ? basePanel.GetButton(USE_BUTTON_NAME) : null;
        if (button is null)
        {
            Log.Error("找不到名为 'Potion' 的按钮");
            return;
        }
        var trigger = button.Entity.Get<PointerEventTrigger>() ?? button.Entity.Add<PointerEventTrigger>();
        trigger.Entries.Clear();
        trigger.AddEntry(PointerEventKind.Down, _ => OnPointerDown());
        trigger.AddEntry(PointerEventKind.Up, _ => OnPointerUp());
        selectedSkill.UseButtonImage = button.Entity.Get<Image>();
        Log.Info("按钮事件绑定完成");
    }

    /// Puts the owned skills on the wheel's buttons from the left; the others are hidden.
    private void HideUnassignedButtons() => wheelButtons.Assign(wheelController, skillActions);

    /// The wheel's buttons (those below its own entity, inactive ones too) from left to right by
    /// world x, equal ones in hierarchy order, sized: every one 1, the leftmost 1.3. Ordered again
    /// only when the wheel or its buttons moved since; the list is reused by the next call.
    public IReadOnlyList<Button> GetSortedWheelButtons() => wheelButtons.Arrange(wheelController);

    // The skill list

    /// The clean names of the owned skills as an indented JSON array of strings.
    public string SaveData()
    {
        var saved = SkillListText.Write(skillActions);
        Log.Info("SaveData: 保存 - " + saved);
        return saved;
    }

    /// Replaces the owned skills by copies of the inventory templates named in
    /// <paramref name="savedData"/>, a JSON array of strings, in its order; names are trimmed,
    /// empty ones skipped, unknown ones reported. An empty text removes every skill. A text that is
    /// not an array of strings is reported and changes nothing.
    public void LoadData(string savedData)
    {
        List<string?> names = [];
        if (!string.IsNullOrEmpty(savedData) && SkillListText.Read(savedData, names) is { } problem)
        {
            Log.Error("LoadData: JSON 解析失败 - " + problem);
            return;
        }
        foreach (var skill in skillActions)
            if (skill.IsAlive()) World!.DestroyNow(skill.Entity);
        skillActions.Clear();
        try
        {
            foreach (var name in names)
            {
                var wanted = name?.Trim();
                if (string.IsNullOrEmpty(wanted)) continue;
                if (FindTemplate(wanted) is not { } template)
                {
                    Log.Warning("LoadData: 未找到名为'" + wanted + "'的技能预制体");
                    continue;
                }
                var copy = World!.Spawn(template.Root, Entity.Scene!, Entity);
                copy.Transform.LocalPosition = Vector3.Zero;
                if (copy.Get<SkillAction>() is not { } skill) continue;
                skill.actionMgr = this;
                skillActions.Add(skill);
            }
        }
        catch (Exception e)
        {
            Log.Error("LoadData: JSON 解析失败 - " + e.Message);
        }
        RefreshSkills();
        Log.Info(string.Format(CultureInfo.InvariantCulture, "LoadData: 成功加载{0}个技能", skillActions.Count));
    }

    /// Loads the text that <see cref="SaveData"/> writes.
    public void Test() => LoadData(SaveData());
}
