using System.Numerics;
using Errata.Engine.Core;
using nkast.Aether.Physics2D.Dynamics;

namespace Errata.Engine.Physics;

/// Makes its entity a body of the physics world; the colliders on the entity and on its
/// descendants (down to the next body) move with it.
///
/// The entity and the body stay in step both ways: before each physics step a changed entity
/// position or z rotation (a script, a tween, a parent moving) is carried to the body, which is
/// woken; after the step the body's position and rotation are written to the entity (z is kept).
/// Gravity is the project's gravity times <see cref="GravityScale"/>, only for dynamic bodies;
/// a scale of exactly 0 means no gravity. Values set before the body takes part (or while it is
/// disabled) are kept and used when it does. A kinematic body enters and leaves trigger regions
/// like a dynamic one (see <see cref="KinematicOverlaps"/>); its solid contacts with static and
/// kinematic bodies are not reported, and two static bodies never touch.
///
///     - type: PhysicsBody
///       kind: Dynamic        # Dynamic, Kinematic or Static
///       gravityScale: 10
///       freezeRotation: true
///       mass: 0              # 0: from the colliders' density and area
///       linearDamping: 0
public sealed class PhysicsBody : Component
{
    [Serialized] private BodyKind kind = BodyKind.Dynamic;
    [Serialized] private float gravityScale = 1f;
    [Serialized] private bool freezeRotation;
    [Serialized] private float mass;
    [Serialized] private float linearDamping;
    private Vector2 velocity;
    private BodyState? state;

    public BodyKind Kind
    {
        get => kind;
        set
        {
            if (kind == value) return;
            kind = value;
            State?.ApplyKind();
        }
    }

    /// Multiplies the project's gravity for this body; exactly 0 means no gravity at all. A change
    /// wakes the body, so one that came to rest floating falls as soon as its gravity comes back.
    public float GravityScale
    {
        get => gravityScale;
        set
        {
            if (gravityScale == value) return;
            gravityScale = value;
            if (State is { } live) live.Body.Awake = true;
        }
    }

    /// Keeps the body from turning (contacts and velocity never rotate it).
    public bool FreezeRotation
    {
        get => freezeRotation;
        set
        {
            freezeRotation = value;
            if (State is { } live) live.Body.FixedRotation = value;
        }
    }

    /// The mass of a dynamic body (other kinds: the value set). Setting a value above 0 fixes it,
    /// whatever colliders come and go; 0 gives back the colliders' own mass.
    public float Mass
    {
        get => State is { Body.BodyType: BodyType.Dynamic } live ? live.Body.Mass : mass;
        set
        {
            mass = Math.Max(0, value);
            if (State is not { } live) return;
            if (mass > 0) live.Body.Mass = mass;
            else live.Body.ResetMassData();
        }
    }

    /// How quickly the body slows down by itself, per second.
    public float LinearDamping
    {
        get => linearDamping;
        set
        {
            linearDamping = value;
            if (State is { } live) live.Body.LinearDamping = value;
        }
    }

    /// World units per second. Setting a non-zero velocity wakes the body; a static body keeps 0.
    public Vector2 Velocity
    {
        get => State is { } live ? live.Body.LinearVelocity.ToEngine() : velocity;
        set
        {
            velocity = value;
            if (State is { } live) live.Body.LinearVelocity = value.ToAether();
        }
    }

    /// The body's world position (the entity's while it does not take part).
    public Vector2 Position =>
        State is { } live ? live.Body.Position.ToEngine() : new Vector2(Transform.Position.X, Transform.Position.Y);

    /// False while the body sleeps (at rest, skipped by the simulation until something touches it).
    public bool IsAwake => State?.Body.Awake ?? false;

    /// Puts the entity and the body at <paramref name="position"/> now (the entity keeps its z) and
    /// wakes the body; the velocity is kept.
    public void Teleport(Vector2 position)
    {
        var z = Transform.Position.Z;
        Transform.Position = new Vector3(position, z);
        State?.Space.SyncFromEntity(State, wake: true);
    }

    internal float OwnMass => mass;

    internal BodyState? State
    {
        get => state?.Owner == this ? state : null;
        set => state = value;
    }

    /// Keeps the velocity of a body that stops taking part, for when it takes part again.
    internal void KeepVelocity(Vector2 value) => velocity = value;

    internal static BodyType TypeOf(BodyKind kind) => kind switch
    {
        BodyKind.Kinematic => BodyType.Kinematic,
        BodyKind.Static => BodyType.Static,
        _ => BodyType.Dynamic,
    };

    protected override void OnEnabled() => World!.Facility<PhysicsSpace>().Add(this);

    protected override void OnDisabled() => World!.Facility<PhysicsSpace>().Remove(this);
}
