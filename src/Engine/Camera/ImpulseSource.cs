using System.Numerics;
using Errata.Engine.Core;
using Errata.Engine.Diagnostics;

namespace Errata.Engine.Camera;

/// Shakes every follow camera of its world: each <see cref="Emit"/> starts one
/// <see cref="Impulse"/> with this source's settings at the current game time. The settings are
/// the shake's strength (world units), direction, frequency (swings a second) and duration
/// (seconds); an impulse with a duration that is not above 0 or a strength or frequency that is
/// not a number is refused with a warning.
///
///     - type: ImpulseSource
///       Strength: 0.2
///       Direction: [0, -1]
///       Frequency: 12
///       Duration: 0.4
public sealed class ImpulseSource : Component
{
    public float Strength = 0.2f;

    public Vector2 Direction = new(0, -1);

    public float Frequency = 12f;

    public float Duration = 0.4f;

    public void Emit()
    {
        if (World is not { } world)
        {
            Log.Warning(Describe("emits only while in a world; no shake"));
            return;
        }
        if (!(Duration > 0) || !float.IsFinite(Duration) || !float.IsFinite(Strength) || !float.IsFinite(Frequency))
        {
            Log.Warning(Describe(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"duration {Duration}, strength {Strength} and frequency {Frequency} make no shake (a duration above 0 and finite numbers are needed)")));
            return;
        }
        world.Facility<CameraImpulses>().Start(new Impulse(world.Clock.Time, Direction, Strength, Duration, Frequency));
    }
}
