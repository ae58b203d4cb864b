using System.Numerics;

namespace Errata.Engine.Core;

/// Where an entity is: local position, rotation as Euler degrees and local scale, relative to the
/// parent entity; world values are derived through the parent chain. Euler angles apply z, then x,
/// then y, as usual for a side view where z is the only rotation that matters.
/// A point goes to world space through each level in turn (scale, then rotate, then move, then the
/// parent's level), so world positions are exact even under mirrored (negative) or uneven scales.
/// World rotation and <see cref="LossyScale"/> are the plain products along the chain and leave out
/// the skew such a parent gives a rotated child.
///
/// Below a parent, each world value is derived when first read and kept until something on the
/// chain changes (a local value of this transform or of an ancestor, or a new parent), so a still
/// entity costs no walk up its chain however often it is read; a kept value is the very number a
/// fresh walk gives. A root's world values are its local ones.
public sealed class Transform
{
    private readonly Entity entity;
    private Vector3 localPosition;
    private Vector3 localScale = Vector3.One;
    private Vector3 localEulerAngles;
    private Quaternion localRotation = Quaternion.Identity;
    private static int changeCount;

    // Kept world values. While `current` is false something on the chain changed since they were
    // derived; a current transform always has a current parent, so a change need only reach the
    // descendants that are still current. `known` says which values are derived since.
    private bool current;
    private Derived known;
    private Vector3 position;
    private Vector3 lossyScale;
    private Quaternion rotation;
    private Vector3 eulerAngles;

    [Flags]
    private enum Derived : byte
    {
        Position = 1,
        LossyScale = 2,
        Rotation = 4,
        EulerAngles = 8,
    }

    internal Transform(Entity entity) => this.entity = entity;

    public Entity Entity => entity;

    /// Changes whenever any transform's local values are set, so a copy of world poses taken
    /// when it read some value is still true while it reads the same.
    internal static int ChangeCount => Volatile.Read(ref changeCount);

    /// Setting a local value to the very value it has (bit for bit) keeps what was derived.
    public Vector3 LocalPosition
    {
        get => localPosition;
        set => Set(ref localPosition, value);
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set => Set(ref localScale, value);
    }

    public Vector3 LocalEulerAngles
    {
        get => localEulerAngles;
        set
        {
            if (Set(ref localEulerAngles, value)) localRotation = FromEuler(value);
        }
    }

    /// Stores a local value and forgets what was derived from the old one; false when it was
    /// already that value.
    private bool Set(ref Vector3 field, Vector3 value)
    {
        if (Bitwise.Same(value, field)) return false;
        field = value;
        Interlocked.Increment(ref changeCount);
        if (current) Forget();
        return true;
    }

    public Quaternion LocalRotation => localRotation;

    public Quaternion Rotation
    {
        get
        {
            if (entity.Parent is not { } parent) return localRotation;
            if (!Knows(Derived.Rotation))
            {
                rotation = parent.Transform.Rotation * localRotation;
                known |= Derived.Rotation;
            }
            return rotation;
        }
    }

    /// World rotation as Euler degrees (for a chain of z-only rotations, the sum of the angles).
    public Vector3 EulerAngles
    {
        get
        {
            if (entity.Parent is not { } parent) return localEulerAngles;
            if (!Knows(Derived.EulerAngles))
            {
                eulerAngles = ToEuler(Rotation, parent.Transform.EulerAngles + localEulerAngles);
                known |= Derived.EulerAngles;
            }
            return eulerAngles;
        }
        set => LocalEulerAngles = entity.Parent is { } parent ? value - parent.Transform.EulerAngles : value;
    }

    /// Product of the local scales up the chain.
    public Vector3 LossyScale
    {
        get
        {
            if (entity.Parent is not { } parent) return localScale;
            if (!Knows(Derived.LossyScale))
            {
                lossyScale = parent.Transform.LossyScale * localScale;
                known |= Derived.LossyScale;
            }
            return lossyScale;
        }
    }

    /// World position.
    public Vector3 Position
    {
        get
        {
            if (entity.Parent is not { } parent) return localPosition;
            if (!Knows(Derived.Position))
            {
                position = parent.Transform.TransformPoint(localPosition);
                known |= Derived.Position;
            }
            return position;
        }
        set => LocalPosition = entity.Parent is { } parent ? parent.Transform.InverseTransformPoint(value) : value;
    }

    /// A point given in this transform's local space, in world space.
    public Vector3 TransformPoint(Vector3 local)
    {
        var inParent = localPosition + Vector3.Transform(local * localScale, localRotation);
        return entity.Parent is { } parent ? parent.Transform.TransformPoint(inParent) : inParent;
    }

    /// A world point in this transform's local space. An axis scaled to zero maps to 0.
    public Vector3 InverseTransformPoint(Vector3 world)
    {
        var inParent = entity.Parent is { } parent ? parent.Transform.InverseTransformPoint(world) : world;
        var unrotated = Vector3.Transform(inParent - localPosition, Quaternion.Inverse(localRotation));
        var scale = localScale;
        return new Vector3(Divide(unrotated.X, scale.X), Divide(unrotated.Y, scale.Y), Divide(unrotated.Z, scale.Z));
    }

    /// The entity moved to another parent (or to none).
    internal void ParentChanged()
    {
        if (current) Forget();
    }

    /// Whether <paramref name="value"/> is kept since the chain last changed.
    private bool Knows(Derived value)
    {
        if (!current) MakeCurrent();
        return (known & value) != 0;
    }

    /// Starts keeping values afresh after a change on the chain, the parent's first.
    private void MakeCurrent()
    {
        if (current) return;
        entity.Parent?.Transform.MakeCurrent();
        current = true;
        known = 0;
    }

    /// Forgets the kept world values here and below. A transform already not current has no
    /// current descendant, so the walk stops there.
    private void Forget()
    {
        current = false;
        var children = entity.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i].Transform;
            if (child.current) child.Forget();
        }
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
