using Errata.Engine.Core;
using Errata.Engine.UI;

namespace Errata.Game.Tests.Skill;

/// The selected skill's description panel: shown for a while after a skill is gained or the wheel
/// turns, faded out at the end, silent otherwise, and timed only while the controls show it.
public sealed class SkillDescriptionPanelTests : IDisposable
{
    private readonly SkillRig rig = new(inventory: [SkillRig.Template<VoidEventSkill>("A"), SkillRig.Template<VoidEventSkill>("B")]);
    private readonly SkillDescriptionPanel panel;
    private readonly TextLabel label;
    private readonly CanvasGroup group;

    public SkillDescriptionPanelTests()
    {
        var entity = new Entity("SkillDescriptionPanel");
        group = entity.Add<CanvasGroup>();
        panel = entity.Add<SkillDescriptionPanel>();
        var text = new Entity("SkillDescription");
        text.SetParent(entity);
        label = text.Add<TextLabel>();
        panel.label = label;
        // One frame of the rig is a tenth of a second of showing.
        (panel.showSeconds, panel.fadeSeconds) = (10 * SkillRig.FrameSeconds, 4 * SkillRig.FrameSeconds);
        rig.Scene.Add(entity);
        rig.Step();
    }

    public void Dispose() => rig.Dispose();

    private (string Text, bool Shown, float Alpha) Seen() => (label.Text, label.Enabled, MathF.Round(group.Alpha, 2));

    [Fact]
    public void A_skill_on_the_wheel_shows_nothing_until_something_happens()
    {
        rig.Manager.AddSkill("A");
        rig.Step(20);

        rig.Manager.RefreshSkills();
        rig.Step();

        Assert.Equal((false, 0f), (Seen().Shown, Seen().Alpha));
    }

    [Fact]
    public void A_skill_gained_is_described_for_a_while_then_faded_out()
    {
        rig.Manager.AddSkill("A");
        var seen = new List<(string, bool, float)>();
        for (var frame = 0; frame < 12; frame++)
        {
            rig.Step();
            seen.Add(Seen());
        }

        Assert.All(seen.Take(6), each => Assert.Equal(("about A", true, 1f), each));
        Assert.Equal([0.75f, 0.5f, 0.25f], seen.Skip(7).Take(3).Select(each => each.Item3));
        Assert.All(seen.Skip(10), each => Assert.Equal((false, 0f), (each.Item2, each.Item3)));
    }

    public static TheoryData<string> Turns => new() { "drag", "settle" };

    [Theory]
    [MemberData(nameof(Turns))]
    public void Turning_the_wheel_describes_the_skill_it_brings_to_the_left(string turn)
    {
        rig.Manager.AddSkill("A");
        rig.Manager.AddSkill("B");
        rig.Step(20);
        Assert.False(label.Enabled);

        if (turn == "drag")
        {
            rig.Wheel.isDragging = true;
            rig.Wheel.RotateWheel(60f);
        }
        else rig.Wheel.SettleInSlot(60f);
        rig.Step(3);
        rig.Wheel.isDragging = false;

        Assert.Equal(("about B", true, 1f), Seen());
        // The wheel eases into its slot for a while; the panel shows until a while after that.
        rig.Step(60);
        Assert.False(label.Enabled);
    }

    [Fact]
    public void A_skill_gained_while_the_panel_is_hidden_is_described_once_it_shows_again()
    {
        panel.Entity.SetActive(false);
        rig.Manager.AddSkill("A");
        rig.Step(30);

        panel.Entity.SetActive(true);
        rig.Step();

        Assert.Equal(("about A", true, 1f), Seen());
    }
}
