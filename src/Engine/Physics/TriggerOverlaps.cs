using System.Runtime.InteropServices;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using AetherTransform = nkast.Aether.Physics2D.Common.Transform;
using AetherVector2 = nkast.Aether.Physics2D.Common.Vector2;
using AetherWorld = nkast.Aether.Physics2D.Dynamics.World;

namespace Errata.Engine.Physics;

/// The overlaps of trigger colliders with anything where at least one of the two bodies is
/// dynamic. The physics library would test each such pair on every step with a test that
/// allocates (see <see cref="ShapeOverlap"/>), so the space tells it to make no contacts for
/// triggers and this decides the same pairs the same way at the same moment instead: just before
/// the simulation steps, from the poses the bodies step from (so a touch is found a step after
/// the move that made it, as the library finds it), with the layer filtering. As in the library,
/// a pair of which neither body is moving (a static or a sleeping body on each side) is not
/// tested again but keeps what it was last found to be, and a pair that first meets while
/// neither moves is not overlapping; rebuilt colliders meet anew. Allocates nothing once its
/// lists have grown to the level's size.
internal sealed class TriggerOverlaps
{
    private readonly BroadPhaseQueryCallback report;
    private IBroadPhase broadPhase = null!;
    // Sized as the touch lists are, so a level's usual overlaps never make them grow mid-play.
    private List<Found> current = new(64);
    private List<Found> next = new(64);
    private Fixture probe = null!;
    private ColliderState probeState = null!;
    private int probeChild;
    private AetherTransform probeAt;

    /// Boxes of trigger pieces are widened by this before they are compared, so a pair that the
    /// distance test would count is never left out by rounding.
    private const float Margin = 0.001f;

    /// The pieces of triggers on static bodies, by the left edge of their boxes, kept between steps
    /// while those triggers stay as they were; the widest box's width bounds the search.
    private readonly List<Piece> still = [];
    private float stillWidest;
    private int stillColliders;

    /// The pieces of triggers on bodies that may move, their boxes found again every step.
    private readonly List<Piece> moving = new(16);

    public TriggerOverlaps() => report = Candidate;

    /// An overlap, with the builds of the two colliders' fixtures and whether each stood on a body
    /// that may move when it was found.
    private readonly record struct Found(Touch Touch, int BuildFirst, int BuildSecond, bool FirstMay, bool SecondMay);

    /// A trigger piece with what the search needs of it at hand: its box widened by the margin, its
    /// collider and layer filter and, when it is an upright rectangle (a box trigger that is not
    /// turned), the rectangle itself and its skin, tested without going back to its shape.
    private readonly record struct Piece(Fixture Fixture, int Child, AABB Box, ColliderState State,
        Category Categories, Category CollidesWith, bool Upright, AABB Rectangle, float Skin);

    /// A piece-bearing fixture on a body that is not static, with its collider: the probes of the
    /// search, listed again whenever the entity side changed (fixtures come and go only then).
    private readonly record struct Probe(Body Body, Fixture Fixture, ColliderState State);

    private readonly List<Probe> probes = [];

    /// Per probe, where its last search among the still pieces started: bodies move little in a
    /// step, so the next search walks from there instead of halving the whole list. -1: not yet.
    private int[] searchStarts = [];

    /// The triggers whose bodies are not static, listed with the probes.
    private readonly List<ColliderState> movingTriggers = new(16);

    private static readonly Comparison<Piece> ByLeftEdge = (a, b) => a.Box.LowerBound.X.CompareTo(b.Box.LowerBound.X);

