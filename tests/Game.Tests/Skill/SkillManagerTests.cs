/*
 * Runs the skill manager on a SkillRig, a small world with a hero, a panel, a wheel and a use
 * button. Tests act through the manager, the wheel or a control channel and read the result from
 * the buttons by screen position or from the captured log. Which button is leftmost decides what
 * is enlarged, described and used. Ownership and button assignment are expected right after a
 * call, while sizes, the description and the icon are read after a step. Keep that difference when
 * adding tests.
 */
using System.Numerics;
using Errata.Engine.Audio;
using Errata.Engine.Content;
using Errata.Engine.Core;
using Errata.Engine.Diagnostics;
using Errata.Engine.Rendering;
using Errata.Engine.UI;

namespace Errata.Game.Tests.Skill;

/// The skill inventory: the wheel's sizes and order, the selected skill's description and icon,
/// adding, removing and using skills, the control channels, its first-frame lookups and the single
/// instance. Skills are channel skills on channels nobody listens to, so only the manager acts.
public sealed class SkillManagerTests
{
    private static readonly string[] Names = ["A", "B", "C", "D"];

    /// <summary>
    /// The leading null stands for an empty inventory place, which lookups by name have to pass
    /// over.
    /// </summary>
    private static SkillRig Rig(int slots = 6, float wheelAngle = 0f) =>
        new(slots, [null, .. Names.Select(name => SkillRig.Template<VoidEventSkill>(name))], wheelAngle: wheelAngle);

    /// <summary>
    /// Lists the X scales from left to right. The invariant culture keeps "1.3" from being written
    /// with a comma on some machines.
    /// </summary>
    private static string Scales(SkillRig rig) =>
        string.Join(" ", rig.SlotsLeftToRight().Select(slot => slot.Transform.LocalScale.X.ToString(System.Globalization.CultureInfo.InvariantCulture)));

    /// Buttons stand at 60 degrees × their index, Slot4 at the left; each change below brings
    /// another one there without a skill changing, and the wheel's order and sizes follow it.
    [Theory]
    [InlineData("turned a slot", "Slot3")]
    [InlineData("button moved", "Slot2")]
    [InlineData("mirrored", "Slot1")]
    [InlineData("buttons placed again", "Slot1")]
    public void The_order_and_the_sizes_follow_every_change_that_moves_the_buttons(string change, string leftmost)
    {
        using var rig = Rig();
        rig.Manager.AddSkill("A");
        rig.Step();
        // Fixes the starting point, so that the new leftmost button below can be put down to the
        // change.
        Assert.Equal("Slot4", rig.Manager.GetSortedWheelButtons()[0].Entity.Name);

        switch (change)
        {
            // Slot3 has index 2 and stands at 120 degrees; 60 more bring it to 180, the left.
            case "turned a slot": rig.Wheel.RotateWheel(60f); break;
            // Slots[1] is Slot2. Moved to x = -500, it lies further left than the buttons on the
            // circle.
            case "button moved": rig.Slots[1].Entity.Get<RectTransform>()!.AnchoredPosition = new Vector2(-500f, 0f); break;
            // Slot1 stands at 0 degrees, the right side, so flipping X puts it at the left.
            case "mirrored": rig.Wheel.Transform.LocalScale = new Vector3(-1f, 1f, 1f); break;
            case "buttons placed again":
                // A negative radius places each button opposite its angle, which again takes Slot1
                // from right to left. The new radius is applied by the call to arrange the
                // buttons.
                rig.Wheel.buttonRadius = -rig.Wheel.buttonRadius;
                rig.Wheel.ArrangeButtonsInCircle();
                break;
        }
        rig.Step();

        Assert.Equal(leftmost, rig.SlotsLeftToRight()[0].Entity.Name);
        // A single 1.3 also shows that Slot4, enlarged before the change, has gone back to 1.
        Assert.Equal("1.3 1 1 1 1 1", Scales(rig));
        Assert.Equal(leftmost, rig.Manager.GetSortedWheelButtons()[0].Entity.Name);
    }

