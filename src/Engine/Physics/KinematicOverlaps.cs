using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using AetherTransform = nkast.Aether.Physics2D.Common.Transform;
using AetherWorld = nkast.Aether.Physics2D.Dynamics.World;

namespace Errata.Engine.Physics;

/// The physics library reports nothing between two bodies of which neither is dynamic. So that a
/// kinematic body (a released follower, a moving platform) still enters and leaves trigger
/// regions, this finds, after each step, the overlaps of a kinematic body's colliders with
/// colliders of static and kinematic bodies where at least one of the two is a trigger, with the
/// same layer filtering. Two solids of such bodies never report; neither do two static bodies.
/// Allocates nothing: shapes are tested through <see cref="ShapeOverlap"/> with the proxies the
/// colliders keep.
internal sealed class KinematicOverlaps
{
    private readonly QueryReportFixtureDelegate report;
    private TouchList found = null!;
    private Fixture probe = null!;
    private int probeChild;
    private long step;

    public KinematicOverlaps() => report = Candidate;

    public void Collect(AetherWorld simulation, List<BodyState> bodies, TouchList into, long stepNumber)
    {
        found = into;
        step = stepNumber;
        foreach (var state in bodies)
        {
            var body = state.Body;
            if (body.BodyType != BodyType.Kinematic) continue;
            body.GetTransform(out AetherTransform at);
            var fixtures = body.FixtureList;
            for (var i = 0; i < fixtures.Count; i++)
            {
                probe = fixtures[i];
                for (probeChild = 0; probeChild < probe.Shape.ChildCount; probeChild++)
                {
                    // From the shape: a fixture's own box is not refreshed when a kinematic body is placed.
                    probe.Shape.ComputeAABB(out var box, ref at, probeChild);
                    simulation.QueryAABB(report, ref box);
                }
            }
        }
        probe = null!;
    }

    private bool Candidate(Fixture other)
    {
        var body = other.Body;
        if (body == probe.Body || body.BodyType == BodyType.Dynamic) return true;
        if (!probe.IsSensor && !other.IsSensor) return true;
        if ((probe.CollidesWith & other.CollisionCategories) == 0 || (other.CollidesWith & probe.CollisionCategories) == 0) return true;
        if (other.Tag is not ColliderState otherState || probe.Tag is not ColliderState probeState) return true;
        if (!probeState.Listens(step) && !otherState.Listens(step)) return true;
        probe.Body.GetTransform(out AetherTransform probeAt);
        body.GetTransform(out AetherTransform otherAt);
        ref readonly var probeProxy = ref probeState.ProxiesOf(probe, ref probeAt)[probeChild];
        var otherProxies = otherState.ProxiesOf(other, ref otherAt);
        for (var child = 0; child < otherProxies.Length; child++)
            if (ShapeOverlap.Test(probeProxy, ref probeAt, otherProxies[child], ref otherAt))
            {
                found.Add(new Touch(probeState, otherState));
                break;
            }
        return true;
    }
}
