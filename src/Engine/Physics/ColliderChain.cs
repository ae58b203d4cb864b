using System.Numerics;
using Errata.Engine.Core;

namespace Errata.Engine.Physics;

/// A line collider through two or more points (an edge with two), in the entity's local space
/// relative to the offset; with <see cref="Loop"/> the last point joins the first (at least three
/// points then). Both sides of a line collide; it has no inside, so it is for ground and walls.
///
///     - type: ColliderChain
///       points: [[0, 0], [4, 0], [6, 1]]
public sealed class ColliderChain : Collider
{
    [Serialized] private List<Vector2> points = [];
    [Serialized] private bool loop;

    /// The points as last set; assign a new list to change the shape.
    public IReadOnlyList<Vector2> Points
    {
        get => points;
        set
        {
            points = [.. value];
            MarkShapeChanged();
        }
    }

    public bool Loop
    {
        get => loop;
        set => Change(ref loop, value);
    }

    internal override void BuildShapes(ShapeBuilder builder) => builder.AddChain(points, loop);

    internal override void Repair(ProblemReport report)
    {
        var needed = loop ? 3 : 2;
        if (points.Count >= needed) return;
        report("points", -1, $"{points.Count} point(s); {(loop ? "a closed chain" : "a chain")} needs at least {needed}, so the chain is left without a shape");
        points = [];
    }
}