    [Theory]
    [InlineData(6, "1.3 1 1 1 1 1")]
    [InlineData(4, "1.3 1 1 1")]
    [InlineData(1, "1.3")]
    public void The_leftmost_button_is_enlarged_and_every_other_one_keeps_its_size(int slots, string scales)
    {
        using var rig = Rig(slots);
        // The last button starts at zero size, so the step has to set its scale and not merely
        // leave it alone. With one slot this button is also the leftmost and must come to 1.3.
        rig.Slots[^1].Transform.LocalScale = Vector3.Zero;
        rig.Step();
        Assert.Equal(scales, Scales(rig));

        rig.Manager.AddSkill("A");
        rig.Step();
        Assert.Equal(scales, Scales(rig));
    }

    [Theory]
    [InlineData(4, "A B C D - -")]
    [InlineData(6, "A B C D A B")]
    public void Every_owned_skill_shows_round_the_wheel_in_the_order_the_turns_go_through(int owned, string wheel)
    {
        using var rig = Rig();
        // Six are taken from the names written twice, giving A B C D A B; the second A and B are
        // further copies.
        foreach (var name in Names.Concat(Names).Take(owned)) rig.Manager.AddSkill(name);
        rig.Step();

        Assert.Equal(wheel, rig.WheelText());
        var shown = rig.Slots.Where(slot => slot.Entity.ActiveSelf).ToList();
        Assert.Equal(owned, shown.Count);
        // A button that shows a skill must be at least full size, so none of the six may stay
        // shrunk or invisible.
        Assert.All(shown, slot => Assert.True(slot.Transform.LocalScale.X >= 1f));
    }

    [Fact]
    public void A_skill_gained_keeps_the_one_at_the_left_there_and_takes_its_place_in_the_order()
    {
        using var rig = Rig();
        rig.Manager.AddSkill("A");
        rig.Manager.AddSkill("B");
        rig.Manager.AddSkill("C");
        // One slot round brings B, the button clockwise from A, to the left.
        rig.Wheel.RotateWheel(60f);
        rig.Step();
        // The text goes round the wheel from the left. A has moved on to the last place, which is
        // the neighbour of B on the other side.
        Assert.Equal("B C - - - A", rig.WheelText());

        rig.Manager.AddSkill("D");
        rig.Step();

        // The order of ownership is A B C D. Starting from B at the left it runs B C D and then
        // round to A, so A changes buttons and the empty ones gather at the end.
        Assert.Equal("B C D A - -", rig.WheelText());
        Assert.Equal("about B", rig.SlotsLeftToRight()[0].Entity.Get<SkillButton>()!.skillDescriptionText!.Text);
    }

    [Fact]
    public void Skills_go_on_the_buttons_from_left_to_right_and_the_leftmost_one_is_shown()
    {
        using var rig = Rig();
        foreach (var name in new[] { "A", "B", "C" }) rig.Manager.AddSkill(name);
        rig.Step();

        Assert.Equal("A B C", rig.Owned());
        Assert.Equal("A B C - - -", rig.WheelText());
        var leftmost = rig.SlotsLeftToRight()[0].Entity.Get<SkillButton>()!;
        // The button holds the owned skill itself, not another copy, so using it acts on the
        // object in the manager's list.
        Assert.Same(rig.Manager.GetSkill("A"), leftmost.skillAction);
        Assert.Equal(("about A", true), (leftmost.skillDescriptionText!.Text, leftmost.skillDescriptionText.Enabled));
        // One description is visible at a time; the other buttons keep theirs switched off.
        Assert.All(rig.SlotsLeftToRight().Skip(1), slot => Assert.False(slot.Entity.Get<SkillButton>()!.skillDescriptionText!.Enabled));
        Assert.True(rig.UseButtonImage.Enabled);
        Assert.Same(rig.Manager.GetSkill("A")!.skillIcon, rig.UseButtonImage.Sprite);
        Assert.Equal(rig.Wheel.leftmostButtonIndex, rig.Manager.SelectSkillIndex);
    }

    [Fact]
    public void Skills_owned_from_the_start_go_on_the_wheel_from_the_left_on_the_first_frame()
    {
        // These skills are handed to the rig as already owned, with no AddSkill call, so the
        // manager has to collect them and set their link back to itself.
        using var rig = new SkillRig(owned: Names.Take(3).Select(name => SkillRig.Template<VoidEventSkill>(name)));

        Assert.Equal("A B C", rig.Owned());
        Assert.Equal("A B C - - -", rig.WheelText());
        Assert.All(rig.Manager.skillActions, skill => Assert.Same(rig.Manager, skill.actionMgr));
    }

