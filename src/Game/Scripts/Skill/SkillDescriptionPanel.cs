using Errata.Engine.Core;
using Errata.Engine.Story;
using Errata.Engine.UI;

namespace Errata.Game;

/// The selected skill's description in a panel of its own, shown for a while when it matters and
/// then faded out, so it never stays over the level: it appears, with the description of the skill
/// at the wheel's left, whenever the wheel turns (a drag, or a turn eased into a slot) or a skill is
/// gained, stays <see cref="showSeconds"/> seconds from the latest of these, and fades out over the
/// last <see cref="fadeSeconds"/> of them through the canvas group on its own entity. The time runs
/// on the game's clock and only while the panel is active: a skill gained in a story block, while
/// the controls are hidden, is described once the controls are back. Without a selected skill, a
/// description, the label or the manager nothing shows. The label is enabled exactly while it shows.
/// While the player asks to be waited for (<see cref="ReadingPace.WaitForPress"/>) the time stands
/// still: a shown description stays until the next one replaces it.
public sealed class SkillDescriptionPanel : Component
{
    /// Shows the selected skill's description.
    public Label? label;

    public float showSeconds = 4f;
    public float fadeSeconds = 0.6f;

    /// Time left below this is none: what the frames took off may leave a rounding error.
    private const float NoTime = 1e-4f;

    private SkillActionManager? heard;
    private CanvasGroup? group;

    /// Seconds the panel still shows.
    internal float remaining;

    protected override void OnFirstFrame()
    {
        group = Entity.Get<CanvasGroup>();
        Hide();
    }

    protected override void OnDestroyed() => Listen(null);

    protected override void EveryFrame()
    {
        var manager = SkillActionManager.Instance;
        Listen(manager.IsAlive() ? manager : null);
        if (manager?.wheelController is { } wheel && wheel.IsAlive() && (wheel.isDragging || wheel.isSnapping)) Reveal();
        var text = manager?.SelectedSkill?.description;
        if (remaining <= NoTime || string.IsNullOrEmpty(text) || !label.IsAlive())
        {
            Hide();
            return;
        }
        label.Text = text;
        label.Enabled = true;
        if (group.IsAlive()) group.Alpha = Math.Clamp(remaining / fadeSeconds, 0f, 1f);
        if (!World!.Facility<ReadingPace>().WaitForPress) remaining -= World.Clock.DeltaTime;
    }

    /// Shows the description for <see cref="showSeconds"/> from now.
    public void Reveal() => remaining = showSeconds;

    private void Hide()
    {
        remaining = MathF.Max(0f, remaining);
        if (label.IsAlive()) label.Enabled = false;
        if (group.IsAlive()) group.Alpha = 0f;
    }

    /// Hears the skills gained by <paramref name="manager"/> (and no longer those of an earlier one).
    private void Listen(SkillActionManager? manager)
    {
        if (manager == heard) return;
        if (heard is not null) heard.SkillGained -= OnSkillGained;
        heard = manager;
        if (heard is not null) heard.SkillGained += OnSkillGained;
    }

    private void OnSkillGained(SkillAction skill) => Reveal();
}
