using System.Numerics;
using Errata.Engine.Core;
using Errata.Engine.Diagnostics;
using Errata.Engine.UI;

namespace Errata.Game;

/// The skill wheel's buttons as the skill manager sees them: ordered from left to right by world
/// x and sized (the leftmost enlarged, every other one at its own size, so each owned skill shows),
/// and given the owned skills round the wheel. The wheel turns the buttons; this only reads where
/// they are and sets their size, their active flag and the skill each one shows. The order is
/// worked out again only when it can have changed: when skills are assigned, and when the wheel
/// turned, was scaled, resized or given other buttons, or a button moved or lost its size since the
/// last time; otherwise the last order stands. Ordering allocates nothing: its lists are kept and
/// reused.
internal sealed class SkillWheelButtons
{
    private const float SelectedScale = 1.3f;
    private const float RadiansToDegrees = 57.29578f;

    private readonly List<Button> leftToRight = new(8);
    private readonly List<float> ascendingX = new(8);

    // The wheel and its buttons as they stood at the last ordering.
    private readonly List<Vector2> placed = new(8);
    private UIWheelController? orderedFor;
    private Quaternion orderedRotation;
    private Vector3 orderedScale;
    private ScreenRect orderedRect;
    private int orderedChildren;

    /// The buttons below <paramref name="wheel"/>'s own entity (inactive ones too) from left to
    /// right by world x, equal ones in hierarchy order; none without a wheel. Sets their sizes on
    /// the way: every one 1, the leftmost 1.3. The list is reused by the next call.
    public IReadOnlyList<Button> Arrange(UIWheelController? wheel)
    {
        if (wheel.IsAlive() && StandsAsOrdered(wheel)) return leftToRight;
        leftToRight.Clear();
        ascendingX.Clear();
        placed.Clear();
        orderedFor = null;
        if (!wheel.IsAlive()) return leftToRight;
        var children = wheel.Entity.Children;
        for (var i = 0; i < children.Count; i++) Gather(children[i]);
        if (leftToRight.Count > 0) leftToRight[0].Transform.LocalScale = new Vector3(SelectedScale);
        foreach (var button in leftToRight) placed.Add(Place(button));
        (orderedFor, orderedRotation, orderedScale, orderedRect, orderedChildren) =
            (wheel, wheel.Transform.Rotation, wheel.Transform.LossyScale, RectOf(wheel.Entity), children.Count);
        return leftToRight;
    }

    /// Whether the last order still holds: the same wheel, turned, scaled and sized as then, with
    /// as many children, and each button still there, where it was placed and at the size it was
    /// given.
    private bool StandsAsOrdered(UIWheelController wheel)
    {
        if (wheel != orderedFor || wheel.Entity.Children.Count != orderedChildren || wheel.Transform.Rotation != orderedRotation
            || wheel.Transform.LossyScale != orderedScale || RectOf(wheel.Entity) != orderedRect)
            return false;
        for (var i = 0; i < leftToRight.Count; i++)
        {
            var button = leftToRight[i];
            if (button.IsDestroyed || Place(button) != placed[i]
                || button.Transform.LocalScale != (i == 0 ? new Vector3(SelectedScale) : Vector3.One))
                return false;
        }
        return true;
    }

    private static Vector2 Place(Button button) => button.Entity.Get<RectTransform>() is { } rect ? rect.AnchoredPosition : Vector2.Zero;

    private static ScreenRect RectOf(Entity entity) => entity.Get<RectTransform>() is { } rect ? rect.Rect : default;

    /// Puts the owned <paramref name="skills"/> on the buttons round the wheel as it stands now, so
    /// that turning it goes through them in their order: the skill the leftmost button already
    /// shows stays there (the first owned one when it shows none, or one no longer owned), the next
    /// one in the manager's order goes on the button one place clockwise from it (above it, which a
    /// turn to the next skill brings down to the left), and so on round, back to the first after
    /// the last. Buttons left over are deactivated and forget their skill, so a hidden button never
    /// offers one. Each button's line is logged from left to right.
    public void Assign(UIWheelController? wheel, IReadOnlyList<SkillAction> skills)
    {
        if (!wheel.IsAlive())
        {
            Log.Warning("轮盘控制器未分配");
            return;
        }
        orderedFor = null;
        var buttons = Arrange(wheel);
        if (buttons.Count == 0) return;
        var owned = skills.Where(skill => skill.IsAlive()).ToList();
        var kept = buttons[0].Entity.Get<SkillButton>()?.skillAction;
        var first = kept is null ? 0 : Math.Max(0, owned.IndexOf(kept));
        var around = ClockwiseFrom(buttons[0], wheel, buttons);
        for (var i = 0; i < buttons.Count; i++)
        {
            var button = buttons[i];
            var place = around.IndexOf(button);
            if (place < owned.Count)
            {
                var skill = owned[(first + place) % owned.Count];
                button.Entity.SetActive(true);
                Show(button, skill);
                Log.Info("按钮 " + button.Entity.Name + " 已显示，已分配技能: " + skill.GetType().Name);
            }
            else
            {
                button.Entity.SetActive(false);
                if (button.Entity.Get<SkillButton>() is { } skillButton) skillButton.skillAction = null;
                Log.Info("按钮 " + button.Entity.Name + " 已隐藏，无技能分配");
            }
        }
    }

    /// <paramref name="buttons"/> by how far clockwise round the wheel's centre each one lies from
    /// <paramref name="start"/> (which comes first), equal ones in the order given.
    private static List<Button> ClockwiseFrom(Button start, UIWheelController wheel, IReadOnlyList<Button> buttons)
    {
        var centre = wheel.Transform.Position;
        float Angle(Button button) => MathF.Atan2(button.Transform.Position.Y - centre.Y, button.Transform.Position.X - centre.X) * RadiansToDegrees;
        var from = Angle(start);
        return [.. buttons.OrderBy(button => Wrap360(from - Angle(button)))];
    }

    private static float Wrap360(float degrees)
    {
        var wrapped = degrees % 360f;
        if (wrapped < 0f) wrapped += 360f;
        // A rounding error just below a whole turn is no turn at all.
        return wrapped > 359.5f ? 0f : wrapped;
    }

    /// The skill, its display name and its description on the button's <see cref="SkillButton"/>.
    private static void Show(Button button, SkillAction skill)
    {
        if (button.Entity.Get<SkillButton>() is not { } skillButton) return;
        skillButton.skillAction = skill;
        if (skillButton.skillNameText.IsAlive()) skillButton.skillNameText.Text = skill.DisplayName;
        if (skillButton.skillDescriptionText.IsAlive()) skillButton.skillDescriptionText.Text = skill.description;
    }

    /// Adds the buttons of <paramref name="entity"/> and its descendants in order of x, at scale 1.
    private void Gather(Entity entity)
    {
        var components = entity.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not Button { IsDestroyed: false } button) continue;
            button.Transform.LocalScale = Vector3.One;
            var x = WorldX(button);
            InsertStable(button, x);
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
    private void InsertStable(Button button, float x)
    {
        var at = ascendingX.Count;
        while (at > 0 && ascendingX[at - 1] > x) at--;
        leftToRight.Insert(at, button);
        ascendingX.Insert(at, x);
    }
}
