using nkast.Aether.Physics2D;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using AetherTransform = nkast.Aether.Physics2D.Common.Transform;

namespace Errata.Engine.Physics;

/// Whether two shape pieces (a chain's edge, a polygon, a circle) overlap, decided as the physics
/// library's own overlap test decides it: the distance between them, skins included, is below ten
/// float epsilons. The library's test builds a distance proxy for each piece on every call, and a
/// proxy copies the piece's corners into a new array; here the caller keeps the proxies (see
/// <see cref="Proxies"/>), so a test allocates nothing.
internal static class ShapeOverlap
{
    /// One distance proxy per piece of the shape, made once.
    public static DistanceProxy[] Proxies(Shape shape)
    {
        var proxies = new DistanceProxy[shape.ChildCount];
        for (var child = 0; child < proxies.Length; child++) proxies[child] = new DistanceProxy(shape, child);
        return proxies;
    }

    public static bool Test(in DistanceProxy a, ref AetherTransform at, in DistanceProxy b, ref AetherTransform bt)
    {
        var input = new DistanceInput { ProxyA = a, ProxyB = b, TransformA = at, TransformB = bt, UseRadii = true };
        Distance.ComputeDistance(out var output, out _, input);
        return output.Distance < 10 * Settings.Epsilon;
    }
}
