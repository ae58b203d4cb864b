using System.Numerics;
using Errata.Engine.Core;
using Errata.Engine.Diagnostics;
using Errata.Engine.Physics;

namespace Errata.Game;

/// What both recorders share: the leader, the current follower and the three channels.
/// When created it subscribes <see cref="Teleport"/>, <see cref="AddFollow"/> and
/// <see cref="RemoveFollow"/> (a missing channel logs one warning and only switches off what it
/// carries); on the first frame it takes the controller of its own entity as the leader when none
/// is set (with none there it logs one warning and stays idle); when destroyed it empties its
/// queue and unsubscribes. It is idle until it has a follower.
///   joining   the first follower is taken (layer of this entity, body dynamic); a later one is
///             passed to the follower's own <see cref="InputRecorder"/>, so followers form a
///             chain, or "AddFollow失败" is logged and nothing changes
///   leaving   the last follower of the chain is let go: layer "Default", no parent, body
///             kinematic; a follower whose own <see cref="InputRecorder"/> leads someone passes
///             the request on, so one request releases one follower from the end of the chain
/// A follower of this recorder's own entity is refused with a warning (it would lead itself
/// without end); a leading follower's recorder therefore listens to its own follow channel, not
/// to the one its leader hears.
public abstract class FollowRecorder : Component
{
    public Controller? mainController;
    public FollowController? followController;
    public FollowEvent_SO? followEvent;
    public VoidEvent_SO? UnFollowEvent;
    public Vector3Event_SO? TeleportEvent_SO;

    protected override void OnCreated()
    {
        CreateQueue();
        ListenUntilDestroyed(TeleportEvent_SO, Teleport);
        if (TeleportEvent_SO is null) Warn(nameof(TeleportEvent_SO), "channel", "does not carry its follower along on a teleport");
        ListenUntilDestroyed(followEvent, AddFollow);
        if (followEvent is null) Warn(nameof(followEvent), "channel", "hears no follow requests");
        ListenUntilDestroyed(UnFollowEvent, RemoveFollow);
        if (UnFollowEvent is null) Warn(nameof(UnFollowEvent), "channel", "hears no unfollow requests");
    }

    protected override void OnFirstFrame()
    {
        mainController ??= Entity.Get<Controller>();
        if (mainController is null) Warn(nameof(mainController), "Controller", "stands idle");
    }

    protected override void OnDestroyed()
    {
        ClearQueue();
    }

    protected override void EveryPhysicsStep()
    {
        if (!followController.IsAlive() || !mainController.IsAlive()) return;
        Record(mainController, followController);
    }

    public void AddFollow(FollowController follower)
    {
        if (follower is null)
        {
            Log.Warning(Describe("a follow request came without a FollowController; nothing changes"));
            return;
        }
        if (follower.Entity == Entity)
        {
            Log.Warning(Describe("the follower on its own entity cannot follow it; nothing changes"));
            return;
        }
        if (!followController.IsAlive())
        {
            follower.Entity.Layer = Entity.Layer;
            Adopt(follower);
            follower.SetBodyType(BodyKind.Dynamic);
            followController = follower;
        }
        else if (followController.Entity.Get<InputRecorder>() is { } next) next.AddFollow(follower);
        else Log.Info("AddFollow失败");
    }

    public void RemoveFollow()
    {
        if (!followController.IsAlive())
        {
            followController = null;
            return;
        }
        if (followController.Entity.Get<InputRecorder>() is { followController: not null } next)
        {
            next.RemoveFollow();
            return;
        }
        followController.Entity.Layer = Layers.Default;
        followController.Entity.SetParent(null);
        followController.SetBodyType(BodyKind.Kinematic);
        followController = null;
    }

    public abstract void Teleport(Vector3 position);

    /// One physics step of recording and replaying, with a live leader and follower.
    protected abstract void Record(Controller leader, FollowController follower);

    /// Puts a newly taken follower where this recorder keeps its followers.
    protected virtual void Adopt(FollowController follower)
    {
    }

    protected abstract void CreateQueue();

    protected abstract void ClearQueue();

    /// Places the follower at <paramref name="position"/> now, body and entity.
    protected static void Place(FollowController follower, Vector3 position)
    {
        follower.Transform.Position = position;
        follower.rb?.Teleport(new Vector2(position.X, position.Y));
    }

    private void Warn(string field, string what, string consequence) =>
        Log.Warning(Describe($"{field} has no {what}; it {consequence}"));
}
