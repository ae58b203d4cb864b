using System.Globalization;
using System.Numerics;
using Errata.Engine.Audio;
using Errata.Engine.Content;
using Errata.Engine.Core;
using Errata.Engine.Diagnostics;
using Errata.Engine.Rendering;
using Errata.Engine.UI;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Errata.Game;

/// The player's skill inventory and the one place skills are used, on the entity "SkillManager",
/// reachable through <see cref="Instance"/>. The owned skills are the child entities of the
/// manager's entity; <see cref="RefreshSkills"/> lists them in hierarchy order and puts the i-th on
/// the i-th wheel button from the left, as the wheel stands at that moment. Every frame the
/// manager scales the wheel's buttons (the leftmost enlarged, the three rightmost hidden) and shows
/// the leftmost button's skill: its description, and its icon on the use button "Potion", whose
/// release uses that skill while <see cref="canUseSkill"/> holds (control taken away clears it).
///
/// Skills are known by their entity's clean name: the name without any "(Clone)". Owned skills are
/// looked up by clean name, inventory templates by their entity's name; all comparisons are
/// ordinal. <see cref="SaveData"/> writes the clean names as an indented JSON array of strings and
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
/// A button left without a skill at a refresh forgets the one it showed before, so a hidden button
/// never offers a skill. A skill list that cannot be read leaves the owned skills as they are.
/// Copies made from the inventory keep their template's entity name. The per-frame pass allocates
/// nothing.
///
/// The owned skills are kept beside the story progress (<see cref="StoryProgress"/>): every refresh
/// writes the skill list to the settings store under <see cref="OWNED_SKILLS_KEY"/> at once, and a
/// manager starting without skills takes the stored list on its first frame. The story blocks that
/// give skills run only once, so a skill gained in an earlier run would otherwise be lost for good;
/// a new game clears the store, and the skills with it. A stored list that cannot be read is
/// reported and left in the store as it is.
public sealed class SkillActionManager : Component
{
    /// The name of the use button in the in-game panel.
    public const string USE_BUTTON_NAME = "Potion";

    /// The name of the in-game panel's entity.
    public const string PANEL_NAME = "UI_InGame";

    /// The settings-store key of the owned skill list.
    public const string OWNED_SKILLS_KEY = "SkillActionManager.OwnedSkills";

    private const string CloneMark = "(Clone)";
    private const float SelectedScale = 1.3f;
    private const int HiddenRightmostCount = 3;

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

    private static readonly PerWorld<SkillActionManager> current = new();

    /// The skill manager in use, in the current world (<see cref="World.Current"/>).
    public static SkillActionManager? Instance
    {
        get => current.Value;
        set => current.Value = value;
    }

    private readonly List<Button> sortedButtons = new(8);
    private readonly List<float> sortedX = new(8);
    private readonly List<Button> byXDescending = new(8);
    private readonly List<float> descendingX = new(8);
    private readonly HashSet<Entity> removing = [];
    private Image? useButtonImage;
    private VoidEvent_SO? subscribedOverride, subscribedRegain;

    protected override void OnCreated()
    {
        if (Instance.IsAlive() && Instance != this && Instance.World == World)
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
        if (_overrideControlEvent is not null)
        {
            subscribedOverride = _overrideControlEvent;
            subscribedOverride.OnEventRaised += UnActiveSkillUseButton;
        }
        if (_regainControlEvent_SO is not null)
        {
            subscribedRegain = _regainControlEvent_SO;
            subscribedRegain.OnEventRaised += ActiveSkillUseButton;
        }
        CollectSkillActions();
        BindButtonEvents();
        HideUnassignedButtons();
        if (skillActions.Count == 0 && StoryProgress.SettingsOf(World!) is { } settings && settings.HasKey(OWNED_SKILLS_KEY))
            RestoreSkills(settings.GetString(OWNED_SKILLS_KEY));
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
        UpdateSelectedSkillDescription();
    }

    protected override void OnDestroyed()
    {
        if (subscribedOverride is not null) subscribedOverride.OnEventRaised -= UnActiveSkillUseButton;
        if (subscribedRegain is not null) subscribedRegain.OnEventRaised -= ActiveSkillUseButton;
        subscribedOverride = subscribedRegain = null;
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
        StoreOwnedSkills();
        Log.Info("技能列表已刷新");
    }

    /// Writes the skill list to the settings store and the store to its file.
    private void StoreOwnedSkills()
    {
        if (StoryProgress.SettingsOf(World!) is not { } settings) return;
        settings.SetString(OWNED_SKILLS_KEY, SkillListText());
        settings.Flush();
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
    }

