/*
 * Saves and loads the manager's skill list on small rigs whose inventory offers A, B and C, with a
 * different skill type for each. A list that can be read replaces the owned skills at once, while
 * one that cannot leaves the same objects in place and logs one error. Log texts are compared
 * literally, so rewording a message in the manager breaks these tests.
 */
using Errata.Engine.Core;
using Errata.Engine.Diagnostics;

namespace Errata.Game.Tests.Skill;

/// The skill list text: the owned skills written as a JSON array of their clean names and rebuilt
/// from such a text, with the texts that cannot be read.
public sealed class SkillListTests
{
    /// <summary>
    /// The distinct types let a test tell which template a rebuilt skill came from. The null entry
    /// makes name lookups pass over an empty place and puts C at index 3.
    /// </summary>
    private static SkillRig Rig() =>
        new(inventory: [null, SkillRig.Template<VoidEventSkill>("A"), SkillRig.Template<GravitySkill>("B"), SkillRig.Template<LargenSkill>("C")]);

    /// A rig owning A and B, and C placed under the manager with a copy's name.
    private static SkillRig RigOwningABC()
    {
        var rig = Rig();
        rig.Manager.AddSkill("A");
        rig.Manager.AddSkill("B");
        // C is spawned by hand and named as a copy, so the saved list is right only if the
        // "(Clone)" ending is taken off.
        var copied = rig.World.Spawn(rig.Manager.SkillInventory[3]!.Root, rig.Manager.Entity.Scene!, rig.Manager.Entity);
        copied.Name = "C(Clone)";
        rig.Manager.AddSkill(copied.Get<SkillAction>()!);
        return rig;
    }

    /// <summary>
    /// The expected layout is two spaces of indent and plain "\n" line ends.
    /// </summary>
    private const string ABC = "[\n  \"A\",\n  \"B\",\n  \"C\"\n]";

    [Fact]
    public void The_list_holds_the_clean_names_in_order_and_reads_back_to_the_same_skills()
    {
        string saved;
        // The first rig is closed before the second is built, because a manager that finds another
        // one alive destroys itself.
        using (var rig = RigOwningABC())
        using (var log = Log.Capture())
        {
            saved = rig.Manager.SaveData();
            Assert.Equal(["[Info] SaveData: 保存 - " + ABC], log.Lines);
        }
        Assert.Equal(ABC, saved);

        using var fresh = Rig();
        using (var log = Log.Capture())
        {
            fresh.Manager.LoadData(saved);
            Assert.Equal("[Info] LoadData: 成功加载3个技能", log.Lines[^1]);
        }
        Assert.Equal("A B C", fresh.Owned());
        Assert.Equal(["VoidEventSkill", "GravitySkill", "LargenSkill"], fresh.Manager.skillActions.Select(skill => skill.GetType().Name));
        Assert.All(fresh.Manager.skillActions, skill => Assert.Same(fresh.Manager, skill.actionMgr));
        Assert.Equal("A B C - - -", fresh.WheelText());
        Assert.Equal(ABC, fresh.Manager.SaveData());
    }

    [Fact]
    public void Testing_the_list_replaces_the_skills_by_fresh_copies_of_the_same_ones()
    {
        using var rig = RigOwningABC();
        var before = rig.Manager.skillActions.ToList();

        rig.Manager.Test();

        Assert.Equal("A B C", rig.Owned());
        // No frame is stepped after Test, so the old skills have to be gone immediately.
        Assert.All(before, skill => Assert.True(skill.IsDestroyed));
        Assert.Empty(rig.Manager.skillActions.Intersect(before));
    }

    [Fact]
    public void An_empty_list_writes_an_empty_array()
    {
        using var rig = Rig();
        Assert.Equal("[]", rig.Manager.SaveData());
    }

    /// <summary>
    /// Both "[]" and an empty text count as a list of no skills. A single space does not; it is
    /// among the unreadable texts below.
    /// </summary>
    [Theory]
    [InlineData("[]")]
    [InlineData("")]
    public void Loading_an_empty_list_removes_every_skill_at_once(string text)
    {
        using var rig = RigOwningABC();
        var before = rig.Manager.skillActions.ToList();
        using var log = Log.Capture();

        rig.Manager.LoadData(text);

        Assert.All(before, skill => Assert.True(skill.IsDestroyed));
        Assert.Equal("", rig.Owned());
        Assert.Equal("- - - - - -", rig.WheelText());
        Assert.Equal("[Info] LoadData: 成功加载0个技能", log.Lines[^1]);
    }

    [Fact]
    public void Names_are_trimmed_empty_ones_skipped_and_unknown_ones_reported()
    {
        using var rig = Rig();
        using var log = Log.Capture();

        // " A " is trimmed to A and B loads as it is, which makes two. The empty text, null and
        // blanks are passed over silently. "Z" is unknown, and so is "a", since case counts.
        rig.Manager.LoadData("[\" A \", \"\", null, \"  \", \"Z\", \"a\", \"B\"]");

        Assert.Equal("A B", rig.Owned());
        Assert.Equal(
            ["[Warning] LoadData: 未找到名为'Z'的技能预制体", "[Warning] LoadData: 未找到名为'a'的技能预制体"],
            log.Messages(LogLevel.Warning).Select(message => "[Warning] " + message));
        Assert.Equal("[Info] LoadData: 成功加载2个技能", log.Lines[^1]);
    }

    [Theory]
    [InlineData("not a list", "not valid JSON at line 1")]
    [InlineData("[\"A\"", "not valid JSON at line 1")]
    [InlineData("[\"A\"]\n[\"B\"]", "not valid JSON at line 2")]
    [InlineData("{\"A\": 1}", "the skill list is not a JSON array (object)")]
    [InlineData("\"A\"", "the skill list is not a JSON array (string)")]
    [InlineData("[\"A\", 2]", "element 1 of the skill list is not a string (integer)")]
    [InlineData("[\"A\", [\"B\"]]", "element 1 of the skill list is not a string (array)")]
    [InlineData(" ", "not valid JSON at line 1")]
    public void A_list_that_cannot_be_read_is_reported_and_the_owned_skills_stay(string text, string problem)
    {
        using var rig = RigOwningABC();
        var before = rig.Manager.skillActions.ToList();
        using var log = Log.Capture();

        rig.Manager.LoadData(text);
        // The extra frame would expose a skill whose destruction had only been put off to the end
        // of the frame.
        rig.Step();

        Assert.Equal(["[Error] LoadData: JSON 解析失败 - " + problem], log.Lines);
        // The same objects in the same order must remain, not equal copies; good entries before
        // the bad one, such as "A", must not have been added.
        Assert.Equal(before, rig.Manager.skillActions);
        Assert.All(before, skill => Assert.False(skill.IsDestroyed));
        Assert.Equal(ABC, rig.Manager.SaveData());
    }
}
