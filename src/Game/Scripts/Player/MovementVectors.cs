using System.Numerics;

namespace Errata.Game;

/// The zero test and the normalisation the movement and animation code share.
public static class MovementVectors
{
    /// Zero when the squared length is below 1e-10.
    public static bool IsZero(Vector2 v) => v.LengthSquared() < 1e-10f;

    /// The unit vector along <paramref name="v"/>, or zero when its length is not above 1e-5.
    public static Vector2 Normalize(Vector2 v)
    {
        var length = v.Length();
        return length > 1e-5f ? v / length : Vector2.Zero;
    }

    /// |a - b| below 1e-6 of the larger magnitude, or below eight times the smallest positive float.
    public static bool Approximately(float a, float b) =>
        MathF.Abs(b - a) < MathF.Max(1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), float.Epsilon * 8);
}
