using Errata.Engine.Core;

namespace Errata.Engine.Physics;

/// A circle collider around its entity's position plus the offset. Under an uneven scale the
/// circle takes the larger scale.
///
///     - type: ColliderCircle
///       radius: 0.25
public sealed class ColliderCircle : Collider
{
    [Serialized] private float radius = 0.5f;

    /// In the entity's local units; above 0.
    public float Radius
    {
        get => radius;
        set => Change(ref radius, value);
    }

    internal override void BuildShapes(ShapeBuilder builder)
    {
        if (radius > 0) builder.AddCircle(System.Numerics.Vector2.Zero, radius);
    }

    internal override void Repair(ProblemReport report)
    {
        if (radius > 0) return;
        report("radius", -1, string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"radius {radius} is not above 0; the circle is left without a shape"));
        radius = 0;
    }
}
