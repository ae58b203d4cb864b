using System.Numerics;
using Errata.Engine.Core;
using Errata.Engine.Diagnostics;
using Errata.Engine.Physics;

namespace Errata.Game;

/// The base of every moving character: ties it to the physics body of its own entity (taken when
/// created) and keeps the feet-touching flag that the feet sensor sets and a jump clears. A
/// character without a body logs one warning and reads as standing on nothing with gravity.
public abstract class Controller : Component, IController
{
    public PhysicsBody? rb;

    /// True while the feet sensor reports a solid contact; cleared when a jump starts.
    public bool feetTouchingSouth;

    public abstract Vector2 GetLastInput();

    public abstract float GetInputX();

    public abstract float GetInputY();

    public abstract bool GetIsMoving();

    public void SetBodyType(BodyKind kind)
    {
        if (rb is not null) rb.Kind = kind;
    }

    /// True when the body's gravity scale is exactly 0.
    public bool IsNoGravity() => rb is not null && rb.GravityScale == 0;

    public bool IsGrounded() => IsNoGravity() || feetTouchingSouth;

    protected override void OnCreated()
    {
        rb = Entity.Get<PhysicsBody>();
        if (rb is null) WarnMissing("rb", "PhysicsBody on the entity", "stands idle");
    }

    /// Logs the one warning for a reference the character cannot work without.
    protected void WarnMissing(string field, string what, string consequence) =>
        Log.Warning(Describe($"{field} has no {what}; it {consequence}"));
}
