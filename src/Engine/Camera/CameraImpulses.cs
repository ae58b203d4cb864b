using System.Numerics;
using Errata.Engine.Core;

namespace Errata.Engine.Camera;

/// The impulses under way in a world. <see cref="ImpulseSource.Emit"/> starts one; every
/// <see cref="FollowCamera"/> adds <see cref="OffsetAt"/> of the current game time to its position,
/// so the impulses of all sources shake every follow camera, adding up when they overlap.
/// Ended impulses are dropped as the offset is worked out; nothing is allocated once the list has
/// grown to the most impulses running at once. With <see cref="ShakesView"/> off (the player's
/// choice) impulses are still started and dropped the same way, but the offset is always zero.
public sealed class CameraImpulses : IWorldFacility<CameraImpulses>
{
    private readonly List<Impulse> running = [];

    private CameraImpulses() { }

    public static CameraImpulses Create(World world) => new();

    /// Impulses started and not yet dropped.
    public int Count => running.Count;

    /// Whether impulses move the view; on by default.
    public bool ShakesView { get; set; } = true;

    public void Start(Impulse impulse) => running.Add(impulse);

    /// The sum of the running impulses' offsets at game time <paramref name="time"/>; drops the ones
    /// that have ended by then.
    public Vector2 OffsetAt(float time)
    {
        var sum = Vector2.Zero;
        var kept = 0;
        for (var i = 0; i < running.Count; i++)
        {
            var impulse = running[i];
            if (impulse.HasEndedAt(time)) continue;
            sum += impulse.OffsetAt(time);
            running[kept++] = impulse;
        }
        running.RemoveRange(kept, running.Count - kept);
        return ShakesView ? sum : Vector2.Zero;
    }
}