    [Fact]
    public void Removing_a_skill_moves_the_others_left_at_once_and_its_entity_goes_at_the_end_of_the_frame()
    {
        using var rig = Rig();
        foreach (var name in new[] { "A", "B", "C" }) rig.Manager.AddSkill(name);
        // The entity is kept in hand now, because after the removal the manager can no longer be
        // asked for it.
        var removed = rig.Manager.GetSkill("A")!.Entity;

        rig.Manager.RemoveSkill("A");

        Assert.Equal("B C", rig.Owned());
        Assert.Equal("B C - - - -", rig.WheelText());
        // List and wheel change inside the call, yet the entity lives until the frame ends. Code
        // running later in the same frame can still meet it.
        Assert.False(removed.IsDestroyed);
        rig.Step();
        Assert.True(removed.IsDestroyed);
        Assert.Equal("about B", rig.SlotsLeftToRight()[0].Entity.Get<SkillButton>()!.skillDescriptionText!.Text);

        // Another refresh collects the skills again and must not bring the removed one back.
        rig.Manager.RefreshSkills();
        Assert.Equal("B C - - - -", rig.WheelText());
    }

    [Fact]
    public void The_assignment_follows_the_wheel_as_it_stands_at_the_refresh()
    {
        // Turned by one slot, the wheel's leftmost button is its second one (Slot2 at 60 + 120 degrees).
        using var rig = Rig(wheelAngle: 120f);
        rig.Manager.AddSkill("A");
        rig.Manager.AddSkill("B");

        // No step has run since the adds, so the assignment itself had to read the wheel's angle.
        // At angle 0 the leftmost button would have been Slot4.
        var leftToRight = rig.SlotsLeftToRight();
        Assert.Equal("Slot2", leftToRight[0].Entity.Name);
        Assert.Equal("A B - - - -", rig.WheelText());
    }

    [Fact]
    public void Turning_an_empty_button_to_the_left_hides_the_description_and_the_icon_and_uses_nothing()
    {
        using var rig = Rig();
        rig.Manager.AddSkill("A");
        rig.Manager.AddSkill("B");
        rig.Step();
        var shown = rig.SlotsLeftToRight()[0].Entity.Get<SkillButton>()!;

        // Half a turn brings the rightmost button, which holds nothing, to the left.
        rig.Wheel.RotateWheel(180f);
        rig.Step();

        // With two skills on six buttons, the one opposite the left holds nothing, so half a turn
        // is sure to bring up an empty one.
        Assert.Equal("-", rig.WheelText().Split(' ')[0]);
        Assert.False(shown.skillDescriptionText!.Enabled);
        Assert.False(rig.UseButtonImage.Enabled);
        using var log = Log.Capture();
        rig.Manager.OnPointerUp();
        // The release is still logged; the warning then takes the place of a use.
        Assert.Equal(["[Info] Button Released", "[Warning] 最左侧按钮上没有有效的技能"], log.Lines);
    }

    [Fact]
    public void A_hidden_button_forgets_the_skill_it_showed_before_the_wheel_turned()
    {
        using var rig = Rig();
        rig.Manager.AddSkill("A");
        rig.Step();
        // This button holds A until the turn. Adding B deals the skills out again from the new
        // leftmost button, which leaves this one, now last in the round, empty and hidden.
        var firstLeftmost = rig.SlotsLeftToRight()[0];
        rig.Wheel.RotateWheel(60f);
        rig.Step();
        rig.Manager.AddSkill("B");
        Assert.False(firstLeftmost.Entity.ActiveSelf);

        rig.Wheel.RotateWheel(-60f);
        rig.Step();

        Assert.Same(firstLeftmost, rig.SlotsLeftToRight()[0]);
        // Had the hidden button kept A, turning back would show and use a skill that the
        // assignment has placed elsewhere.
        Assert.Null(firstLeftmost.Entity.Get<SkillButton>()!.skillAction);
        Assert.False(rig.UseButtonImage.Enabled);
    }

