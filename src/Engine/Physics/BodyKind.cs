namespace Errata.Engine.Physics;

/// How a <see cref="PhysicsBody"/> moves.
public enum BodyKind
{
    /// Moved by gravity, velocity and contacts.
    Dynamic,

    /// Moved only by its velocity and by scripts; contacts do not push it.
    Kinematic,

    /// Never moves by itself; scripts may still place it.
    Static,
}
