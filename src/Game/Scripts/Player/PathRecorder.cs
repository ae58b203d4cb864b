using System.Numerics;
using Errata.Engine.Core;
using Errata.Engine.Tweening;

namespace Errata.Game;

/// Makes its follower walk the leader's path <see cref="positionsCount"/> physics steps late. Every
/// step with a follower: with the queue full the oldest position is taken out, the follower faces
/// it (its last input and direction become the unit vector towards it) and is moved there over
/// one physics step by a tween; otherwise the follower faces nowhere. Then the leader's position is
/// recorded while it moves. A teleport empties the queue, stops the running move and puts the
/// follower one unit behind the arrival point along its last direction.
public class PathRecorder : FollowRecorder
{
    public int positionsCount = 30;
    public Queue<Vector2> positionsQueue = null!;

    private TweenHandle move;

    protected override void CreateQueue() => positionsQueue = new Queue<Vector2>(Math.Max(0, positionsCount));

    protected override void ClearQueue() => positionsQueue.Clear();

    protected override void Record(Controller leader, FollowController follower)
    {
        if (positionsQueue.Count == positionsCount && positionsQueue.TryDequeue(out var p))
        {
            var here = follower.Transform.Position;
            var d = MovementVectors.Normalize(p - new Vector2(here.X, here.Y));
            follower.lastDirection = d;
            follower.lastInput = d;
            move = World!.Facility<Tweens>().Move(follower.Entity, new Vector3(p, 0), World.Clock.PhysicsStepLength);
        }
        else
        {
            follower.lastInput = Vector2.Zero;
            follower.lastDirection = Vector2.Zero;
        }
        if (leader.GetIsMoving())
        {
            var at = leader.Transform.Position;
            positionsQueue.Enqueue(new Vector2(at.X, at.Y));
        }
    }

    public override void Teleport(Vector3 position)
    {
        positionsQueue.Clear();
        move.Stop();
        if (!followController.IsAlive()) return;
        var back = followController.lastDirection;
        Place(followController, new Vector3(position.X - back.X, position.Y - back.Y, position.Z));
    }
}