    /// <summary>
    /// A missing icon affects the use button's image alone; the skill still sits on the wheel and
    /// its description shows.
    /// </summary>
    [Fact]
    public void A_skill_without_an_icon_hides_the_use_button_image()
    {
        using var rig = new SkillRig(inventory: [SkillRig.Template<VoidEventSkill>("Plain", icon: false)]);
        rig.Manager.AddSkill("Plain");
        rig.Step();

        Assert.False(rig.UseButtonImage.Enabled);
        Assert.True(rig.SlotsLeftToRight()[0].Entity.Get<SkillButton>()!.skillDescriptionText!.Enabled);
    }

    /// <summary>
    /// "Named" sets a skillName and is shown by it. "Plain" leaves the default, so the name of its
    /// entity is shown instead.
    /// </summary>
    [Fact]
    public void The_display_name_is_the_skill_name_unless_it_keeps_its_default()
    {
        using var rig = new SkillRig(inventory:
        [
            SkillRig.Template<VoidEventSkill>("Named", s => s.skillName = "分身"),
            SkillRig.Template<VoidEventSkill>("Plain"),
        ]);
        rig.Manager.AddSkill("Named");
        rig.Manager.AddSkill("Plain");

        Assert.Equal("分身 Plain - - - -", rig.WheelText());
    }

    [Fact]
    public void The_first_skill_gained_shows_the_corona_and_later_ones_do_not()
    {
        using var rig = Rig();
        Assert.False(rig.CoronaImage.Enabled);

        rig.Manager.AddSkill("A");
        Assert.True(rig.CoronaImage.Enabled);

        // Switched off by hand, so that a second showing on adding B would be visible to the check
        // below.
        rig.CoronaImage.Enabled = false;
        rig.Manager.AddSkill("B");
        Assert.False(rig.CoronaImage.Enabled);
    }

    [Fact]
    public void Adding_a_skill_twice_gives_two_copies_both_listed_and_shown()
    {
        using var rig = Rig();
        using var log = Log.Capture();

        rig.Manager.AddSkill("A");
        rig.Manager.AddSkill("A");

        Assert.Equal("A A", rig.Owned());
        Assert.Equal("A A - - - -", rig.WheelText());
        Assert.Equal(2, log.Lines.Count(line => line == "[Info] 已添加新技能: A"));
        // Each copy becomes a child of the manager and sits at its origin.
        Assert.All(rig.Manager.skillActions, skill => Assert.Equal((rig.Manager.Entity, Vector3.Zero), (skill.Entity.Parent, skill.Transform.LocalPosition)));
    }

    [Fact]
    public void Adding_refreshes_and_logs_each_button()
    {
        using var rig = Rig(slots: 3);
        using var log = Log.Capture();

        rig.Manager.AddSkill("A");

        var slots = rig.SlotsLeftToRight().Select(slot => slot.Entity.Name).ToArray();
        // The order is part of the check: collecting, one line per button from left to right, the
        // end of the refresh, then the skill added. Button lines give the skill's type, while the
        // last line gives the name asked for.
        Assert.Equal(
        [
            "[Info] 已收集到 1 个技能",
            $"[Info] 按钮 {slots[0]} 已显示，已分配技能: VoidEventSkill",
            $"[Info] 按钮 {slots[1]} 已隐藏，无技能分配",
            $"[Info] 按钮 {slots[2]} 已隐藏，无技能分配",
            "[Info] 技能列表已刷新",
            "[Info] 已添加新技能: A",
        ], log.Lines);
    }

    [Fact]
    public void Unknown_names_are_reported_and_change_nothing()
    {
        using var rig = Rig();
        rig.Manager.AddSkill("A");
        var known = rig.Manager.GetSkill("A")!;
        // An entity that belongs to the scene but is no skill of the manager, for the lookup by
        // entity.
        var stranger = rig.Scene.CreateEntity("Stranger");

        using var log = Log.Capture();
        rig.Manager.AddSkill("Z");
        rig.Manager.UseSkill("Z");
        Assert.Null(rig.Manager.GetSkill("Z"));
        // Names are matched with their case: "A" is owned, "a" is not found.
        Assert.Null(rig.Manager.GetSkill("a"));
        Assert.Null(rig.Manager.GetSkill(stranger));
        Assert.Null(rig.Manager.GetSkillInInventory("Z"));
        // Given the entity of an owned skill, the inventory lookup returns that owned skill,
        // whereas a name leads to the inventory's own entry.
        Assert.Same(known, rig.Manager.GetSkillInInventory(known.Entity));
        Assert.IsType<VoidEventSkill>(rig.Manager.GetSkillInInventory("B"));

        // Three GetSkill calls miss, yet one "GetSkill" line is expected, so a miss there is not
        // reported in every case.
        Assert.Equal(
        [
            "[Warning] 未找到名为 'Z' 的技能预制体",
            "[Warning] 无法找到技能: Z",
            "[Warning] GetSkill: 未找到技能",
            "[Warning] GetSkillInInventory: 未找到名为 'Z' 的技能预制体",
        ], log.Lines);
        Assert.Equal("A", rig.Owned());

        using var removal = Log.Capture();
        rig.Manager.RemoveSkill("Z");
        // Removing an unknown name warns and then still refreshes. The first two lines show this;
        // the button lines after them are left out.
        Assert.Equal(["[Warning] 未找到名为 'Z' 的技能", "[Info] 已收集到 1 个技能"], removal.Lines.Take(2));
        Assert.Equal("A", rig.Owned());
    }

