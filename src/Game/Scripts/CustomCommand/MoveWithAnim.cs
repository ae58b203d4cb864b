using System.Numerics;
using Errata.Engine.Core;
using Errata.Engine.Rendering;
using Errata.Engine.Story.Commands;
using Errata.Engine.Tweening;

namespace Errata.Game;

/// A tween move that also drives the mover's animator: while the move runs the bool parameter
/// <see cref="IsMovingKey"/> is true, and every step of the move sets <see cref="InputXKey"/> and
/// <see cref="InputYKey"/> (when not empty) to the step's direction of unit length ((0, 0) for a
/// step of length 0.00001 or less). The step is measured from <see cref="lastPosition"/>, which is
/// carried from one run to the next. A character (an entity with an <see cref="NPCController"/>)
/// moved to a point within <see cref="standAside"/> of where the hero stands stops beside him
/// instead, that far away on the side it comes from, so it never walks into him. Listed as
/// "MoveWithAnim" beside the other tween commands.
public sealed class MoveLeanWithAnim : TweenMove
{
    private const float SmallestStep = 0.00001f;

    /// How far from the hero's feet a character's move ends at the nearest, sideways.
    public float standAside = 0.9f;

    /// Filled, when empty, with the first animator among the moved entity's descendants.
    public SpriteAnimator? animator;

    public string InputXKey = "InputX";
    public string InputYKey = "InputY";
    public string IsMovingKey = "IsMoving";

    /// Where the last move step ended; carried across runs.
    internal Vector2 lastPosition;

    public override string ListedName => "MoveWithAnim";

    protected override TweenHandle BuildTween(Entity mover, Tweens tweens)
    {
        if (!animator.IsAlive()) animator = mover.FindInChildren<SpriteAnimator>(includeInactive: true);
        return base.BuildTween(mover, tweens);
    }

    protected override Vector3 EndPoint(Entity mover)
    {
        var end = base.EndPoint(mover);
        if (Mode != TweenMode.To || IsLocal || mover.Get<NPCController>() is null) return end;
        if (Flowchart?.World?.FindEntity(PlayerController.HERO_NAME) is not { } hero) return end;
        var feet = hero.Transform.Position;
        if (MathF.Abs(end.X - feet.X) >= standAside || MathF.Abs(end.Y - feet.Y) >= 1f) return end;
        var side = mover.Transform.Position.X < feet.X ? -1f : 1f;
        return end with { X = feet.X + side * standAside };
    }

    protected override void OnTweenStarted()
    {
        if (animator.IsAlive()) animator.SetBoolParameter(IsMovingKey, true);
    }

    protected override void OnTweenMoved(Vector3 position)
    {
        var now = new Vector2(position.X, position.Y);
        var step = now - lastPosition;
        lastPosition = now;
        var length = step.Length();
        var direction = length > SmallestStep ? step / length : Vector2.Zero;
        if (!animator.IsAlive()) return;
        if (InputXKey.Length > 0) animator.SetFloatParameter(InputXKey, direction.X);
        if (InputYKey.Length > 0) animator.SetFloatParameter(InputYKey, direction.Y);
    }

    protected override void OnTweenCompleted()
    {
        base.OnTweenCompleted();
        if (animator.IsAlive()) animator.SetBoolParameter(IsMovingKey, false);
    }
}
