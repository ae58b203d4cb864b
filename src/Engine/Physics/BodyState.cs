using Errata.Engine.Core;
using nkast.Aether.Physics2D.Dynamics;
using Vector2 = System.Numerics.Vector2;

namespace Errata.Engine.Physics;

/// A live body component's side of the physics world: its physics body and the poses last seen
/// on each side, so a move of the entity (by a script) and a move of the body (by the simulation)
/// are each told apart and carried over to the other side.
/// No parameterless constructor, for the same reason as <see cref="ColliderState"/>.
internal sealed class BodyState(PhysicsSpace space, PhysicsBody owner, Body body)
{
    public readonly PhysicsSpace Space = space;

    public readonly PhysicsBody Owner = owner;

    public readonly Body Body = body;

    /// The owner's entity's transform (an entity keeps its transform).
    public readonly Transform Transform = owner.Entity.Transform;

    /// The entity's world position and z rotation as last read back after being written or synced.
    public Vector2 EntityPosition;
    public float EntityDegrees;

    /// The body's position and rotation (radians) right after the last sync or step.
    public Vector2 BodyPosition;
    public float BodyRadians;

    /// Fixtures changed since the body's own mass was last put back.
    public bool MassStale;

    public void ApplyKind()
    {
        Body.BodyType = PhysicsBody.TypeOf(Owner.Kind);
        Space.KindChanged();
        if (Owner.OwnMass > 0) Body.Mass = Owner.OwnMass;
        // A new type drops the body's contacts; placing the body where it is finds them again
        // before the next step, so an overlap carries on without a step's gap (no exit and enter).
        Body.SetTransform(Body.Position, Body.Rotation);
    }
}
