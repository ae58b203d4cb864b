using System.Numerics;
using Errata.Engine.Core;
using Errata.Engine.Diagnostics;
using Errata.Engine.Tweening;

namespace Errata.Engine.Story.Commands;

/// Moves an entity over <see cref="Duration"/> seconds. The end point is the world position of
/// <see cref="Destination"/> when one is given, else <see cref="Position"/>; <see cref="Mode"/> says
/// whether the entity moves to it, by it or from it (see <see cref="TweenMode"/>). With
/// <see cref="IsLocal"/> the move happens in the parent's space (a destination is taken into that
/// space, a position is a local one). The block waits for the arrival unless
/// <see cref="WaitUntilFinished"/> is off; stopping the block stops the move where it is.
///
/// Commands that move and do more derive from this one: <see cref="BuildTween"/> makes the tween,
/// and the tween's start, every move and its arrival call <see cref="OnTweenStarted"/>,
/// <see cref="OnTweenMoved"/> and <see cref="OnTweenCompleted"/> (whose base continues the block).
public class TweenMove : Command
{
    public StoryValue<Entity> Target = new();
    public StoryValue<Transform> Destination = new();
    public StoryValue<Vector3> Position = new();
    public bool IsLocal;
    public StoryValue<float> Duration = new(1f);
    public TweenMode Mode = TweenMode.To;
    public Easing Easing = Tweens.DefaultEasing;
    public bool WaitUntilFinished = true;

    private TweenHandle tween;

    public override string Category => "Tween";

    public override string HelpText => "Moves an entity to a position over time: the position of a destination transform, or the position given when there is none.";

    public override string Summary()
    {
        var to = Destination.IsVariable || Destination.EntityName.Length > 0 ? Destination.Description : Position.Description;
        var mode = Mode switch { TweenMode.By => "by", TweenMode.From => "from", _ => "to" };
        return $"{Target.Description} {mode} {to} in {Duration.Description} s{(IsLocal ? " (local)" : "")}";
    }

    protected override void OnEnter()
    {
        var mover = Target.Value;
        if (!mover.IsAlive())
        {
            Log.Warning($"{Where}: no entity '{Target.Description}' to move");
            Continue();
            return;
        }
        tween = BuildTween(mover, Flowchart!.World!.Facility<Tweens>());
        if (!WaitUntilFinished) Continue();
    }

    /// Makes the move as the class summary says, with the three hooks attached.
    protected virtual TweenHandle BuildTween(Entity mover, Tweens tweens)
    {
        var space = IsLocal ? MoveSpace.Local : MoveSpace.World;
        var end = EndPoint(mover);
        if (Mode == TweenMode.By) end += Current(mover);
        else if (Mode == TweenMode.From)
        {
            var former = Current(mover);
            if (IsLocal) mover.Transform.LocalPosition = end;
            else mover.Transform.Position = end;
            end = former;
        }
        return tweens.Move(mover, end, Duration.Value, space, Easing)
            .WhenStarted(OnTweenStarted)
            .WhenMoved(OnTweenMoved)
            .WhenCompleted(OnTweenCompleted);
    }

    /// The end point in the move's space, before the mode applies; a derived move may end elsewhere.
    protected virtual Vector3 EndPoint(Entity mover)
    {
        if (Destination.Value is not { } destination || !destination.Entity.IsAlive()) return Position.Value;
        var world = destination.Position;
        return IsLocal && mover.Parent is { } parent ? parent.Transform.InverseTransformPoint(world) : world;
    }

    private Vector3 Current(Entity mover) => IsLocal ? mover.Transform.LocalPosition : mover.Transform.Position;

    protected virtual void OnTweenStarted() { }

    /// The move has put the entity at <paramref name="position"/> (in the move's space).
    protected virtual void OnTweenMoved(Vector3 position) { }

    /// The entity has arrived: the block goes on, if it waited.
    protected virtual void OnTweenCompleted()
    {
        if (WaitUntilFinished) Continue();
    }

    protected internal override void OnStop() => tween.Stop();
}