    /// Takes on a skill whose entity is already under the manager.
    public void AddSkill(SkillAction skillAction)
    {
        if (!skillAction.IsAlive()) return;
        skillAction.actionMgr = this;
        RefreshSkills();
        Log.Info("已添加新技能: " + skillAction.GetType().Name);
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
            Log.Warning("轮盘上没有找到按钮");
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

    /// Copies the skill's effect and sound at the hero, each destroyed when it has played: the
    /// effect after its animator's current state and 0.1 s more, the sound after its clip and
    /// 0.1 s more, either after 2.1 s without an animator or a clip.
    public void ShowSoundAndEffect(SkillAction skillAction)
    {
        if (skillAction.specialEffect is { } effect)
        {
            var copy = SpawnAtOwner(effect);
            var lifetime = copy.Get<SpriteAnimator>() is { } animator ? animator.CurrentStateLength + 0.1f : 2.1f;
            World!.Destroy(copy, lifetime);
        }
        if (skillAction.soundEffect is { } sound)
        {
            var copy = SpawnAtOwner(sound);
            var lifetime = copy.Get<SoundSource>() is { Clip: not null } source ? source.ClipLength + 0.1f : 2.1f;
            World!.Destroy(copy, lifetime);
        }
    }

    /// An active copy of <paramref name="template"/> at the hero's world position and rotation, in
    /// the hero's scene, not parented; at the manager when there is no hero.
    private Entity SpawnAtOwner(EntityTemplate template)
    {
        var at = Owner is { } owner && owner.Entity.IsAlive() ? owner : Transform;
        var copy = EntityCopier.Copy(template.Root);
        copy.Transform.LocalPosition = at.Position;
        copy.Transform.LocalEulerAngles = at.EulerAngles;
        copy.SetActive(true);
        return at.Entity.Scene!.Add(copy);
    }

    public void OnPointerDown() => Log.Info("Button Pressed Down");

    public void OnPointerUp()
    {
        Log.Info("Button Released");
        if (canUseSkill) UseSkill();
    }

    public void ActiveSkillUseButton() => canUseSkill = true;

    public void UnActiveSkillUseButton() => canUseSkill = false;

    // The wheel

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
        useButtonImage = button.Entity.Get<Image>();
        Log.Info("按钮事件绑定完成");
    }

    /// Puts the i-th owned skill on the i-th button from the left and shows it; every other
    /// button is deactivated and forgets its skill.
    private void HideUnassignedButtons()
    {
        if (!wheelController.IsAlive())
        {
            Log.Warning("轮盘控制器未分配");
            return;
        }
        var buttons = GetSortedWheelButtons();
        for (var i = 0; i < buttons.Count; i++)
        {
            var button = buttons[i];
            if (i < skillActions.Count && skillActions[i].IsAlive())
            {
                button.Entity.SetActive(true);
                SetupSkillButton(button, skillActions[i]);
                Log.Info("按钮 " + button.Entity.Name + " 已显示，已分配技能: " + skillActions[i].GetType().Name);
            }
            else
            {
                button.Entity.SetActive(false);
                if (button.Entity.Get<SkillButton>() is { } skillButton) skillButton.skillAction = null;
                Log.Info("按钮 " + button.Entity.Name + " 已隐藏，无技能分配");
            }
        }
    }

    private static void SetupSkillButton(Button button, SkillAction skill)
    {
        if (button.Entity.Get<SkillButton>() is not { } skillButton) return;
        skillButton.skillAction = skill;
        if (skillButton.skillNameText.IsAlive()) skillButton.skillNameText.Text = skill.DisplayName;
        if (skillButton.skillDescriptionText.IsAlive()) skillButton.skillDescriptionText.Text = skill.description;
    }

    /// Shows the description of the leftmost button's skill and puts its icon on the use button;
    /// hides the other buttons' descriptions.
    private void UpdateSelectedSkillDescription()
    {
        var buttons = GetSortedWheelButtons();
        if (buttons.Count == 0)
        {
            Log.Warning("轮盘上没有找到按钮");
            return;
        }
        for (var i = 0; i < buttons.Count; i++)
        {
            if (buttons[i].Entity.Get<SkillButton>() is not { } skillButton) continue;
            var text = skillButton.skillDescriptionText;
            if (i > 0)
            {
                if (text.IsAlive()) text.Enabled = false;
                continue;
            }
            var skill = skillButton.skillAction.IsAlive() ? skillButton.skillAction : null;
            if (skill is not null && text.IsAlive())
            {
                text.Text = skill.description;
                text.Enabled = true;
            }
            if (useButtonImage.IsAlive()) ShowIcon(useButtonImage, skill?.skillIcon);
        }
    }

    private static void ShowIcon(Image image, Sprite? icon)
    {
        image.Enabled = icon is not null;
        if (icon is not null) image.Sprite = icon;
    }

