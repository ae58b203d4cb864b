namespace Errata.Game;

/// Switches the hero's gravity: on when the hero's body floats (gravity scale exactly 0), off
/// otherwise. It keeps no state; the hero's controller hears the two channels and sets the scale.
public sealed class GravitySkill : SkillAction
{
    public VoidEvent_SO? GravityEvent_SO;
    public VoidEvent_SO? NoGravityEvent_SO;

    public override void Act()
    {
        if (OwnerEntity?.Get<PlayerController>() is not { } controller) return;
        if (controller.IsNoGravity()) GravityEvent_SO?.RaiseEvent();
        else NoGravityEvent_SO?.RaiseEvent();
    }
}
