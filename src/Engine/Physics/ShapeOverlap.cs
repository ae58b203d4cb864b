using nkast.Aether.Physics2D;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using AetherTransform = nkast.Aether.Physics2D.Common.Transform;
using AetherVector2 = nkast.Aether.Physics2D.Common.Vector2;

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

    /// Whether piece <paramref name="childA"/> of <paramref name="a"/> and piece <paramref name="childB"/>
    /// of <paramref name="b"/> overlap, where that is plain without a distance search: a corner (or
    /// the centre) of one lies inside the other's polygon, or one's box lies outside an edge of the
    /// other's polygon, skins included, each by more than rounding could matter. Null when neither
    /// is plain (the caller then asks <see cref="Test"/>); what it does decide, the distance test
    /// decides the same way. A body resting inside a trigger region, or beside one, is decided here
    /// step after step at the cost of a few products.
    public static bool? Plainly(Shape a, int childA, in AetherTransform atA, Shape b, int childB, in AetherTransform atB)
    {
        if (CornerInside(a, childA, atA, b, atB) || CornerInside(b, childB, atB, a, atA)) return true;
        if (BoxOutside(a, childA, atA, b, atB) || BoxOutside(b, childB, atB, a, atA)) return false;
        return null;
    }

    /// Whether a circle or a polygon placed at <paramref name="at"/> and an upright rectangle (a
    /// polygon of that box, with that skin) overlap, where that is plain; null otherwise, and for
    /// other shapes. What it decides, the distance test decides the same way.
    public static bool? AgainstUpright(Shape shape, in AetherTransform at, in AABB rectangle, float skin)
    {
        switch (shape)
        {
            case CircleShape circle:
                return CircleAndUpright(World(at, circle.Position), circle.Radius, rectangle, skin);
            case PolygonShape polygon:
                var count = polygon.Vertices.Count;
                Span<AetherVector2> corners = stackalloc AetherVector2[count];
                Span<AetherVector2> normals = stackalloc AetherVector2[count];
                for (var i = 0; i < count; i++)
                {
                    corners[i] = World(at, polygon.Vertices[i]);
                    var n = polygon.Normals[i];
                    normals[i] = new AetherVector2(at.q.R * n.X - at.q.i * n.Y, at.q.i * n.X + at.q.R * n.Y);
                }
                return PolygonAndUpright(corners, normals, polygon.Radius, rectangle, skin);
            default:
                return null;
        }
    }

    /// Whether a circle (its centre in world space) and an upright rectangle overlap, skins included,
    /// where their distance is clear of the threshold by more than rounding could matter.
    private static bool? CircleAndUpright(AetherVector2 centre, float radius, in AABB rectangle, float skin)
    {
        var dx = MathF.Max(MathF.Max(rectangle.LowerBound.X - centre.X, centre.X - rectangle.UpperBound.X), 0);
        var dy = MathF.Max(MathF.Max(rectangle.LowerBound.Y - centre.Y, centre.Y - rectangle.UpperBound.Y), 0);
        var distance = MathF.Sqrt(dx * dx + dy * dy);
        var reach = radius + skin;
        if (distance < reach - DeepEnough) return true;
        if (distance > reach + DeepEnough) return false;
        return null;
    }

    /// Whether a polygon (its corners and edge normals in world space) and an upright rectangle
    /// overlap, skins included, where plain: the widest gap along the rectangle's axes and the
    /// polygon's normals is beyond both skins (apart; the distance is at least that gap), or below
    /// zero (the polygons themselves overlap). Between the two, a corner may be nearest a corner,
    /// which the gap alone does not decide.
    private static bool? PolygonAndUpright(ReadOnlySpan<AetherVector2> corners, ReadOnlySpan<AetherVector2> normals, float polygonSkin, in AABB rectangle, float skin)
    {
        var (low, high) = (rectangle.LowerBound, rectangle.UpperBound);
        var (minX, maxX, minY, maxY) = (float.MaxValue, float.MinValue, float.MaxValue, float.MinValue);
        var gap = float.MinValue;
        for (var i = 0; i < corners.Length; i++)
        {
            var (v, n) = (corners[i], normals[i]);
            (minX, maxX, minY, maxY) = (MathF.Min(minX, v.X), MathF.Max(maxX, v.X), MathF.Min(minY, v.Y), MathF.Max(maxY, v.Y));
            // The rectangle's corner furthest against the normal.
            var deepest = new AetherVector2(n.X > 0 ? low.X : high.X, n.Y > 0 ? low.Y : high.Y);
            gap = MathF.Max(gap, Along(n, deepest - v));
        }
        gap = MathF.Max(gap, MathF.Max(MathF.Max(low.X - maxX, minX - high.X), MathF.Max(low.Y - maxY, minY - high.Y)));
        if (gap > polygonSkin + skin + DeepEnough) return false;
        if (gap < -DeepEnough) return true;
        return null;
    }

    /// How far inside or outside an edge a point must be to count as such whatever the rounding.
    private const float DeepEnough = 1e-4f;

    /// Whether a corner of <paramref name="inner"/>'s piece (a circle's centre, an edge's end) lies
    /// inside the polygon of <paramref name="outer"/>.
    private static bool CornerInside(Shape inner, int child, in AetherTransform innerAt, Shape outer, in AetherTransform outerAt)
    {
        if (outer is not PolygonShape polygon) return false;
        switch (inner)
        {
            case PolygonShape shape:
                for (var i = 0; i < shape.Vertices.Count; i++)
                    if (Inside(polygon, Local(outerAt, World(innerAt, shape.Vertices[i])))) return true;
                return false;
            case CircleShape circle: return Inside(polygon, Local(outerAt, World(innerAt, circle.Position)));
            case EdgeShape edge: return Inside(polygon, Local(outerAt, World(innerAt, edge.Vertex1)));
            case ChainShape chain: return Inside(polygon, Local(outerAt, World(innerAt, chain.Vertices[child])));
            default: return false;
        }
    }

    /// Whether the box of <paramref name="other"/>'s piece (its skin included) lies wholly outside
    /// one edge of the polygon of <paramref name="outer"/>, further than the polygon's skin.
    private static bool BoxOutside(Shape other, int child, in AetherTransform otherAt, Shape outer, in AetherTransform outerAt)
    {
        if (outer is not PolygonShape polygon) return false;
        var at = otherAt;
        other.ComputeAABB(out var box, ref at, child);
        var (low, high) = (box.LowerBound, box.UpperBound);
        var c0 = Local(outerAt, low);
        var c1 = Local(outerAt, new AetherVector2(high.X, low.Y));
        var c2 = Local(outerAt, high);
        var c3 = Local(outerAt, new AetherVector2(low.X, high.Y));
        var (vertices, normals) = (polygon.Vertices, polygon.Normals);
        // The box may leave out the other shape's skin: it is added, as is the polygon's.
        var clear = polygon.Radius + other.Radius + DeepEnough;
        for (var i = 0; i < vertices.Count; i++)
        {
            var (n, v) = (normals[i], vertices[i]);
            if (MathF.Min(MathF.Min(Along(n, c0 - v), Along(n, c1 - v)), MathF.Min(Along(n, c2 - v), Along(n, c3 - v))) > clear) return true;
        }
        return false;
    }

    private static bool Inside(PolygonShape polygon, AetherVector2 point)
    {
        var (vertices, normals) = (polygon.Vertices, polygon.Normals);
        for (var i = 0; i < vertices.Count; i++)
            if (Along(normals[i], point - vertices[i]) > -DeepEnough) return false;
        return true;
    }

    private static float Along(AetherVector2 normal, AetherVector2 offset) => normal.X * offset.X + normal.Y * offset.Y;

    private static AetherVector2 World(in AetherTransform at, AetherVector2 point)
        => new(at.q.R * point.X - at.q.i * point.Y + at.p.X, at.q.i * point.X + at.q.R * point.Y + at.p.Y);

    private static AetherVector2 Local(in AetherTransform at, AetherVector2 point)
    {
        var (dx, dy) = (point.X - at.p.X, point.Y - at.p.Y);
        return new(at.q.R * dx + at.q.i * dy, -at.q.i * dx + at.q.R * dy);
    }

    public static bool Test(in DistanceProxy a, ref AetherTransform at, in DistanceProxy b, ref AetherTransform bt)
    {
        var input = new DistanceInput { ProxyA = a, ProxyB = b, TransformA = at, TransformB = bt, UseRadii = true };
        Distance.ComputeDistance(out var output, out _, input);
        return output.Distance < 10 * Settings.Epsilon;
    }
}
