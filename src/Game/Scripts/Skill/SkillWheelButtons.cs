using System.Numerics;
using Errata.Engine.Core;
using Errata.Engine.Diagnostics;
using Errata.Engine.UI;

namespace Errata.Game;

/// The skill wheel's buttons as the skill manager sees them: ordered from left to right by world
/// x, sized (the leftmost enlarged, the three rightmost hidden) and given the owned skills in that
/// order. The wheel turns the buttons; this only reads where they are and sets their size, their
/// active flag and the skill each one shows. Ordering runs every frame and allocates nothing: its
/// lists are kept and reused.
internal sealed class SkillWheelButtons
{
    private const float SelectedScale = 1.3f;
    private const int HiddenRightmostCount = 3;

    private readonly List<Button> leftToRight = new(8);
    private readonly List<float> ascendingX = new(8);
    private readonly List<Button> rightToLeft = new(8);
    private readonly List<float> descendingX = new(8);

    /// The buttons below <paramref name="wheel"/>'s own entity (inactive ones too) from left to
    /// right by world x, equal ones in hierarchy order; none without a wheel. Sets their sizes on
    /// the way: every one 1, the leftmost 1.3, and each of the three rightmost still at 1 goes to 0.
    /// The list is reused by the next call.
    public IReadOnlyList<Button> Arrange(UIWheelController? wheel)
    {
        leftToRight.Clear();
        ascendingX.Clear();
        rightToLeft.Clear();
        descendingX.Clear();
        if (!wheel.IsAlive()) return leftToRight;
        var children = wheel.Entity.Children;
        for (var i = 0; i < children.Count; i++) Gather(children[i]);
        if (leftToRight.Count == 0) return leftToRight;

        leftToRight[0].Transform.LocalScale = new Vector3(SelectedScale);
        for (var i = 0; i < HiddenRightmostCount && i < rightToLeft.Count; i++)
        {
            var transform = rightToLeft[i].Transform;
            if (Vector3.DistanceSquared(transform.LocalScale, Vector3.One) < 1e-10f) transform.LocalScale = Vector3.Zero;
        }
        return leftToRight;
    }

    /// Puts the i-th of <paramref name="skills"/> on the i-th button from the left as
    /// <paramref name="wheel"/> stands now and shows it; every other button is deactivated and
    /// forgets its skill, so a hidden button never offers one.
    public void Assign(UIWheelController? wheel, IReadOnlyList<SkillAction> skills)
    {
        if (!wheel.IsAlive())
        {
            Log.Warning("轮盘控制器未分配");
            return;
        }
        var buttons = Arrange(wheel);
        for (var i = 0; i < buttons.Count; i++)
        {
            var button = buttons[i];
            if (i < skills.Count && skills[i].IsAlive())
            {
                button.Entity.SetActive(true);
                Show(button, skills[i]);
                Log.Info("按钮 " + button.Entity.Name + " 已显示，已分配技能: " + skills[i].GetType().Name);
            }
            else
            {
                button.Entity.SetActive(false);
                if (button.Entity.Get<SkillButton>() is { } skillButton) skillButton.skillAction = null;
                Log.Info("按钮 " + button.Entity.Name + " 已隐藏，无技能分配");
            }
        }
    }

    /// The skill, its display name and its description on the button's <see cref="SkillButton"/>.
    private static void Show(Button button, SkillAction skill)
    {
        if (button.Entity.Get<SkillButton>() is not { } skillButton) return;
        skillButton.skillAction = skill;
        if (skillButton.skillNameText.IsAlive()) skillButton.skillNameText.Text = skill.DisplayName;
        if (skillButton.skillDescriptionText.IsAlive()) skillButton.skillDescriptionText.Text = skill.description;
    }

    /// Adds the buttons of <paramref name="entity"/> and its descendants to both orders, at scale 1.
    private void Gather(Entity entity)
    {
        var components = entity.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not Button { IsDestroyed: false } button) continue;
            button.Transform.LocalScale = Vector3.One;
            var x = WorldX(button);
            InsertStable(leftToRight, ascendingX, button, x, ascending: true);
            InsertStable(rightToLeft, descendingX, button, x, ascending: false);
        }
        var children = entity.Children;
        for (var i = 0; i < children.Count; i++) Gather(children[i]);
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
}