    [Fact]
    public void Using_a_skill_acts_then_runs_its_callbacks_then_its_effects_then_the_managers_callbacks()
    {
        var order = new List<string>();
        var request = new VoidEvent_SO();
        var effect = new Entity("Effect");
        // The recorder sits on the effect's template and reports when a copy is created. The
        // single "effect created" expected below means that setting up the template must not
        // report.
        effect.Add<Recorder>().created = () => order.Add("effect created");
        using var rig = new SkillRig(inventory:
        [
            SkillRig.Template<VoidEventSkill>("A", s =>
            {
                s.VoidEvent_SO = request;
                s.onSkillUse.AddListener(() => order.Add("skill callbacks"));
                s.specialEffect = new EntityTemplate("skills/Effect") { Root = effect };
            }),
        ]);
        // The skill's action is to raise this channel, so listening here marks the moment it acts.
        request.OnEventRaised += () => order.Add("act");
        rig.Manager.onSkillUse.AddListener(() => order.Add("manager callbacks"));
        rig.Manager.AddSkill("A");

        rig.Manager.UseSkill("A");

        Assert.Equal(["act", "skill callbacks", "effect created", "manager callbacks"], order);
    }

    [Fact]
    public void Effects_appear_at_the_hero_and_last_their_animation_or_their_clip_and_a_tenth_of_a_second()
    {
        var library = ShippedContent.NewLibrary();
        var sparkle = new Entity("Sparkle");
        // The template is inactive, while its copy is expected to be active in the scene, so using
        // the skill has to switch it on.
        sparkle.SetActive(false);
        sparkle.Add<SpriteRenderer>();
        // Four frames at twelve a second: a third of a second.
        sparkle.Add<SpriteAnimator>().Graph = library.LoadAsset<AnimationGraph>("animation/SkillSparkle");
        var chime = new Entity("Chime");
        // 2400 samples in one channel at 8000 a second last 0.3 seconds. With the added tenth the
        // sound should be gone after 0.4.
        chime.Add<SoundSource>().Clip = new AudioClip(new SoundSamples(new short[2400], 1, 8000));
        // Has neither an animation nor a clip to take a length from, and is expected to last 2.1
        // seconds. Skill B uses it both as special effect and as sound effect, hence the two
        // copies counted below.
        var bare = new Entity("Bare");
        using var rig = new SkillRig(inventory:
        [
            SkillRig.Template<VoidEventSkill>("A", s =>
            {
                s.specialEffect = new EntityTemplate("skills/Sparkle") { Root = sparkle };
                s.soundEffect = new EntityTemplate("skills/Chime") { Root = chime };
            }),
            SkillRig.Template<VoidEventSkill>("B", s => s.specialEffect = s.soundEffect = new EntityTemplate("skills/Bare") { Root = bare }),
        ]);
        rig.Manager.AddSkill("A");
        rig.Manager.AddSkill("B");
        // The hero is moved and turned before the use, so an effect left at the origin or
        // unrotated would be noticed.
        rig.Hero.Transform.Position = new Vector3(3, 4, 0);
        rig.Hero.Transform.LocalEulerAngles = new Vector3(0, 0, 30);

        rig.Manager.UseSkill("A");
        rig.Manager.UseSkill("B");

        var sparkleCopy = rig.Scene.Roots.Single(root => root.Name == "Sparkle");
        Assert.True(sparkleCopy.ActiveInHierarchy);
        Assert.Equal((new Vector3(3, 4, 0), new Vector3(0, 0, 30)), (sparkleCopy.Transform.Position, sparkleCopy.Transform.EulerAngles));
        Assert.Equal(2, rig.Scene.Roots.Count(root => root.Name == "Bare"));

        // Notes for each name the time of the first frame in which no root carries it, so "Bare"
        // counts as gone when both copies are. The loop ends after 120 frames; a name still
        // missing then fails at its lookup below.
        var gone = new Dictionary<string, float>();
        for (var frame = 1; frame <= 120 && gone.Count < 3; frame++)
        {
            rig.Step();
            foreach (var name in new[] { "Sparkle", "Chime", "Bare" })
                if (!gone.ContainsKey(name) && rig.Scene.Roots.All(root => root.Name != name)) gone[name] = frame * SkillRig.FrameSeconds;
        }
        // An effect can vanish only when a frame is stepped, so each range allows one frame beyond
        // the exact length. The small margin under the other two lower bounds absorbs float
        // rounding.
        Assert.InRange(gone["Sparkle"], 4 / 12f + 0.1f, 4 / 12f + 0.1f + SkillRig.FrameSeconds);
        Assert.InRange(gone["Chime"], 0.4f - 1e-4f, 0.4f + SkillRig.FrameSeconds);
        Assert.InRange(gone["Bare"], 2.1f - 1e-4f, 2.1f + SkillRig.FrameSeconds);
    }

