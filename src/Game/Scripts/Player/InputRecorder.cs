using System.Numerics;
using Errata.Engine.Core;

namespace Errata.Game;

/// Makes its follower repeat the leader's movement input <see cref="inputCount"/> physics steps
/// late through the follower's own <see cref="FollowController.DoFollow"/>. Every step with a
/// follower: with one input recorded the follower is put on the leader; with the queue full the
/// oldest input is replayed; then the leader's input is recorded while it moves, and while it
/// stands the follower brakes at once (the queue keeps what it holds). A new follower is placed
/// under <see cref="followingTransform"/> (a root of its scene when that is not set). A teleport
/// empties the queue and puts the follower on the arrival point.
public class InputRecorder : FollowRecorder
{
    public int inputCount = 30;
    public Queue<Vector2> inputsQueue = null!;
    public Transform? followingTransform;

    protected override void CreateQueue() => inputsQueue = new Queue<Vector2>(Math.Max(0, inputCount));

    protected override void ClearQueue() => inputsQueue.Clear();

    protected override void Record(Controller leader, FollowController follower)
    {
        if (inputsQueue.Count == 1) follower.Transform.Position = leader.Transform.Position;
        if (inputsQueue.Count == inputCount && inputsQueue.TryDequeue(out var oldest)) follower.DoFollow(oldest);
        var input = leader.GetLastInput();
        if (leader.GetIsMoving()) inputsQueue.Enqueue(input);
        else follower.DoFollow(Vector2.Zero);
    }

    protected override void Adopt(FollowController follower) => follower.Entity.SetParent(followingTransform?.Entity);

    public override void Teleport(Vector3 position)
    {
        inputsQueue.Clear();
        if (followController.IsAlive()) Place(followController, position);
    }
}
