using System.Numerics;

namespace Errata.Engine.Core;

/// Where an entity is: local position, rotation as Euler degrees and local scale, relative to the
/// parent entity; world values are derived through the parent chain. Euler angles apply z, then x,
/// then y, as usual for a side view where z is the only rotation that matters.
/// A point goes to world space through each level in turn (scale, then rotate, then move, then the
/// parent's level), so world positions are exact even under mirrored (negative) or uneven scales.
/// World rotation and <see cref="LossyScale"/> are the plain products along the chain and leave out
/// the skew such a parent gives a rotated child.
public sealed class Transform
{
    private readonly Entity entity;
    private Vector3 localPosition;
    private Vector3 localScale = Vector3.One;
    private Vector3 localEulerAngles;
    private Quaternion localRotation = Quaternion.Identity;
    private static int changeCount;

    internal Transform(Entity entity) => this.entity = entity;

    public Entity Entity => entity;

    /// Changes whenever any transform's local values are set, so a copy of world poses taken
    /// when it read some value is still true while it reads the same.
    internal static int ChangeCount => Volatile.Read(ref changeCount);

    public Vector3 LocalPosition
    {
        get => localPosition;
        set
        {
            localPosition = value;
            Interlocked.Increment(ref changeCount);
        }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set
        {
            localScale = value;
            Interlocked.Increment(ref changeCount);
        }
    }

    public Vector3 LocalEulerAngles
    {
        get => localEulerAngles;
        set
        {
            localEulerAngles = value;
            localRotation = FromEuler(value);
            Interlocked.Increment(ref changeCount);
        }
    }

    public Quaternion LocalRotation => localRotation;

    public Quaternion Rotation => entity.Parent is { } parent ? parent.Transform.Rotation * localRotation : localRotation;

    /// World rotation as Euler degrees (for a chain of z-only rotations, the sum of the angles).
    public Vector3 EulerAngles
    {
        get => entity.Parent is { } parent ? ToEuler(Rotation, parent.Transform.EulerAngles + localEulerAngles) : localEulerAngles;
        set => LocalEulerAngles = entity.Parent is { } parent ? value - parent.Transform.EulerAngles : value;
    }

    /// Product of the local scales up the chain.
    public Vector3 LossyScale => entity.Parent is { } parent ? parent.Transform.LossyScale * LocalScale : LocalScale;

    /// World position.
    public Vector3 Position
    {
        get => entity.Parent is { } parent ? parent.Transform.TransformPoint(LocalPosition) : LocalPosition;
        set => LocalPosition = entity.Parent is { } parent ? parent.Transform.InverseTransformPoint(value) : value;
    }

    /// A point given in this transform's local space, in world space.
    public Vector3 TransformPoint(Vector3 local)
    {
        var inParent = LocalPosition + Vector3.Transform(local * LocalScale, localRotation);
        return entity.Parent is { } parent ? parent.Transform.TransformPoint(inParent) : inParent;
    }

    /// A world point in this transform's local space. An axis scaled to zero maps to 0.
    public Vector3 InverseTransformPoint(Vector3 world)
    {
        var inParent = entity.Parent is { } parent ? parent.Transform.InverseTransformPoint(world) : world;
        var unrotated = Vector3.Transform(inParent - LocalPosition, Quaternion.Inverse(localRotation));
        var scale = LocalScale;
        return new Vector3(Divide(unrotated.X, scale.X), Divide(unrotated.Y, scale.Y), Divide(unrotated.Z, scale.Z));
    }

    private static float Divide(float value, float by) => by == 0 ? 0 : value / by;

    private static Quaternion FromEuler(Vector3 degrees)
    {
        const float toRadians = MathF.PI / 180f;
        // A turn about z alone (the usual case, and every write-back of a turning body) needs one
        // sine and cosine: the same numbers the general product gives when the others are 0.
        if (degrees.X == 0 && degrees.Y == 0)
        {
            var (sin, cos) = MathF.SinCos(degrees.Z * toRadians * 0.5f);
            return new Quaternion(0, 0, sin, cos);
        }
        return Quaternion.CreateFromYawPitchRoll(degrees.Y * toRadians, degrees.X * toRadians, degrees.Z * toRadians);
    }

    /// Keeps the summed angles when they describe the same rotation (the common z-only case), so
    /// reading back gives the numbers a designer typed instead of an equivalent triple.
    private static Vector3 ToEuler(Quaternion rotation, Vector3 summed)
    {
        var candidate = FromEuler(summed);
        return MathF.Abs(Quaternion.Dot(candidate, rotation)) > 0.99999f ? summed : Decompose(rotation);
    }

    private static Vector3 Decompose(Quaternion q)
    {
        const float toDegrees = 180f / MathF.PI;
        var sinX = 2 * (q.W * q.X - q.Y * q.Z);
        var x = MathF.Abs(sinX) >= 1 ? MathF.CopySign(MathF.PI / 2, sinX) : MathF.Asin(sinX);
        var y = MathF.Atan2(2 * (q.W * q.Y + q.X * q.Z), 1 - 2 * (q.X * q.X + q.Y * q.Y));
        var z = MathF.Atan2(2 * (q.W * q.Z + q.X * q.Y), 1 - 2 * (q.X * q.X + q.Z * q.Z));
        return new Vector3(x, y, z) * toDegrees;
    }
}
