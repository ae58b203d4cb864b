using nkast.Aether.Physics2D;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using AetherTransform = nkast.Aether.Physics2D.Common.Transform;
using Vector2 = System.Numerics.Vector2;

namespace Errata.Engine.Physics;

/// Whether the physics library's continuous-collision pass can change anything in the coming step.
/// That pass stops a body at the moment it would first reach static or kinematic ground within a
/// step, so a fast body neither passes through nor sinks in; it looks at every such pair near a
/// moving body on every step, and allocates for each. It can only act on a pair that comes closer
/// than its own target distance during the step, so the pass is switched on only for steps in
/// which some pair may: a pair already touching is held apart by the contact itself; for the
/// others the distance after the step is at least the distance now plus the move along the
/// direction between them (distance between convex pieces is convex in their offset), less what
/// a turn can bring; a body moving further than the broad phase's margins may meet ground it has
/// no pair with yet, and solid pieces built or moved for this step have no pairs yet either, so
/// then the pass is on too. Allocates nothing.
internal static class ContinuousCollision
{
    public static bool Needed(List<PhysicsBody> bodies, Vector2 gravity, float dt, bool solidsPlaced)
    {
        if (solidsPlaced) return true;
        // The broad phase keeps every piece's box widened by its margin and pairs the pieces whose
        // widened boxes meet: pieces without a pair are at least two margins apart.
        var reach = 2 * Settings.AABBExtension - 4 * Settings.LinearSlop;
        foreach (var owner in bodies)
        {
            var body = owner.State!.Body;
            if (body.BodyType == BodyType.Static || !body.Awake) continue;
            if (body.IsBullet) return true;
            var move = Move(owner, gravity, dt);
            if (move.Length() + Turn(body, dt) > reach) return true;
            for (var edge = body.ContactList; edge is not null; edge = edge.Next)
            {
                var contact = edge.Contact;
                var other = edge.Other;
                if (contact.IsTouching || !contact.Enabled || !Watched(body, other)) continue;
                if (MayMeet(contact, gravity, dt)) return true;
            }
        }
        return false;
    }

    /// The library's pass looks at pairs of a dynamic body with a static or kinematic one (or a bullet).
    private static bool Watched(Body a, Body b)
        => (a.BodyType != BodyType.Dynamic || b.BodyType != BodyType.Dynamic || a.IsBullet || b.IsBullet)
            && (a.BodyType == BodyType.Dynamic || b.BodyType == BodyType.Dynamic);

    /// The body's move over the step: its velocity after this step's gravity, times the step.
    private static Vector2 Move(PhysicsBody owner, Vector2 gravity, float dt)
    {
        var body = owner.State!.Body;
        if (!body.Awake || body.BodyType == BodyType.Static) return Vector2.Zero;
        var velocity = body.LinearVelocity.ToEngine();
        if (body.BodyType == BodyType.Dynamic) velocity += gravity * owner.GravityScale * dt;
        return velocity * dt;
    }

    /// How far a point of the body's shapes may travel by its turning over the step.
    private static float Turn(Body body, float dt)
    {
        if (body.FixedRotation || !body.Awake || body.AngularVelocity == 0) return 0;
        body.GetTransform(out var at);
        var radius = 0f;
        var fixtures = body.FixtureList;
        for (var i = 0; i < fixtures.Count; i++)
            for (var child = 0; child < fixtures[i].Shape.ChildCount; child++)
            {
                fixtures[i].Shape.ComputeAABB(out var box, ref at, child);
                radius = MathF.Max(radius, MathF.Max((box.LowerBound - body.WorldCenter).Length(), (box.UpperBound - body.WorldCenter).Length()));
            }
        return MathF.Abs(body.AngularVelocity) * dt * radius;
    }

    private static bool MayMeet(Contact contact, Vector2 gravity, float dt)
    {
        if (contact.FixtureA.Tag is not ColliderState a || contact.FixtureB.Tag is not ColliderState b) return true;
        var (bodyA, bodyB) = (contact.FixtureA.Body, contact.FixtureB.Body);
        bodyA.GetTransform(out AetherTransform atA);
        bodyB.GetTransform(out AetherTransform atB);
        var proxyA = a.ProxiesOf(contact.FixtureA, ref atA)[contact.ChildIndexA];
        var proxyB = b.ProxiesOf(contact.FixtureB, ref atB)[contact.ChildIndexB];
        var input = new DistanceInput { ProxyA = proxyA, ProxyB = proxyB, TransformA = atA, TransformB = atB, UseRadii = false };
        Distance.ComputeDistance(out var output, out _, input);
        if (output.Distance <= Settings.Epsilon) return true;
        // The library's target: its contact skin less three slops, never under one slop.
        var target = MathF.Max(Settings.LinearSlop, contact.FixtureA.Shape.Radius + contact.FixtureB.Shape.Radius - 3 * Settings.LinearSlop);
        var apart = (output.PointB - output.PointA).ToEngine() / output.Distance;
        var closing = Vector2.Dot(MoveOf(a, gravity, dt) - MoveOf(b, gravity, dt), apart);
        var after = output.Distance - closing - Turn(bodyA, dt) - Turn(bodyB, dt);
        return after <= target + Settings.LinearSlop;
    }

    /// The move of the body that carries the collider's pieces; an anchor does not move.
    private static Vector2 MoveOf(ColliderState collider, Vector2 gravity, float dt)
        => collider.Body is { State: not null } owner ? Move(owner, gravity, dt) : Vector2.Zero;
}
