using nkast.Aether.Physics2D;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using AetherTransform = nkast.Aether.Physics2D.Common.Transform;
using AetherWorld = nkast.Aether.Physics2D.Dynamics.World;
using Vector2 = System.Numerics.Vector2;

namespace Errata.Engine.Physics;

/// Keeps fast bodies from passing through or sinking into static ground within a step, allocating
/// nothing. A pair of pieces can only need this when it comes closer than the library's target
/// distance during the step: a pair already touching is held apart by the contact itself; for the
/// others the distance after the step is at least the distance now plus the move along the
/// direction between them (distance between convex pieces is convex in their offset), less what
/// a turn can bring. A body moving further than the broad phase's margins may meet ground it has
/// no pair with yet: for it, every solid piece whose box meets the box its own piece sweeps over
/// the step is tested the same way.
/// A pair that may come within reach, of a body whose rotation is fixed and that damping does not
/// slow, with static ground that does not bounce (a landing, a wall met mid-jump), is swept here:
/// the library's time of impact on the pieces' kept distance proxies gives the moment of the first
/// reach, and the body's velocity loses what would carry it further along the direction between
/// the two at that moment, so the step ends with it at the ground and its move along the ground
/// kept; after the step that approach is taken off its velocity, as a contact without bounce does.
/// Any other such pair (a bullet, a body free to turn, which a landing may set turning, kinematic
/// or bouncy ground, pieces already overlapping) needs the library's own continuous-collision
/// pass, which allocates for every pair it looks at, so only then is it switched on; so too when
/// solid pieces were built or moved for this step, as they have no pairs yet, and while a body free
/// to turn rests on ground, as the pass steps such a body's touching pieces too: bodies free to turn
/// then move exactly as with the library's pass always on.
internal sealed class ContinuousCollision
{
    /// The library stops a step's move at this length; a longer move is left to its pass.
    private const float MaxMove = 2f;

    /// A landing that shortens the move by less than this is not one.
    private const float Negligible = 1e-5f;

    private readonly QueryReportFixtureDelegate report;
    /// The library's time-of-impact input, filled for each pair; handed to it by reference.
    private TOIInput impact = new();

    // Room for a few bodies' reaches from the start, so a level's first landing allocates nothing.
    private readonly List<Reach> reaches = new(16);
    private readonly List<Landing> landings = new(8);
    private Fixture probe = null!;
    private int probeChild;
    private AABB swept;
    private Vector2 gravity;
    private float dt;
    private bool needsPass;

    /// A piece of a moving body that may come within reach of a piece of static ground.
    private readonly record struct Reach(Fixture Mover, int MoverChild, Fixture Ground, int GroundChild);

    /// A body whose move this step is cut short at the ground, the direction towards that ground
    /// at the moment it is reached, and the velocity it steps with.
    private readonly record struct Landing(Body Body, Vector2 Towards, Vector2 Velocity);

    public ContinuousCollision() => report = Candidate;

    /// Whether the library's pass must run in the coming step; when it need not, the landings this
    /// step needs are planned and the bodies' velocities set for them. Call after the forces of the
    /// step are applied.
    public bool Needed(AetherWorld simulation, List<BodyState> bodies, Vector2 gravity, float dt, bool solidsPlaced)
    {
        landings.Clear();
        if (solidsPlaced) return true;
        (this.gravity, this.dt) = (gravity, dt);
        reaches.Clear();
        // The broad phase keeps every piece's box widened by its margin and pairs the pieces whose
        // widened boxes meet: pieces without a pair are at least two margins apart.
        var reach = 2 * Settings.AABBExtension - 4 * Settings.LinearSlop;
        var kinematicMove = 0f;
        foreach (var state in bodies)
            if (state.Body.BodyType == BodyType.Kinematic) kinematicMove = MathF.Max(kinematicMove, Move(state.Owner, gravity, dt).Length());
        foreach (var state in bodies)
        {
            var body = state.Body;
            if (body.BodyType == BodyType.Static || !body.Awake) continue;
            if (body.IsBullet) return true;
            // Without the library's pass a pile of bodies free to turn settles otherwise, and stays
            // awake longer.
            if (!body.FixedRotation && RestsOnGround(body)) return true;
            var move = Move(state.Owner, gravity, dt);
            var turn = Turn(body, dt);
            if (move.Length() + turn + kinematicMove > reach)
            {
                // Further than the margins: it may meet ground it has no pair with yet, so every
                // solid piece near its path is looked at.
                if (!MayMeetAlong(simulation, body, move, turn + kinematicMove)) return true;
                continue;
            }
            for (var edge = body.ContactList; edge is not null; edge = edge.Next)
            {
                var contact = edge.Contact;
                var other = edge.Other;
                if (contact.IsTouching || !contact.Enabled || !Watched(body, other)) continue;
                if (MayMeet(contact.FixtureA, contact.ChildIndexA, contact.FixtureB, contact.ChildIndexB, gravity, dt)
                    && !Keep(contact.FixtureA, contact.ChildIndexA, contact.FixtureB, contact.ChildIndexB)) return true;
            }
        }
        if (!PlanLandings()) return true;
        foreach (var landing in landings) landing.Body.LinearVelocity = landing.Velocity.ToAether();
        return false;
    }

