using System.Numerics;
using Errata.Engine.Physics;

namespace Errata.Engine.Camera;

/// The world-space box around a collider's outline as its fields and its entity's transform give it
/// now (not as the physics world last built it, so it needs no physics step and no live collider):
/// a box's corners, a polygon's points (paths of at least three), a chain's points, a circle's
/// extent under the larger scale. Any other collider gives the physics world's box. False when the
/// outline is empty (a box of no size, no usable path, a circle of no radius).
public static class OutlineBox
{
    public static bool TryGet(Collider collider, out Vector2 min, out Vector2 max)
    {
        var box = new Accumulator();
        switch (collider)
        {
            case ColliderBox { Size: { X: > 0, Y: > 0 } size }:
                var half = size / 2;
                box.Add(collider.ToWorld(new Vector2(-half.X, -half.Y)));
                box.Add(collider.ToWorld(new Vector2(half.X, -half.Y)));
                box.Add(collider.ToWorld(new Vector2(half.X, half.Y)));
                box.Add(collider.ToWorld(new Vector2(-half.X, half.Y)));
                break;
            case ColliderBox:
                break;
            case ColliderPolygon polygon:
                foreach (var path in polygon.Paths)
                    if (path is { Count: >= 3 })
                        foreach (var point in path) box.Add(collider.ToWorld(point));
                break;
            case ColliderChain chain:
                foreach (var point in chain.Points) box.Add(collider.ToWorld(point));
                break;
            case ColliderCircle { Radius: > 0 } circle:
                var scale = collider.Transform.LossyScale;
                var radius = circle.Radius * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Y));
                var centre = collider.ToWorld(Vector2.Zero);
                box.Add(centre - new Vector2(radius));
                box.Add(centre + new Vector2(radius));
                break;
            case ColliderCircle:
                break;
            default:
                return collider.TryGetBounds(out min, out max);
        }
        (min, max) = (box.Min, box.Max);
        return box.HasPoints;
    }

    private struct Accumulator()
    {
        public Vector2 Min = new(float.PositiveInfinity);
        public Vector2 Max = new(float.NegativeInfinity);

        public readonly bool HasPoints => Min.X <= Max.X;

        public void Add(Vector2 point)
        {
            Min = Vector2.Min(Min, point);
            Max = Vector2.Max(Max, point);
        }
    }
}
