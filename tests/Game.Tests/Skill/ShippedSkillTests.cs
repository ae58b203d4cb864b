/*
 * Checks the skill setup in the shipped content and plays it with the mouse: the manager's
 * references, the inventory templates, the wheel, and the flask that uses a skill. Skills are
 * gained by name through the manager, after which a few frames let the panel catch up before it is
 * read. Owned skills live in the settings store, so the last two tests restart the game on the
 * same folders to see them read back. World and manager are looked up afresh on every use because
 * a restart replaces both.
 */
using Errata.Engine.Core;
using Errata.Engine.Diagnostics;
using Errata.Engine.Rendering;
using Errata.Engine.UI;

namespace Errata.Game.Tests.Skill;

/// The skills as shipped: the skill manager of the persistent scene, its inventory of skill
/// templates, and a skill gained and used with the mouse on the in-game panel over the Meadow, on a
/// 1280x720 screen (window pixels from the bottom-left corner).
public sealed class ShippedSkillTests : IDisposable
{
    private readonly ShippedGame game = new ShippedGame().Start();

    public void Dispose() => game.Dispose();

    /// <summary>
    /// Read through the game each time, since a restart disposes the old world and a kept reference
    /// would point at it.
    /// </summary>
    private World world => game.World;

    private SkillActionManager Manager => world.FindEntity("SkillManager")!.Get<SkillActionManager>()!;

    /// <summary>
    /// Identity is checked instead of names, so the manager must hold the very objects of the
    /// running scene.
    /// </summary>
    [Fact]
    public void The_manager_finds_the_hero_the_panel_and_the_wheel_of_the_persistent_scene()
    {
        Assert.Same(Manager, SkillActionManager.Instance);
        Assert.Same(world.FindEntity("MainPlayer")!.Transform, Manager.Owner);
        Assert.Same(world.FindEntity("UI_InGame")!.Get<BasePanel>(), Manager.basePanel);
        Assert.Same(world.FindEntity("SkillWheel")!.Get<UIWheelController>(), Manager.wheelController);
        Assert.Empty(Manager.skillActions);
        // With no skill owned the slots are inactive, so the search has to include inactive
        // entities to find them.
        Assert.All(Manager.wheelController!.Entity.FindAllInChildren<Button>(includeInactive: true), slot =>
        {
            Assert.False(slot.Entity.ActiveSelf);
            Assert.NotNull(slot.Entity.Get<SkillButton>()!.skillNameText);
            // The slots carry only a name; the description belongs to the separate panel checked
            // below.
            Assert.Null(slot.Entity.Get<SkillButton>()!.skillDescriptionText);
        });
        Assert.NotNull(world.FindFirst<SkillDescriptionPanel>()!.label);
    }

    /// <summary>
    /// The inventory order is part of the check, and the casts by index further down depend on it.
    /// </summary>
    [Fact]
    public void Every_skill_of_the_inventory_has_a_chinese_name_a_description_an_icon_and_the_games_channels()
    {
        var hero = world.FindEntity("MainPlayer")!.Get<PlayerController>()!;
        var skills = Manager.SkillInventory.Select(template => template!.Root.Get<SkillAction>()!).ToList();

        Assert.Equal(
            ["Gravity GravitySkill", "Growth LargenSkill", "Light ToggleLightSkill", "LeverSwitch TurnOnOffSkill", "Duplicate VoidEventSkill", "ReturnToEntrance RestartAtEntranceSkill"],
            skills.Select(skill => $"{skill.Entity.Name} {skill.GetType().Name}"));
        Assert.All(skills, skill =>
        {
            Assert.NotEqual(SkillAction.DEFAULT_SKILL_NAME, skill.skillName);
            // The range covers the common Chinese characters; one of them anywhere in the text is
            // enough.
            Assert.Contains(skill.skillName, c => c >= '\u4e00' && c <= '\u9fff');
            Assert.Contains(skill.description, c => c >= '\u4e00' && c <= '\u9fff');
            Assert.Equal((16, 16), (skill.skillIcon!.Width, skill.skillIcon.Height));
            Assert.NotNull(skill.specialEffect);
            Assert.NotNull(skill.soundEffect);
        });
        var gravity = (GravitySkill)skills[0];
        // A channel reaches its listeners only when both sides hold the same object, so an equal
        // but separate asset would leave the skill without effect on the hero.
        Assert.Same(hero.GravityEvent_SO, gravity.GravityEvent_SO);
        Assert.Same(hero.NoGravityEvent_SO, gravity.NoGravityEvent_SO);
        Assert.Equal(1.5f, ((LargenSkill)skills[1]).scale);
        Assert.Same(GameManager.instance!.TurnLeverEvent_SO, ((TurnOnOffSkill)skills[3]).TurnLeverEvent_SO);
        Assert.Same(game.Library.LoadAsset<VoidEvent_SO>("channels/DuplicatePlayer"), ((VoidEventSkill)skills[4]).VoidEvent_SO);
        Assert.Same(game.Library.LoadAsset<VoidEvent_SO>("channels/OverrideControl"), Manager._overrideControlEvent);
        Assert.Same(game.Library.LoadAsset<VoidEvent_SO>("channels/RegainControl"), Manager._regainControlEvent_SO);
    }

