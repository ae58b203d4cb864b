using System.Numerics;
using Errata.Engine.Core;

namespace Errata.Engine.Physics;

/// A rectangle collider centred on its entity's position plus the offset.
///
///     - type: ColliderBox
///       size: [1, 2]
///       offset: [0, 1]
///       trigger: true
public sealed class ColliderBox : Collider
{
    [Serialized] private Vector2 size = Vector2.One;

    /// Width and height in the entity's local units; both above 0.
    public Vector2 Size
    {
        get => size;
        set => Change(ref size, value);
    }

    internal override void BuildShapes(ShapeBuilder builder)
    {
        if (size.X <= 0 || size.Y <= 0) return;
        var half = size / 2;
        builder.AddPolygon([new(-half.X, -half.Y), new(half.X, -half.Y), new(half.X, half.Y), new(-half.X, half.Y)], "the box");
    }

    internal override void Repair(ProblemReport report)
    {
        if (size.X > 0 && size.Y > 0) return;
        report("size", -1, $"size {Format(size)} is not above 0 in both directions; the box is left without a shape");
        size = Vector2.Zero;
    }

    internal static string Format(Vector2 value) =>
        string.Create(System.Globalization.CultureInfo.InvariantCulture, $"[{value.X}, {value.Y}]");
}