    /// The wheel's buttons (those below its own entity, inactive ones too) from left to right by
    /// world x, equal ones in hierarchy order. Sets their sizes on the way: every one 1, the
    /// leftmost 1.3, and each of the three rightmost still at 1 goes to 0. The list is reused by
    /// the next call.
    public IReadOnlyList<Button> GetSortedWheelButtons()
    {
        sortedButtons.Clear();
        sortedX.Clear();
        byXDescending.Clear();
        descendingX.Clear();
        if (!wheelController.IsAlive()) return sortedButtons;
        var wheel = wheelController.Entity;
        var children = wheel.Children;
        for (var i = 0; i < children.Count; i++) GatherButtons(children[i]);
        if (sortedButtons.Count == 0) return sortedButtons;

        sortedButtons[0].Transform.LocalScale = new Vector3(SelectedScale);
        for (var i = 0; i < HiddenRightmostCount && i < byXDescending.Count; i++)
        {
            var transform = byXDescending[i].Transform;
            if (Vector3.DistanceSquared(transform.LocalScale, Vector3.One) < 1e-10f) transform.LocalScale = Vector3.Zero;
        }
        return sortedButtons;
    }

    /// Adds the buttons of <paramref name="entity"/> and its descendants to both orders, at scale 1.
    private void GatherButtons(Entity entity)
    {
        var components = entity.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not Button { IsDestroyed: false } button) continue;
            button.Transform.LocalScale = Vector3.One;
            var x = WorldX(button);
            InsertStable(sortedButtons, sortedX, button, x, ascending: true);
            InsertStable(byXDescending, descendingX, button, x, ascending: false);
        }
        var children = entity.Children;
        for (var i = 0; i < children.Count; i++) GatherButtons(children[i]);
    }

    /// The button's world x where the wheel last arranged it. The interface lays widgets out at the
    /// start of a frame and leaves hidden ones out, so a button moved since (the wheel arranges its
    /// buttons on its first frame) or hidden is first placed in its parent's rectangle, as the
    /// layout places it.
    private static float WorldX(Button button)
    {
        var entity = button.Entity;
        if (entity.Get<RectTransform>() is { } rect && entity.Parent?.Get<RectTransform>() is { } parent) rect.Layout(parent.Rect);
        return button.Transform.Position.X;
    }

    /// Inserts after every entry that does not come after <paramref name="x"/>, so equal ones keep
    /// the order they were gathered in.
    private static void InsertStable(List<Button> buttons, List<float> xs, Button button, float x, bool ascending)
    {
        var at = xs.Count;
        while (at > 0 && (ascending ? xs[at - 1] > x : xs[at - 1] < x)) at--;
        buttons.Insert(at, button);
        xs.Insert(at, x);
    }

    // The skill list

    /// The clean names of the owned skills as an indented JSON array of strings.
    public string SaveData()
    {
        var saved = SkillListText();
        Log.Info("SaveData: 保存 - " + saved);
        return saved;
    }

    private string SkillListText()
    {
        var text = new StringWriter(CultureInfo.InvariantCulture) { NewLine = "\n" };
        using (var writer = new JsonTextWriter(text) { Formatting = Formatting.Indented, Indentation = 2, IndentChar = ' ' })
        {
            writer.WriteStartArray();
            foreach (var skill in skillActions)
                if (skill.IsAlive()) writer.WriteValue(CleanName(skill.Entity.Name));
            writer.WriteEndArray();
        }
        return text.ToString();
    }

    /// Replaces the owned skills by copies of the inventory templates named in
    /// <paramref name="savedData"/>, a JSON array of strings, in its order; names are trimmed,
    /// empty ones skipped, unknown ones reported. An empty text removes every skill. A text that is
    /// not an array of strings is reported and changes nothing.
    public void LoadData(string savedData)
    {
        List<string?> names = [];
        if (!string.IsNullOrEmpty(savedData) && ReadNames(savedData, names) is { } problem)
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

    /// Fills <paramref name="names"/> from a JSON array whose elements are strings or null; the
    /// problem in words otherwise.
    private static string? ReadNames(string text, List<string?> names)
    {
        var root = SaveJson.Parse(text, out var problem);
        if (root is null) return problem;
        if (root is not JArray array) return $"the skill list is not a JSON array ({TypeName(root)})";
        for (var i = 0; i < array.Count; i++)
        {
            var element = array[i];
            if (element.Type == JTokenType.Null) names.Add(null);
            else if (element.Type == JTokenType.String) names.Add((string?)element);
            else return $"element {i} of the skill list is not a string ({TypeName(element)})";
        }
        return null;
    }

    private static string TypeName(JToken token) => token.Type.ToString().ToLowerInvariant();

    /// Loads the text that <see cref="SaveData"/> writes.
    public void Test() => LoadData(SaveData());
}
