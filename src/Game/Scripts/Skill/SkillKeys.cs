using Errata.Engine.Core;
using Errata.Engine.Diagnostics;
using Errata.Engine.UI;

namespace Errata.Game;

/// Skills from the keyboard and the gamepad, beside the skill manager on its entity. It listens to
/// the game input's UseSkill, NextSkill and PreviousSkill events (off with the Gameplay map, so
/// while control is taken or the settings are open nothing arrives):
/// - UseSkill uses the skill at the wheel's left as releasing the use button does, only while the
///   manager's <see cref="SkillActionManager.canUseSkill"/> holds.
/// - NextSkill and PreviousSkill turn the wheel so that the owned skill after or before the one at
///   its left, in the manager's order and round from the last to the first, comes to the left; the
///   wheel eases there and settles in that slot as after a drag. From a slot without a skill, next
///   brings the first owned skill and previous the last. With no skill, or only the one already at
///   the left, nothing turns; during a drag the drag keeps the wheel.
/// A stopped game (time scale 0) neither uses nor turns. On the first frame it finds the manager and
/// the game input (an error line for each one missing, and it stays idle); destroying it
/// unsubscribes.
public sealed class SkillKeys : Component
{
    private SkillActionManager? manager;
    private GameInput? input;

    protected override void OnFirstFrame()
    {
        manager = Entity.Get<SkillActionManager>();
        if (manager is null) Log.Error($"SkillKeys: the entity '{Entity.Name}' has no skill manager; the skill keys do nothing");
        input = GameInput.Instance;
        if (input is null)
        {
            Log.Error("SkillKeys: there is no game input; the skill keys do nothing");
            return;
        }
        input.OnUseSkillAction += UseSkill;
        input.OnNextSkillAction += NextSkill;
        input.OnPreviousSkillAction += PreviousSkill;
    }

    protected override void OnDestroyed()
    {
        if (input is null) return;
        input.OnUseSkillAction -= UseSkill;
        input.OnNextSkillAction -= NextSkill;
        input.OnPreviousSkillAction -= PreviousSkill;
        input = null;
    }

    private bool Stopped => World!.Clock.TimeScale == 0f;

    private void UseSkill(object? sender, EventArgs e)
    {
        if (Stopped || !manager.IsAlive()) return;
        if (manager.canUseSkill) manager.UseSkill();
    }

    private void NextSkill(object? sender, EventArgs e) => Turn(1);

    private void PreviousSkill(object? sender, EventArgs e) => Turn(-1);

    /// Brings the owned skill <paramref name="step"/> places from the one at the left to the left.
    private void Turn(int step)
    {
        if (Stopped || !manager.IsAlive() || manager.wheelController is not { } wheel || !wheel.IsAlive() || wheel.isDragging) return;
        var slots = OwnedSkillSlots(manager, wheel);
        if (slots.Count == 0) return;
        var heading = wheel.HeadingSlot;
        var current = slots.FindIndex(slot => MathF.Abs(UIWheelController.ShortestAngle(slot, heading)) < UIWheelController.SLOT_ANGLE / 2);
        var wanted = current < 0
            ? (step > 0 ? 0 : slots.Count - 1)
            : ((current + step) % slots.Count + slots.Count) % slots.Count;
        if (wanted == current) return;
        wheel.SettleInSlot(slots[wanted]);
    }

    /// For each owned skill that sits on a wheel button, in the manager's order, the slot that
    /// brings its button to the left.
    private static List<float> OwnedSkillSlots(SkillActionManager manager, UIWheelController wheel)
    {
        var buttons = wheel.Entity.FindAllInChildren<Button>(includeInactive: true);
        var slots = new List<float>(manager.skillActions.Count);
        foreach (var skill in manager.skillActions)
        {
            if (!skill.IsAlive()) continue;
            foreach (var button in buttons)
            {
                if (button.Entity.Get<SkillButton>()?.skillAction != skill) continue;
                slots.Add(wheel.SlotBringingLeft(button));
                break;
            }
        }
        return slots;
    }
}