    /// <summary>
    /// Follows one skill from gaining to use: the wheel's first sorted button, the description, the
    /// flask's picture, then two clicks that switch gravity off and on.
    /// </summary>
    [Fact]
    public void A_gained_skill_shows_on_the_wheel_and_the_flask_and_a_click_on_the_flask_uses_it()
    {
        var hero = world.FindEntity("MainPlayer")!.Get<PlayerController>()!;
        var flask = world.FindEntity("Potion")!.Get<Image>()!;
        var corona = world.FindEntity("Corona")!.Get<Image>()!;
        Assert.False(flask.Enabled);
        Assert.False(corona.Enabled);

        Manager.AddSkill("Gravity");
        game.Step(2);

        var gravity = Manager.GetSkill("Gravity")!;
        // The first of the sorted buttons is the one at the left, whose skill the description and
        // the flask show.
        var shown = Manager.GetSortedWheelButtons()[0].Entity.Get<SkillButton>()!;
        var description = world.FindFirst<SkillDescriptionPanel>()!.label!;
        Assert.Same(gravity, shown.skillAction);
        Assert.Equal(("失重", gravity.description, true), (shown.skillNameText!.Text, description.Text, description.Enabled));
        Assert.True(flask.Enabled);
        Assert.Same(game.Library.LoadArt("skill_gravity"), flask.Sprite);
        Assert.True(corona.Enabled);
        var backdrop = description.Entity.Parent!.Get<Image>()!;
        Assert.True(backdrop.Enabled);

        // Turned by a slot, an empty button is at the left: the description and its backdrop are off.
        Manager.wheelController!.RotateWheel(60f);
        game.Step(1);
        Assert.Equal((false, false, false), (description.Enabled, backdrop.Enabled, flask.Enabled));
        Manager.wheelController.RotateWheel(-60f);
        game.Step(1);
        Assert.True(backdrop.Enabled);

        // The flask sits 340 px from the right edge and 110 px up.
        game.Click(1280 - 340, 110);
        Assert.Equal(0f, hero.rb!.GravityScale);
        // The scene that receives the effect does not matter here, so the roots of every scene are
        // searched.
        Assert.Contains(world.Scenes, scene => scene.Roots.Any(root => root.Name == "SkillSparkle"));

        // The second click restores the hero's own gravity scale, not a fixed number.
        game.Click(1280 - 340, 110);
        Assert.Equal(hero.gravityScale, hero.rb.GravityScale);
    }

    /// <summary>
    /// Removing the first of three skills shows that the stored list follows removals: Light,
    /// Gravity and Duplicate come back as Gravity and Duplicate.
    /// </summary>
    [Fact]
    public void Skills_gained_in_one_run_are_owned_again_in_the_next_in_the_same_order()
    {
        Manager.AddSkill("Light");
        Manager.AddSkill("Gravity");
        Manager.RemoveSkill("Light");
        Manager.AddSkill("Duplicate");
        game.Step(1);

        game.Restart();

        var manager = world.FindEntity("SkillManager")!.Get<SkillActionManager>()!;
        // The names pass through CleanName so that they compare with the plain template names.
        Assert.Equal(["Gravity", "Duplicate"], manager.skillActions.Select(skill => SkillActionManager.CleanName(skill.Entity.Name)));
        Assert.Same(manager.skillActions[0], manager.GetSortedWheelButtons()[0].Entity.Get<SkillButton>()!.skillAction);
        Assert.True(world.FindEntity("Corona")!.Get<Image>()!.Enabled);
    }

    /// <summary>
    /// One bad element rejects the whole list: Light is valid and comes first, yet it is not gained
    /// either.
    /// </summary>
    [Fact]
    public void A_stored_skill_list_that_cannot_be_read_is_reported_and_kept_as_it_is()
    {
        // Written before the restart, which flushes the settings, so the next run reads this text.
        // The number 3 is element 1, counting from zero.
        game.Settings.SetString(SkillActionManager.OWNED_SKILLS_KEY, "[\"Light\", 3]");

        // Capturing has to begin before the restart, because the list is read while the new game
        // starts.
        using var log = Log.Capture();
        game.Restart();

        Assert.Contains("LoadData: JSON 解析失败 - element 1 of the skill list is not a string (integer)", log.Messages(LogLevel.Error));
        Assert.Empty(world.FindEntity("SkillManager")!.Get<SkillActionManager>()!.skillActions);
        // The unreadable text must survive; saving the empty skill list over it would lose the
        // player's data.
        Assert.Equal("[\"Light\", 3]", game.Settings.GetString(SkillActionManager.OWNED_SKILLS_KEY));
    }
}