    [Fact]
    public void The_use_button_uses_on_release_and_control_channels_switch_it()
    {
        using var rig = Rig();
        rig.Manager.AddSkill("A");
        var uses = 0;
        rig.Manager.onSkillUse.AddListener(() => uses++);
        var trigger = rig.Panel.GetButton(SkillActionManager.USE_BUTTON_NAME)!.Entity.Get<PointerEventTrigger>()!;
        var pointer = new PointerEvent();

        using var log = Log.Capture();
        // Pressing down writes a line and uses nothing; the skill is used when the pointer is
        // released.
        trigger.PointerDown(pointer);
        Assert.Equal(["[Info] Button Pressed Down"], log.Lines);
        Assert.Equal(0, uses);
        trigger.PointerUp(pointer);
        Assert.Equal(1, uses);
        Assert.Equal("[Info] 使用技能: VoidEventSkill", log.Lines[^1]);

        rig.Override.RaiseEvent();
        // The same release now leaves the count at 1, because the override channel has cleared
        // canUseSkill. The regain channel sets it again and the next release counts.
        trigger.PointerUp(pointer);
        Assert.Equal((1, false), (uses, rig.Manager.canUseSkill));

        rig.Regain.RaiseEvent();
        trigger.PointerUp(pointer);
        Assert.Equal((2, true), (uses, rig.Manager.canUseSkill));
    }

    [Fact]
    public void Binding_the_use_button_replaces_whatever_its_trigger_held()
    {
        var stale = 0;
        // The trigger already holds an Up entry before the manager binds the button. After
        // binding, one Down and one Up entry must remain, and the earlier handler must not run.
        using var rig = new SkillRig(inventory: [SkillRig.Template<VoidEventSkill>("A")],
            setUpPotion: potion => potion.Add<PointerEventTrigger>().AddEntry(PointerEventKind.Up, _ => stale++));
        rig.Manager.AddSkill("A");
        var trigger = rig.Panel.GetButton(SkillActionManager.USE_BUTTON_NAME)!.Entity.Get<PointerEventTrigger>()!;

        trigger.PointerUp(new PointerEvent());

        Assert.Equal([PointerEventKind.Down, PointerEventKind.Up], trigger.Entries.Select(entry => entry.Kind));
        Assert.Equal(0, stale);
    }

