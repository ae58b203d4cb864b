using System.Numerics;
using Errata.Engine.Core;

namespace Errata.Engine.Physics;

/// A collider made of one or more closed polygon paths (convex or concave, either winding), each
/// at least three points in the entity's local space, relative to the offset. The paths of one
/// collider act as one collider: touching two of them is one contact.
///
///     - type: ColliderPolygon
///       paths:
///         - [[0, 0], [2, 0], [2, 1], [1, 2]]
///         - [[3, 0], [4, 0], [4, 1]]
public sealed class ColliderPolygon : Collider
{
    [Serialized] private List<List<Vector2>> paths = [];

    /// The paths as last set; assign a new list to change the shape.
    public IReadOnlyList<IReadOnlyList<Vector2>> Paths
    {
        get => paths;
        set
        {
            paths = value.Select(path => path.ToList()).ToList();
            MarkShapeChanged();
        }
    }

    internal override void BuildShapes(ShapeBuilder builder)
    {
        for (var i = 0; i < paths.Count; i++) builder.AddPolygon(paths[i], $"path {i}");
    }

    internal override void Repair(ProblemReport report)
    {
        var kept = new List<List<Vector2>>();
        for (var i = 0; i < paths.Count; i++)
        {
            var path = paths[i];
            if (path is { Count: >= 3 }) kept.Add(path);
            else report("paths", i, $"path {i} has {path?.Count ?? 0} point(s); a polygon path needs at least 3, so it is left out");
        }
        paths = kept;
    }
}