    /// Finds this step's overlaps; call before the simulation steps. A moving trigger looks for
    /// anything near it in the library's broad phase; a moving solid looks only among the trigger
    /// pieces: those on static bodies sorted by their left edges (sort and sweep), the few on
    /// bodies that may move one by one. The cost grows with the moving pieces and what is near
    /// them, not with all the triggers of the level.
    /// <paramref name="entitySideChanged"/>: whether anything but the simulation may have changed
    /// colliders, bodies or layers since the last call (see <see cref="PhysicsSpace"/>).
    public void Collect(AetherWorld simulation, List<BodyState> bodies, List<Collider> colliders, bool entitySideChanged)
    {
        next.Clear();
        broadPhase = simulation.ContactManager.BroadPhase;
        if (entitySideChanged) ListProbes(bodies, colliders);
        GatherTriggerPieces(colliders, entitySideChanged);
        foreach (var found in current)
        {
            var (first, second) = (found.Touch.First, found.Touch.Second);
            if (entitySideChanged)
            {
                if (Moving(first) || Moving(second)) continue;
                if (first.Build != found.BuildFirst || second.Build != found.BuildSecond || first.Host is null || second.Host is null) continue;
                if (!LayersMeet(first.Fixtures[0], second.Fixtures[0])) continue;
                next.Add(found with { FirstMay = MayMove(first), SecondMay = MayMove(second) });
                continue;
            }
            // Nothing was rebuilt, refiltered or turned static or not: only a side that may move can have.
            if ((found.FirstMay && Moving(first)) || (found.SecondMay && Moving(second))) continue;
            next.Add(found);
        }
        var still = CollectionsMarshal.AsSpan(this.still);
        var listed = CollectionsMarshal.AsSpan(probes);
        for (var p = 0; p < listed.Length; p++)
        {
            var (body, fixture, state) = listed[p];
            if (!body.Awake) continue;
            body.GetTransform(out probeAt);
            probe = fixture;
            probeState = state;
            var shape = fixture.Shape;
            for (probeChild = 0; probeChild < shape.ChildCount; probeChild++)
            {
                shape.ComputeAABB(out var box, ref probeAt, probeChild);
                if (fixture.IsSensor)
                {
                    broadPhase.Query(report, ref box);
                    continue;
                }
                // Triggers on static bodies meet only dynamic solids here (kinematic ones: see KinematicOverlaps).
                if (body.BodyType == BodyType.Dynamic)
                    for (var at = FirstReaching(box.LowerBound.X - stillWidest, ref searchStarts[p]); at < still.Length && still[at].Box.LowerBound.X <= box.UpperBound.X; at++)
                    {
                        ref readonly var piece = ref still[at];
                        if (Overlap(piece.Box, box)) ConsiderStill(piece);
                    }
                foreach (var piece in moving)
                    if (Overlap(piece.Box, box)) Consider(piece.Fixture, piece.Child);
            }
        }
        probe = null!;
        probeState = null!;
        (current, next) = (next, current);
        // The two lists take turns: the one that grew has its partner grow with it, so the level's
        // most overlaps cost one growth, not one for each.
        if (next.Capacity < current.Capacity) next.Capacity = current.Capacity;
    }

    /// Hands this step's overlaps in which one of the two listens to <paramref name="into"/>.
    public void Report(TouchList into, long step)
    {
        foreach (var found in current)
            if (found.Touch.First.Listens(step) || found.Touch.Second.Listens(step)) into.Add(found.Touch);
    }

    /// The fixtures of the bodies that are not static, and the triggers among all colliders on such bodies.
    private void ListProbes(List<BodyState> bodies, List<Collider> colliders)
    {
        probes.Clear();
        foreach (var state in bodies)
        {
            var body = state.Body;
            if (body.BodyType == BodyType.Static) continue;
            foreach (var fixture in body.FixtureList)
                if (fixture.Tag is ColliderState collider) probes.Add(new Probe(body, fixture, collider));
        }
        if (searchStarts.Length < probes.Count) searchStarts = new int[probes.Capacity];
        Array.Fill(searchStarts, -1);
        movingTriggers.Clear();
        foreach (var collider in colliders)
            if (collider.State is { Trigger: true, Host.BodyType: not BodyType.Static } state) movingTriggers.Add(state);
    }

    /// Finds the boxes of the triggers on moving bodies, and those of the triggers on static bodies
    /// again only when one of those was rebuilt, moved, refiltered, came or went (all of which
    /// change the entity side).
    private void GatherTriggerPieces(List<Collider> colliders, bool entitySideChanged)
    {
        moving.Clear();
        foreach (var state in movingTriggers) AddPieces(state, state.Host!, moving);
        if (!entitySideChanged) return;
        var stillChanged = false;
        var stillCount = 0;
        foreach (var collider in colliders)
        {
            if (collider.State is not { Trigger: true, Host: { BodyType: BodyType.Static } host } state) continue;
            stillCount++;
            var pose = new AetherVector2(host.Position.X, host.Position.Y);
            var filter = (state.BuiltLayer, state.BuiltMatrixVersion);
            if (state.IndexedBuild == state.Build && state.IndexedPosition == pose && state.IndexedRotation == host.Rotation && state.IndexedFilter == filter) continue;
            (state.IndexedBuild, state.IndexedPosition, state.IndexedRotation, state.IndexedFilter) = (state.Build, pose, host.Rotation, filter);
            stillChanged = true;
        }
        if (!stillChanged && stillCount == stillColliders) return;
        still.Clear();
        stillColliders = stillCount;
        foreach (var collider in colliders)
            if (collider.State is { Trigger: true, Host: { BodyType: BodyType.Static } host } state) AddPieces(state, host, still);
        still.Sort(ByLeftEdge);
        stillWidest = 0;
        foreach (var piece in still) stillWidest = MathF.Max(stillWidest, piece.Box.UpperBound.X - piece.Box.LowerBound.X);
    }

    private static void AddPieces(ColliderState state, Body host, List<Piece> into)
    {
        var margin = new AetherVector2(Margin, Margin);
        host.GetTransform(out AetherTransform at);
        foreach (var fixture in state.Fixtures)
            for (var child = 0; child < fixture.Shape.ChildCount; child++)
            {
                fixture.Shape.ComputeAABB(out var box, ref at, child);
                var upright = UprightRectangle(fixture.Shape, at, out var rectangle);
                box.LowerBound -= margin;
                box.UpperBound += margin;
                into.Add(new Piece(fixture, child, box, state, fixture.CollisionCategories, fixture.CollidesWith, upright, rectangle, fixture.Shape.Radius));
            }
    }

