using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using Errata.Engine.Physics;

namespace Errata.Engine.Tests.Physics;

/// Our allocation-free overlap test decides exactly as the physics library's own: one shape is
/// slid past the other in fine steps, through deep overlap, the skin around polygons and edges,
/// and clear separation, turned a little so corners lead. The quick answer for plain cases (a
/// corner deep inside a polygon, a box clear of a polygon's edge) never disagrees with either.
public class ShapeOverlapTests
{
    private static Shape Make(string name) => name switch
    {
        "box" => new PolygonShape(PolygonTools.CreateRectangle(0.3f, 0.4f), 1),
        "triangle" => new PolygonShape(new Vertices([new Vector2(-0.3f, -0.2f), new Vector2(0.4f, -0.2f), new Vector2(0, 0.5f)]), 1),
        "circle" => new CircleShape(0.25f, 1),
        "chain" => new ChainShape(new Vertices([new Vector2(-1, 0), new Vector2(0, 0.1f), new Vector2(1, -0.2f)]), false),
        _ => throw new ArgumentException(name),
    };

    [Theory]
    [InlineData("box", "box")]
    [InlineData("box", "circle")]
    [InlineData("circle", "circle")]
    [InlineData("triangle", "box")]
    [InlineData("chain", "box")]
    [InlineData("chain", "circle")]
    [InlineData("chain", "triangle")]
    public void Decides_as_the_library_does(string first, string second)
    {
        var a = Make(first);
        var b = Make(second);
        var proxiesA = ShapeOverlap.Proxies(a);
        var proxiesB = ShapeOverlap.Proxies(b);
        Assert.Equal(a.ChildCount, proxiesA.Length);
        var (overlaps, apart) = (0, 0);
        var (plainlyIn, plainlyOut) = (0, 0);
        for (var childA = 0; childA < a.ChildCount; childA++)
            for (var step = 0; step <= 600; step++)
            {
                var at = new Transform(new Vector2(0.1f, 0.05f), 0.2f);
                var bt = new Transform(new Vector2(-1.5f + step * 0.005f, 0.35f - step * 0.001f), -0.3f + step * 0.002f);
                var library = Collision.TestOverlap(a, childA, b, 0, ref at, ref bt);
                Assert.Equal(library, ShapeOverlap.Test(proxiesA[childA], ref at, proxiesB[0], ref bt));
                if (ShapeOverlap.Plainly(a, childA, at, b, 0, bt) is { } plain)
                {
                    Assert.Equal(library, plain);
                    if (plain) plainlyIn++;
                    else plainlyOut++;
                }
                if (library) overlaps++;
                else apart++;
            }
        Assert.True(overlaps > 0 && apart > 0, $"{overlaps} overlapping and {apart} apart placements");
        // A quick answer needs a polygon on one side.
        if (a is PolygonShape || b is PolygonShape) Assert.True(plainlyIn > 0 && plainlyOut > 0, $"{plainlyIn} plainly overlapping and {plainlyOut} plainly apart");
    }

    /// A trigger box that is not turned is tested as its rectangle: every answer given agrees with
    /// the library's test of the same shapes, and both answers are given. The shapes slide past the
    /// rectangle's side and its corner, turned a little, through its skin.
    [Theory]
    [InlineData("box", 0.4f)]
    [InlineData("box", 0f)]
    [InlineData("triangle", 0.4f)]
    [InlineData("circle", 0f)]
    public void Upright_rectangles_are_decided_as_the_library_does(string name, float height)
    {
        var region = new PolygonShape(PolygonTools.CreateRectangle(0.5f, 0.3f), 1);
        var regionAt = new Transform(new Vector2(2, 1), 0);
        var corners = region.Vertices.Select(v => Transform.Multiply(v, ref regionAt)).ToList();
        var rectangle = new AABB(new Vector2(corners.Min(c => c.X), corners.Min(c => c.Y)), new Vector2(corners.Max(c => c.X), corners.Max(c => c.Y)));
        var shape = Make(name);
        var (plainlyIn, plainlyOut) = (0, 0);
        for (var step = 0; step <= 800; step++)
        {
            var at = new Transform(new Vector2(0.8f + step * 0.002f, 1 + height + step * 0.0005f), -0.2f + step * 0.0005f);
            var library = Collision.TestOverlap(shape, 0, region, 0, ref at, ref regionAt);
            if (ShapeOverlap.AgainstUpright(shape, at, rectangle, region.Radius) is not { } plain) continue;
            Assert.True(library == plain, $"step {step}: the library says {library}");
            if (plain) plainlyIn++;
            else plainlyOut++;
        }
        Assert.True(plainlyIn > 0 && plainlyOut > 0, $"{plainlyIn} plainly overlapping and {plainlyOut} plainly apart");
    }
}