    [Theory]
    [InlineData("hero", "[Error] SkillActionManager: 技能管理器的拥有者为空")]
    [InlineData("panel", "[Error] [SkillActionManager] 未获取到basepanel,请检查BasePanel是否已挂接")]
    [InlineData("wheel", "[Error] [SkillActionManager] 未获取到轮盘,请检查BasePanel是否已挂接且挂接正确")]
    public void A_missing_hero_panel_or_wheel_is_reported_once_and_the_manager_keeps_running(string missing, string line)
    {
        // Capturing starts before the rig is built, because the missing part may be reported while
        // the rig is set up.
        using var log = Log.Capture();
        using var rig = new SkillRig(without: missing, inventory: [SkillRig.Template<VoidEventSkill>("A")]);
        // The further frames show that the report is not repeated, since the line is counted to be
        // exactly one.
        rig.Step(3);
        rig.Manager.AddSkill("A");
        rig.Manager.UseSkill("A");
        rig.Step();

        Assert.Equal(1, log.Lines.Count(l => l == line));
        Assert.Equal("A", rig.Owned());
        // Without a hero the wheel is still there, so this warning is expected for the other two
        // cases.
        if (missing != "hero") Assert.Contains("[Warning] 轮盘控制器未分配", log.Lines);
        // The wheel and the use button are found through the panel, so losing the panel brings
        // their reports as well.
        if (missing == "panel")
        {
            Assert.Contains("[Error] [SkillActionManager] 未获取到轮盘,请检查BasePanel是否已挂接且挂接正确", log.Lines);
            Assert.Contains("[Error] 找不到名为 'Potion' 的按钮", log.Lines);
        }
    }

    /// <summary>
    /// Releasing the button with no wheel must end in a warning and not in an exception.
    /// </summary>
    [Fact]
    public void Without_a_wheel_the_use_button_warns()
    {
        using var rig = new SkillRig(without: "wheel");
        using var log = Log.Capture();

        rig.Manager.OnPointerUp();

        Assert.Equal(["[Info] Button Released", "[Warning] 轮盘控制器未初始化"], log.Lines);
    }

    [Fact]
    public void A_wheel_without_buttons_is_reported_every_frame()
    {
        using var rig = new SkillRig(slots: 0);
        using var log = Log.Capture();

        rig.Step(2);
        rig.Manager.UseSkill();

        // Two of the lines come from the two frames and the third from UseSkill without a name,
        // which needs the leftmost button.
        Assert.Equal(["[Warning] 轮盘上没有找到按钮", "[Warning] 轮盘上没有找到按钮", "[Warning] 轮盘上没有找到按钮"], log.Lines);
    }

    [Fact]
    public void A_second_manager_destroys_itself_and_the_first_stays_the_instance()
    {
        using var rig = Rig();
        using var log = Log.Capture();

        var second = new Entity("SkillManager").Add<SkillActionManager>();
        // The second manager is placed in the same world as the first; it notices the other
        // instance and is gone after one step.
        rig.Scene.Add(second.Entity);
        rig.Step();

        Assert.Equal("[Warning] SkillActionManager: 已存在另一个实例，销毁当前实例", log.Lines[0]);
        Assert.True(second.Entity.IsDestroyed);
        Assert.Same(rig.Manager, SkillActionManager.Instance);
        // The first manager lives in the scene that is kept across scene changes, so it and its
        // skills outlast a scene.
        Assert.Equal(World.KeptAcrossScenesName, rig.Manager.Entity.Scene!.Name);
    }

    [Fact]
    public void A_manager_made_after_the_first_was_destroyed_takes_over()
    {
        using var rig = Rig();
        // Destroying the first at once has to free the static instance; otherwise the next manager
        // would take itself for a duplicate and be destroyed.
        rig.World.DestroyNow(rig.Manager.Entity);

        var next = new Entity("SkillManager").Add<SkillActionManager>();
        rig.Scene.Add(next.Entity);

        Assert.Same(next, SkillActionManager.Instance);
        Assert.False(next.Entity.IsDestroyed);
    }

    [Fact]
    public void A_destroyed_manager_stops_listening_to_the_control_channels()
    {
        using var rig = Rig();
        rig.World.DestroyNow(rig.Manager.Entity);

        // Null means that no handler is left on the channel. One left behind would call into a
        // destroyed manager at the next raise.
        Assert.Null(rig.Override.OnEventRaised);
        Assert.Null(rig.Regain.OnEventRaised);
    }

    /// Calls <see cref="created"/> when created (a copy keeps the same delegate).
    public sealed class Recorder : Component
    {
        public Action? created;

        /// <summary>
        /// Without a delegate nothing happens, so the component can sit on an entity that no test
        /// watches.
        /// </summary>
        protected override void OnCreated() => created?.Invoke();
    }
}
