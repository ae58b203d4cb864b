using nkast.Aether.Physics2D;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using AetherTransform = nkast.Aether.Physics2D.Common.Transform;
using AetherWorld = nkast.Aether.Physics2D.Dynamics.World;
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
/// a turn can bring. A body moving further than the broad phase's margins may meet ground it has
/// no pair with yet: for it, every solid piece whose box meets the box its own piece sweeps over
/// the step is tested the same way. Solid pieces built or moved for this step have no pairs yet,
/// so then the pass is on. Allocates nothing.
internal sealed class ContinuousCollision
{
    private readonly QueryReportFixtureDelegate report;
    private Fixture probe = null!;
    private int probeChild;
    private AABB swept;
    private Vector2 gravity;
    private float dt;
    private bool found;

    public ContinuousCollision() => report = Candidate;

    public bool Needed(AetherWorld simulation, List<PhysicsBody> bodies, Vector2 gravity, float dt, bool solidsPlaced)
    {
        if (solidsPlaced) return true;
        (this.gravity, this.dt) = (gravity, dt);
        // The broad phase keeps every piece's box widened by its margin and pairs the pieces whose
        // widened boxes meet: pieces without a pair are at least two margins apart.
        var reach = 2 * Settings.AABBExtension - 4 * Settings.LinearSlop;
        var kinematicMove = 0f;
        foreach (var owner in bodies)
            if (owner.State!.Body.BodyType == BodyType.Kinematic) kinematicMove = MathF.Max(kinematicMove, Move(owner, gravity, dt).Length());
        foreach (var owner in bodies)
        {
            var body = owner.State!.Body;
            if (body.BodyType == BodyType.Static || !body.Awake) continue;
            if (body.IsBullet) return true;
            var move = Move(owner, gravity, dt);
            var turn = Turn(body, dt);
            if (move.Length() + turn + kinematicMove > reach)
            {
                // Further than the margins: it may meet ground it has no pair with yet, so every
                // solid piece near its path is looked at.
                if (MayMeetAlong(simulation, body, move, turn + kinematicMove)) return true;
                continue;
            }
            for (var edge = body.ContactList; edge is not null; edge = edge.Next)
            {
                var contact = edge.Contact;
                var other = edge.Other;
                if (contact.IsTouching || !contact.Enabled || !Watched(body, other)) continue;
                if (MayMeet(contact.FixtureA, contact.ChildIndexA, contact.FixtureB, contact.ChildIndexB, gravity, dt)) return true;
            }
        }
        return false;
    }

    /// Whether a solid piece of <paramref name="body"/> may come within the pass's reach of a piece
    /// it does not touch, anywhere on its path: the pieces whose boxes meet the box swept by the
    /// piece over the step (grown by what turns and kinematic bodies may add, and a slop) are tested
    /// as paired ones are. A piece whose box stays clear of that is further from it than a slop all
    /// step, so it cannot come within the pass's target distance.
    private bool MayMeetAlong(AetherWorld simulation, Body body, Vector2 move, float grow)
    {
        body.GetTransform(out AetherTransform at);
        var fixtures = body.FixtureList;
        found = false;
        for (var i = 0; i < fixtures.Count && !found; i++)
        {
            probe = fixtures[i];
            if (probe.IsSensor) continue;
            for (probeChild = 0; probeChild < probe.Shape.ChildCount && !found; probeChild++)
            {
                probe.Shape.ComputeAABB(out var box, ref at, probeChild);
                var (lower, upper) = (box.LowerBound.ToEngine(), box.UpperBound.ToEngine());
                var margin = new Vector2(grow + 2 * Settings.LinearSlop);
                swept = new AABB((Vector2.Min(lower, lower + move) - margin).ToAether(), (Vector2.Max(upper, upper + move) + margin).ToAether());
                simulation.QueryAABB(report, ref swept);
            }
        }
        probe = null!;
        return found;
    }

    private bool Candidate(Fixture other)
    {
        var body = probe.Body;
        if (other.Body == body || other.IsSensor || !Watched(body, other.Body)) return true;
        if (probe.CollisionGroup == 0 && other.CollisionGroup == 0
            && ((probe.CollidesWith & other.CollisionCategories) == 0 || (other.CollidesWith & probe.CollisionCategories) == 0)) return true;
        other.Body.GetTransform(out AetherTransform otherAt);
        for (var child = 0; child < other.Shape.ChildCount; child++)
        {
            other.Shape.ComputeAABB(out var box, ref otherAt, child);
            if (!AABB.TestOverlap(ref box, ref swept) || Touching(body, other, child)) continue;
            if (MayMeet(probe, probeChild, other, child, gravity, dt))
            {
                found = true;
                return false;
            }
        }
        return true;
    }

    /// Whether the probe's piece touches piece <paramref name="child"/> of <paramref name="other"/>
    /// through a contact (which holds them apart).
    private bool Touching(Body body, Fixture other, int child)
    {
        for (var edge = body.ContactList; edge is not null; edge = edge.Next)
        {
            var contact = edge.Contact;
            if (!contact.IsTouching || !contact.Enabled) continue;
            if ((contact.FixtureA == probe && contact.ChildIndexA == probeChild && contact.FixtureB == other && contact.ChildIndexB == child)
                || (contact.FixtureB == probe && contact.ChildIndexB == probeChild && contact.FixtureA == other && contact.ChildIndexA == child)) return true;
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

    private static bool MayMeet(Fixture fixtureA, int childA, Fixture fixtureB, int childB, Vector2 gravity, float dt)
    {
        if (fixtureA.Tag is not ColliderState a || fixtureB.Tag is not ColliderState b) return true;
        var (bodyA, bodyB) = (fixtureA.Body, fixtureB.Body);
        bodyA.GetTransform(out AetherTransform atA);
        bodyB.GetTransform(out AetherTransform atB);
        var proxyA = a.ProxiesOf(fixtureA, ref atA)[childA];
        var proxyB = b.ProxiesOf(fixtureB, ref atB)[childB];
        var input = new DistanceInput { ProxyA = proxyA, ProxyB = proxyB, TransformA = atA, TransformB = atB, UseRadii = false };
        Distance.ComputeDistance(out var output, out _, input);
        if (output.Distance <= Settings.Epsilon) return true;
        // The library's target: its contact skin less three slops, never under one slop.
        var target = MathF.Max(Settings.LinearSlop, fixtureA.Shape.Radius + fixtureB.Shape.Radius - 3 * Settings.LinearSlop);
        var apart = (output.PointB - output.PointA).ToEngine() / output.Distance;
        var closing = Vector2.Dot(MoveOf(a, gravity, dt) - MoveOf(b, gravity, dt), apart);
        var after = output.Distance - closing - Turn(bodyA, dt) - Turn(bodyB, dt);
        return after <= target + Settings.LinearSlop;
    }

    /// The move of the body that carries the collider's pieces; an anchor does not move.
    private static Vector2 MoveOf(ColliderState collider, Vector2 gravity, float dt)
        => collider.Body is { State: not null } owner ? Move(owner, gravity, dt) : Vector2.Zero;
}
