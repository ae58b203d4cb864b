using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using AetherTransform = nkast.Aether.Physics2D.Common.Transform;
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
    private readonly QueryReportFixtureDelegate report;
    private List<Found> current = [];
    private List<Found> next = [];
    private Fixture probe = null!;
    private ColliderState probeState = null!;
    private int probeChild;
    private AetherTransform probeAt;

    public TriggerOverlaps() => report = Candidate;

    private readonly record struct Found(Touch Touch, int BuildFirst, int BuildSecond);

    /// Finds this step's overlaps; call before the simulation steps.
    public void Collect(AetherWorld simulation, List<PhysicsBody> bodies)
    {
        next.Clear();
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
                    simulation.QueryAABB(report, ref box);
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

    private static bool Moving(ColliderState state) => state.Host is { Awake: true, BodyType: not BodyType.Static };

    private static bool LayersMeet(Fixture a, Fixture b)
        => (a.CollidesWith & b.CollisionCategories) != 0 && (b.CollidesWith & a.CollisionCategories) != 0;

    private bool Candidate(Fixture other)
    {
        var body = other.Body;
        if (body == probe.Body) return true;
        if (!probe.IsSensor && !other.IsSensor) return true;
        if (probe.Body.BodyType != BodyType.Dynamic && body.BodyType != BodyType.Dynamic) return true;
        if (!LayersMeet(probe, other) || other.Tag is not ColliderState otherState) return true;
        body.GetTransform(out AetherTransform otherAt);
        ref readonly var probeProxy = ref probeState.ProxiesOf(probe)[probeChild];
        var otherProxies = otherState.ProxiesOf(other);
        for (var child = 0; child < otherProxies.Length; child++)
            if (ShapeOverlap.Test(probeProxy, ref probeAt, otherProxies[child], ref otherAt))
            {
                var touch = new Touch(probeState, otherState);
                next.Add(new Found(touch, touch.First.Build, touch.Second.Build));
                break;
            }
        return true;
    }
}
