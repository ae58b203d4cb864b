using System.Numerics;
using Errata.Engine.Diagnostics;

namespace Errata.Game;

/// A character that can trail a leader. A recorder on the leader drives it: an
/// <see cref="InputRecorder"/> through <see cref="DoFollow"/> (the free-flight velocity rule on
/// both axes, whatever the gravity scale), a <see cref="PathRecorder"/> by moving it and setting
/// <see cref="lastInput"/> and <see cref="lastDirection"/>. It reports itself as moving while its
/// facing direction is not zero; <see cref="DoFollow"/> never resets that direction.
public class FollowController : Controller
{
    public Vector2 lastInput;
    public Vector2 lastDirection;
    public float acceleration;
    public float deceleration;
    public float groundSpeed;
    public FollowEvent_SO? followEvent_SO;

    /// Asks to join a leader: raises <see cref="followEvent_SO"/> with this follower.
    public void OnInvokeFollow()
    {
        if (followEvent_SO is null)
        {
            Log.Warning(Describe("followEvent_SO has no channel; it cannot ask to follow"));
            return;
        }
        followEvent_SO.RaiseEvent(this);
    }

    /// One physics step of movement along <paramref name="inputVector2"/>.
    public void DoFollow(Vector2 inputVector2)
    {
        lastInput = inputVector2;
        if (rb is null) return;
        var dt = World!.Clock.PhysicsStepLength;
        var v = rb.Velocity;
        if (MovementVectors.IsZero(inputVector2))
        {
            var slowing = deceleration * dt;
            v = v.LengthSquared() > slowing ? v - MovementVectors.Normalize(v) * slowing : Vector2.Zero;
        }
        else
        {
            lastDirection = inputVector2;
            v += inputVector2 * acceleration * dt;
        }
        rb.Velocity = v;
        if (v.LengthSquared() > groundSpeed * groundSpeed) rb.Velocity = v * groundSpeed / v.Length();
    }

    public override Vector2 GetLastInput() => lastInput;

    public override float GetInputX() => lastDirection.X;

    public override float GetInputY() => lastDirection.Y;

    public override bool GetIsMoving() => !MovementVectors.IsZero(lastDirection);

    /// The follower's text in the follow channel's log line.
    public override string ToString() => $"FollowController on '{Entity.Name}'";
}
