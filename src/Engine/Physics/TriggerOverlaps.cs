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
    /// Boxes of trigger pieces are widened by this before they are compared, so a pair that the
    /// distance test would count is never left out by rounding.
    private const float Margin = 0.001f;

    private readonly BroadPhaseQueryCallback report;
    private readonly List<Piece> triggerPieces = [];
    private IBroadPhase broadPhase = null!;
    private List<Found> current = [];
    private List<Found> next = [];
    private Fixture probe = null!;
    private ColliderState probeState = null!;
    private int probeChild;
    private AetherTransform probeAt;

    public TriggerOverlaps() => report = Candidate;

    private readonly record struct Found(Touch Touch, int BuildFirst, int BuildSecond);

    private readonly record struct Piece(Fixture Fixture, int Child, AABB Box);

    /// Finds this step's overlaps; call before the simulation steps. A moving trigger looks for
    /// anything near it in the library's broad phase; a moving solid only compares its box with the
    /// boxes of the trigger pieces, which are few.
    public void Collect(AetherWorld simulation, List<PhysicsBody> bodies, List<Collider> colliders)
    {
        next.Clear();
        broadPhase = simulation.ContactManager.BroadPhase;
        GatherTriggerPieces(colliders);
        foreach (var found in current)
        {
            var (first, second) = (found.Touch.First, found.Touch.Second);
            if (Moving(first) || Moving(second)) continue;
            if (first.Build != found.BuildFirst || second.Build != found.BuildSecond || first.Host is null || second.Host is null) continue;
            if (!LayersMeet(first.Fixtures[0], second.Fixtures[0])) continue;
            next.Add(found);
        }
        foreach (var owner in bodies)
        {
            var body = owner.State!.Body;
            if (body.BodyType == BodyType.Static || !body.Awake) continue;
            body.GetTransform(out probeAt);
            var fixtures = body.FixtureList;
            for (var i = 0; i < fixtures.Count; i++)
            {
                probe = fixtures[i];
                if (probe.Tag is not ColliderState state) continue;
                probeState = state;
                for (probeChild = 0; probeChild < probe.Shape.ChildCount; probeChild++)
                {
                    probe.Shape.ComputeAABB(out var box, ref probeAt, probeChild);
                    if (probe.IsSensor)
                    {
                        broadPhase.Query(report, ref box);
                        continue;
                    }
                    foreach (var piece in triggerPieces)
                        if (piece.Box.LowerBound.X <= box.UpperBound.X && box.LowerBound.X <= piece.Box.UpperBound.X
                            && piece.Box.LowerBound.Y <= box.UpperBound.Y && box.LowerBound.Y <= piece.Box.UpperBound.Y)
                            Consider(piece.Fixture, piece.Child);
                }
            }
        }
        probe = null!;
        probeState = null!;
        (current, next) = (next, current);
    }

    /// Hands this step's overlaps in which one of the two listens to <paramref name="into"/>.
    public void Report(TouchList into, long step)
    {
        foreach (var found in current)
            if (found.Touch.First.Listens(step) || found.Touch.Second.Listens(step)) into.Add(found.Touch);
    }

    private void GatherTriggerPieces(List<Collider> colliders)
    {
        triggerPieces.Clear();
        var margin = new AetherVector2(Margin, Margin);
        foreach (var collider in colliders)
        {
            if (collider.State is not { Trigger: true, Host: { } host } state) continue;
            host.GetTransform(out AetherTransform at);
            foreach (var fixture in state.Fixtures)
                for (var child = 0; child < fixture.Shape.ChildCount; child++)
                {
                    fixture.Shape.ComputeAABB(out var box, ref at, child);
                    box.LowerBound -= margin;
                    box.UpperBound += margin;
                    triggerPieces.Add(new Piece(fixture, child, box));
                }
        }
    }

    private static bool Moving(ColliderState state) => state.Host is { Awake: true, BodyType: not BodyType.Static };

    private static bool LayersMeet(Fixture a, Fixture b)
        => (a.CollidesWith & b.CollisionCategories) != 0 && (b.CollidesWith & a.CollisionCategories) != 0;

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
        var probeProxyAt = probeAt;
        ref readonly var probeProxy = ref probeState.ProxiesOf(probe, ref probeProxyAt)[probeChild];
        if (ShapeOverlap.Test(probeProxy, ref probeProxyAt, otherState.ProxiesOf(other, ref otherAt)[otherChild], ref otherAt))
        {
            var touch = new Touch(probeState, otherState);
            next.Add(new Found(touch, touch.First.Build, touch.Second.Build));
        }
    }
}