    /// Whether the shape, placed at <paramref name="at"/>, is a polygon of four corners whose edges
    /// run exactly along the axes, and that rectangle.
    private static bool UprightRectangle(Shape shape, AetherTransform at, out AABB rectangle)
    {
        rectangle = default;
        if (shape is not PolygonShape { Vertices.Count: 4 } polygon) return false;
        var vertices = polygon.Vertices;
        var (low, high) = (new AetherVector2(float.MaxValue), new AetherVector2(float.MinValue));
        for (var i = 0; i < 4; i++)
        {
            var (corner, next) = (AetherTransform.Multiply(vertices[i], ref at), AetherTransform.Multiply(vertices[(i + 1) % 4], ref at));
            if (corner.X != next.X && corner.Y != next.Y) return false;
            low = new AetherVector2(MathF.Min(low.X, corner.X), MathF.Min(low.Y, corner.Y));
            high = new AetherVector2(MathF.Max(high.X, corner.X), MathF.Max(high.Y, corner.Y));
        }
        rectangle = new AABB(low, high);
        return true;
    }

    /// The first of the still pieces whose box starts at <paramref name="x"/> or further right,
    /// walked to from <paramref name="start"/> (kept for the next search) or, the first time,
    /// found by halving.
    private int FirstReaching(float x, ref int start)
    {
        var pieces = CollectionsMarshal.AsSpan(still);
        var at = Math.Min(start, pieces.Length);
        if (at < 0)
        {
            var (low, high) = (0, pieces.Length);
            while (low < high)
            {
                var middle = (low + high) / 2;
                if (pieces[middle].Box.LowerBound.X < x) low = middle + 1;
                else high = middle;
            }
            at = low;
        }
        while (at > 0 && pieces[at - 1].Box.LowerBound.X >= x) at--;
        while (at < pieces.Length && pieces[at].Box.LowerBound.X < x) at++;
        return start = at;
    }

    private static bool Overlap(in AABB a, in AABB b) =>
        a.LowerBound.X <= b.UpperBound.X && b.LowerBound.X <= a.UpperBound.X
        && a.LowerBound.Y <= b.UpperBound.Y && b.LowerBound.Y <= a.UpperBound.Y;

    private static bool Moving(ColliderState state) => state.Host is { Awake: true, BodyType: not BodyType.Static };

    private static bool MayMove(ColliderState state) => state.Host is { BodyType: not BodyType.Static };

    private static bool LayersMeet(Fixture a, Fixture b)
        => (a.CollidesWith & b.CollisionCategories) != 0 && (b.CollidesWith & a.CollisionCategories) != 0;

    /// A still trigger piece whose box overlaps the probe's (a solid piece of a dynamic body).
    private void ConsiderStill(in Piece piece)
    {
        if ((probe.CollidesWith & piece.Categories) == 0 || (piece.CollidesWith & probe.CollisionCategories) == 0) return;
        var overlap = piece.Upright ? ShapeOverlap.AgainstUpright(probe.Shape, probeAt, piece.Rectangle, piece.Skin) : null;
        if (overlap is null)
        {
            piece.Fixture.Body.GetTransform(out AetherTransform otherAt);
            overlap = ShapeOverlap.Plainly(probe.Shape, probeChild, probeAt, piece.Fixture.Shape, piece.Child, otherAt) ?? Close(piece.Fixture, piece.State, piece.Child, otherAt);
        }
        if (overlap == true) Add(piece.State);
    }

    private void Add(ColliderState other)
    {
        var touch = new Touch(probeState, other);
        next.Add(new Found(touch, touch.First.Build, touch.Second.Build, MayMove(touch.First), MayMove(touch.Second)));
    }

    /// One piece of a fixture whose box overlaps the probe's in the broad phase.
    private bool Candidate(int proxyId)
    {
        var proxy = broadPhase.GetProxy(proxyId);
        Consider(proxy.Fixture, proxy.ChildIndex);
        return true;
    }

    private void Consider(Fixture other, int otherChild)
    {
        var body = other.Body;
        if (body == probe.Body) return;
        if (!probe.IsSensor && !other.IsSensor) return;
        if (probe.Body.BodyType != BodyType.Dynamic && body.BodyType != BodyType.Dynamic) return;
        if (!LayersMeet(probe, other) || other.Tag is not ColliderState otherState) return;
        body.GetTransform(out AetherTransform otherAt);
        if (ShapeOverlap.Plainly(probe.Shape, probeChild, probeAt, other.Shape, otherChild, otherAt) ?? Close(other, otherState, otherChild, otherAt))
            Add(otherState);
    }

    /// The distance test between the probe's piece and <paramref name="other"/>'s, on the proxies
    /// the two colliders keep.
    private bool Close(Fixture other, ColliderState otherState, int otherChild, AetherTransform otherAt)
    {
        var probeProxyAt = probeAt;
        ref readonly var probeProxy = ref probeState.ProxiesOf(probe, ref probeProxyAt)[probeChild];
        return ShapeOverlap.Test(probeProxy, ref probeProxyAt, otherState.ProxiesOf(other, ref otherAt)[otherChild], ref otherAt);
    }
}
