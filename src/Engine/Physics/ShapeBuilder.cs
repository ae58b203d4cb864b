using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Common.Decomposition;
using Vector2 = System.Numerics.Vector2;

namespace Errata.Engine.Physics;

/// Turns a collider's outline, given in its entity's local space, into physics shapes in the frame
/// of the body that carries it. <see cref="Frame"/> maps a local point into that frame (offset,
/// the entity's scale and its placement under the body). Concave polygons are split into convex
/// pieces; shapes the library cannot take (no area, repeated points) are left out and described
/// in <see cref="Problems"/>. Used while building colliders, never per step.
internal sealed class ShapeBuilder
{
    private const float MinimumLength = 0.005f;

    public List<Shape> Shapes { get; } = [];

    public List<string> Problems { get; } = [];

    public Matrix3x2 Frame { get; private set; } = Matrix3x2.Identity;

    public float Density { get; private set; }

    public void Begin(Matrix3x2 frame, float density)
    {
        Shapes.Clear();
        Problems.Clear();
        Frame = frame;
        Density = density;
    }

    public Vector2 Map(Vector2 local) => Vector2.Transform(local, Frame);

    /// A convex or concave polygon; <paramref name="what"/> names it in problems ("path 0").
    public void AddPolygon(IReadOnlyList<Vector2> points, string what)
    {
        var vertices = MapAll(points);
        if (vertices.Count < 3 || Math.Abs(vertices.GetSignedArea()) < MinimumLength * MinimumLength || !vertices.IsSimple())
        {
            Problems.Add($"{what} has no area or crosses itself; it is left out");
            return;
        }
        vertices.ForceCounterClockWise();
        var pieces = vertices.IsConvex() ? [vertices] : Triangulate.ConvexPartition(vertices, TriangulationAlgorithm.Bayazit, true, 0.001f, false);
        foreach (var piece in pieces)
        {
            if (piece.Count < 3 || Math.Abs(piece.GetSignedArea()) < MinimumLength * MinimumLength) continue;
            Shapes.Add(new PolygonShape(piece, Density));
        }
    }

    public void AddCircle(Vector2 centre, float radius)
    {
        var scale = MathF.Max(new Vector2(Frame.M11, Frame.M12).Length(), new Vector2(Frame.M21, Frame.M22).Length());
        if (radius * scale < MinimumLength)
        {
            Problems.Add("the circle is too small to collide; it is left out");
            return;
        }
        Shapes.Add(new CircleShape(radius * scale, Density) { Position = Map(centre).ToAether() });
    }

    /// An open chain of edges, or a closed loop.
    public void AddChain(IReadOnlyList<Vector2> points, bool loop)
    {
        var vertices = MapAll(points);
        for (var i = 0; i < vertices.Count; i++)
        {
            var next = (i + 1) % vertices.Count;
            if ((next != 0 || loop) && (vertices[next] - vertices[i]).Length() < MinimumLength)
            {
                Problems.Add($"points {i} and {next} of the chain are at the same place; the chain is left out");
                return;
            }
        }
        if (vertices.Count < (loop ? 3 : 2)) return;
        Shapes.Add(new ChainShape(vertices, loop));
    }

    private Vertices MapAll(IReadOnlyList<Vector2> points)
    {
        var vertices = new Vertices(points.Count);
        foreach (var point in points) vertices.Add(Map(point).ToAether());
        return vertices;
    }
}
