using System.Numerics;

namespace Errata.Engine.Camera;

/// One shake of the view, from <see cref="StartTime"/> (game time): the view swings along
/// <see cref="Direction"/> (normalised; a zero direction gives no shake) by up to
/// <see cref="Strength"/> world units, <see cref="Frequency"/> swings a second, and fades out over
/// <see cref="Duration"/> seconds. At t seconds after the start:
///     offset = Direction · Strength · sin(2π · Frequency · t) · (1 − t / Duration)²
/// It starts at rest (t = 0) and is exactly zero from t = Duration on, so the view settles back
/// where it was; before its start it gives nothing.
public readonly record struct Impulse(float StartTime, Vector2 Direction, float Strength, float Duration, float Frequency)
{
    public bool HasEndedAt(float time) => !(time - StartTime < Duration);

    public Vector2 OffsetAt(float time)
    {
        var t = time - StartTime;
        if (t <= 0 || HasEndedAt(time) || Direction == Vector2.Zero) return Vector2.Zero;
        var fade = 1f - t / Duration;
        return Vector2.Normalize(Direction) * (Strength * MathF.Sin(2f * MathF.PI * Frequency * t) * fade * fade);
    }
}