    /// Takes off the velocity of each body that landed in the step what still carries it into the
    /// ground it landed on. Call after the step.
    public void Settle()
    {
        foreach (var landing in landings)
        {
            var velocity = landing.Body.LinearVelocity.ToEngine();
            var into = Vector2.Dot(velocity, landing.Towards);
            if (into > 0) landing.Body.LinearVelocity = (velocity - into * landing.Towards).ToAether();
        }
        landings.Clear();
    }

    /// Keeps a pair that may come within reach to be swept here; false when only the library's
    /// pass can handle it.
    private bool Keep(Fixture fixtureA, int childA, Fixture fixtureB, int childB)
    {
        var (mover, moverChild, ground, groundChild) = fixtureA.Body.BodyType == BodyType.Dynamic
            ? (fixtureA, childA, fixtureB, childB)
            : (fixtureB, childB, fixtureA, childA);
        var body = mover.Body;
        if (body.BodyType != BodyType.Dynamic || ground.Body.BodyType != BodyType.Static) return false;
        if (!body.FixedRotation || body.LinearDamping != 0) return false;
        if (Settings.MixRestitution(mover.Restitution, ground.Restitution) != 0) return false;
        if (mover.Tag is not ColliderState { Body.State: not null } || ground.Tag is not ColliderState) return false;
        reaches.Add(new Reach(mover, moverChild, ground, groundChild));
        return true;
    }

    /// Works out, body by body, the earliest moment one of its pieces reaches the ground and cuts
    /// its move there, then looks again with the shortened move (a second piece of ground met at
    /// the same step), a few times at most. False when the sweep cannot tell (pieces overlapping
    /// already, a move longer than the library allows). A body's reaches are found one after the other.
    private bool PlanLandings()
    {
        for (int first = 0, end; first < reaches.Count; first = end)
        {
            var body = reaches[first].Mover.Body;
            for (end = first + 1; end < reaches.Count && reaches[end].Mover.Body == body; end++) { }
            var owner = ((ColliderState)reaches[first].Mover.Tag).Body!;
            var move = Move(owner, gravity, dt);
            if (move.Length() > MaxMove) return false;
            var towards = Vector2.Zero;
            for (var round = 0; round < 4; round++)
            {
                var (earliest, normal) = (1f, Vector2.Zero);
                for (var i = first; i < end; i++)
                {
                    if (!Impact(reaches[i], move, out var time, out var at)) return false;
                    if (time < earliest && (1 - time) * Vector2.Dot(move, at) > Negligible) (earliest, normal) = (time, at);
                }
                if (earliest >= 1) break;
                move -= (1 - earliest) * Vector2.Dot(move, normal) * normal;
                towards = normal;
            }
            if (towards == Vector2.Zero) continue;
            // The step adds this step's gravity to the velocity before it moves the body by it.
            landings.Add(new Landing(body, towards, move / dt - gravity * owner.GravityScale * dt));
        }
        return true;
    }

