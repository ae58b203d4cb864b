/*
 * Places box, circle, polygon and chain colliders in a physics world and compares the bounds found
 * there with numbers worked out by hand. A table of named factories makes the entities; the theory
 * picks one by name, adds it to a rig, runs a step and asks the collider for its bounds. Bounds
 * cannot tell a concave outline from its hull, so a second test probes the open corner of an L
 * with trigger circles.
 */
using System.Numerics;
using Errata.Engine.Core;
using Errata.Engine.Diagnostics;
using Errata.Engine.Physics;
using Errata.Engine.Tests.Core.Fixtures;

namespace Errata.Engine.Tests.Physics;

/// Each collider's outline lands in the physics world where its entity, offset and scale put it.
public class ColliderShapeTests
{
    /// <summary>
    /// Factories instead of entities, so that each case gets a fresh one, and keyed by name because
    /// InlineData takes only constants. A name changed here must change in the InlineData too.
    /// </summary>
    private static readonly Dictionary<string, Func<Entity>> Entities = new()
    {
        ["box with an offset"] = () => At(3, 0).Also(e => e.Add<ColliderBox>().Also(b => { b.Size = new Vector2(2, 1); b.Offset = new Vector2(1, 0); })),
        ["box under a scaled entity"] = () => At(0, 0, scale: 2).Also(e => e.Add<ColliderBox>()),
        ["box on a turned entity"] = () => At(0, 0, degrees: 90).Also(e => e.Add<ColliderBox>().Size = new Vector2(2, 1)),
        ["box on a mirrored child of a body"] = () => At(1, 1).Also(e => e.Add<PhysicsBody>().Kind = BodyKind.Static).Also(e =>
            At(1, 0).Also(child =>
            {
                child.Transform.LocalScale = new Vector3(-1, 1, 1);
                child.Add<ColliderBox>().Offset = new Vector2(1, 0);
            }).SetParent(e, keepWorldPosition: false)),
        ["circle"] = () => At(1, 1).Also(e => e.Add<ColliderCircle>()),
        ["circle under an uneven scale takes the larger"] = () => At(0, 0).Also(e =>
        {
            e.Transform.LocalScale = new Vector3(1, 3, 1);
            e.Add<ColliderCircle>().Radius = 1;
        }),
        ["concave polygon"] = () => At(0, 0).Also(e => e.Add<ColliderPolygon>().Paths = [[new(0, 0), new(3, 0), new(3, 1), new(1, 1), new(1, 3), new(0, 3)]]),
        ["polygon with two paths, one clockwise"] = () => At(0, 0).Also(e => e.Add<ColliderPolygon>().Paths =
            [[new(0, 0), new(1, 0), new(1, 1)], [new(4, 2), new(4, 3), new(5, 3), new(5, 2)]]),
        ["open chain"] = () => At(0, 0).Also(e => e.Add<ColliderChain>().Points = [new(-2, 0), new(2, 0), new(3, 1)]),
        ["edge"] = () => At(0, 5).Also(e => e.Add<ColliderChain>().Points = [new(0, 0), new(0, 2)]),
    };

    private static Entity At(float x, float y, float scale = 1, float degrees = 0)
    {
        var entity = new Entity("Shape");
        entity.Transform.LocalPosition = new Vector3(x, y, 0);
        entity.Transform.LocalScale = new Vector3(scale, scale, 1);
        entity.Transform.LocalEulerAngles = new Vector3(0, 0, degrees);
        return entity;
    }

    [Theory]
    [InlineData("box with an offset", 3, -0.5f, 5, 0.5f)]
    [InlineData("box under a scaled entity", -1, -1, 1, 1)]
    [InlineData("box on a turned entity", -0.5f, -1, 0.5f, 1)]
    [InlineData("box on a mirrored child of a body", 0.5f, 0.5f, 1.5f, 1.5f)]
    [InlineData("circle", 0.5f, 0.5f, 1.5f, 1.5f)]
    [InlineData("circle under an uneven scale takes the larger", -3, -3, 3, 3)]
    [InlineData("concave polygon", 0, 0, 3, 3)]
    [InlineData("polygon with two paths, one clockwise", 0, 0, 5, 3)]
    [InlineData("open chain", -2, 0, 3, 1)]
    [InlineData("edge", 0, 5, 0, 7)]
    public void The_outline_is_placed_by_entity_offset_and_scale(string shape, float minX, float minY, float maxX, float maxY)
    {
        var rig = new PhysicsRig();
        // Searches the children as well, since in the mirrored case the collider is on the child
        // and not on the entity added.
        var collider = rig.Add(Entities[shape]()).FindInChildren<Collider>()!;
        using var log = Log.Capture();

        rig.Run();

        // A shape that is refused or altered with a log line fails here, even if its bounds happen
        // to fit.
        Assert.Empty(log.Lines);
        Assert.True(collider.TryGetBounds(out var min, out var max));
        // Polygons and lines carry the library's thin skin (0.01) around them.
        Assert.Equal(new Vector2(minX, minY), min, new Vector2Comparer(0.011f));
        Assert.Equal(new Vector2(maxX, maxY), max, new Vector2Comparer(0.011f));
    }

    [Fact]
    public void The_inside_corner_of_a_concave_polygon_is_open()
    {
        var rig = new PhysicsRig();
        var wall = new Entity("Wall");
        wall.Add<ColliderPolygon>().Paths = [[new(0, 0), new(3, 0), new(3, 1), new(1, 1), new(1, 3), new(0, 3)]];
        rig.Add(wall);
        // The circle spans 1.5 to 2.5 both ways, clear of the arms, which are 1 thick. The hull's
        // edge from (3, 1) to (1, 3) passes through its centre, so a polygon filled out to its
        // hull would be heard.
        rig.Add(rig.Mover("InCorner", new Vector2(2, 2), trigger: true, radius: 0.5f));
        // Shows that the wall is there at all: this circle lies within the lower arm, and its
        // entering and staying are both heard in the one step.
        rig.Add(rig.Mover("OnArm", new Vector2(2, 0.5f), trigger: true, radius: 0.25f));

        rig.Run();

        Assert.Equal("OnArm trigger entered Wall; OnArm trigger staying Wall", rig.Take());
    }
}
