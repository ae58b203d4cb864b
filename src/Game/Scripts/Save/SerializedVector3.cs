using System.Numerics;

namespace Errata.Game;

/// A 3D position as the save record stores it: three floats x, y, z, compared by value.
public sealed record SerializedVector3
{
    public float x;
    public float y;
    public float z;

    public SerializedVector3(Vector3 pos) => (x, y, z) = (pos.X, pos.Y, pos.Z);

    public Vector3 ToVector3() => new(x, y, z);
}