    /// The moment (a fraction of the step) the mover's piece, moving by <paramref name="move"/>,
    /// first comes within the library's target distance of the ground's piece, 1 if it does not,
    /// and the direction from the mover's piece to the ground's at that moment. False when the
    /// pieces overlap already or the library's root finder gives up.
    private bool Impact(in Reach reach, Vector2 move, out float time, out Vector2 normal)
    {
        var (mover, ground) = ((ColliderState)reach.Mover.Tag, (ColliderState)reach.Ground.Tag);
        var (moverBody, groundBody) = (reach.Mover.Body, reach.Ground.Body);
        moverBody.GetTransform(out AetherTransform moverAt);
        groundBody.GetTransform(out AetherTransform groundAt);
        var (moverPlace, groundPlace) = (moverAt.p, groundAt.p);
        impact.ProxyA = mover.ProxiesOf(reach.Mover, ref moverAt)[reach.MoverChild];
        impact.ProxyB = ground.ProxiesOf(reach.Ground, ref groundAt)[reach.GroundChild];
        // The proxies of a shape moved in place stand where the pose, shifted, puts them.
        var start = moverBody.WorldCenter + (moverAt.p - moverPlace);
        impact.SweepA = new Sweep { LocalCenter = moverBody.LocalCenter, C0 = start, C = start + move.ToAether(), A0 = moverBody.Rotation, A = moverBody.Rotation };
        var groundCenter = groundBody.WorldCenter + (groundAt.p - groundPlace);
        impact.SweepB = new Sweep { LocalCenter = groundBody.LocalCenter, C0 = groundCenter, C = groundCenter, A0 = groundBody.Rotation, A = groundBody.Rotation };
        impact.TMax = 1;
        TimeOfImpact.CalculateTimeOfImpact(out var output, ref impact);
        (time, normal) = (1, Vector2.Zero);
        if (output.State is TOIOutputState.Overlapped or TOIOutputState.Failed or TOIOutputState.Unknown) return false;
        if (output.State != TOIOutputState.Touching) return true;
        time = output.T;
        impact.SweepA.GetTransform(out var moverThen, time);
        var input = new DistanceInput { ProxyA = impact.ProxyA, ProxyB = impact.ProxyB, TransformA = moverThen, TransformB = groundAt, UseRadii = false };
        Distance.ComputeDistance(out var apart, out _, input);
        if (apart.Distance <= Settings.Epsilon) return false;
        normal = (apart.PointB - apart.PointA).ToEngine() / apart.Distance;
        return true;
    }

    /// Keeps every pair of a solid piece of <paramref name="body"/> with a piece it does not touch
    /// that may come within reach anywhere on its path; false when such a pair needs the library's
    /// pass. The pieces whose boxes meet the box swept by the piece over the step (grown by what
    /// turns and kinematic bodies may add, and a slop) are tested as paired ones are. A piece whose
    /// box stays clear of that is further from it than a slop all step, so it cannot come within
    /// the pass's target distance.
    private bool MayMeetAlong(AetherWorld simulation, Body body, Vector2 move, float grow)
    {
        body.GetTransform(out AetherTransform at);
        var fixtures = body.FixtureList;
        needsPass = false;
        for (var i = 0; i < fixtures.Count && !needsPass; i++)
        {
            probe = fixtures[i];
            if (probe.IsSensor) continue;
            for (probeChild = 0; probeChild < probe.Shape.ChildCount && !needsPass; probeChild++)
            {
                probe.Shape.ComputeAABB(out var box, ref at, probeChild);
                var (lower, upper) = (box.LowerBound.ToEngine(), box.UpperBound.ToEngine());
                var margin = new Vector2(grow + 2 * Settings.LinearSlop);
                swept = new AABB((Vector2.Min(lower, lower + move) - margin).ToAether(), (Vector2.Max(upper, upper + move) + margin).ToAether());
                simulation.QueryAABB(report, ref swept);
            }
        }
        probe = null!;
        return !needsPass;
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
            if (MayMeet(probe, probeChild, other, child, gravity, dt) && !Keep(probe, probeChild, other, child))
            {
                needsPass = true;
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

    /// Whether a piece of <paramref name="body"/> touches a piece the library's pass watches it against.
    private static bool RestsOnGround(Body body)
    {
        for (var edge = body.ContactList; edge is not null; edge = edge.Next)
            if (edge.Contact.IsTouching && edge.Contact.Enabled && Watched(body, edge.Other)) return true;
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
