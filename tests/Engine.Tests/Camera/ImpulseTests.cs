/*
 * Tests the shake that an ImpulseSource adds to a followed camera: its direction, fading and end,
 * the sum of several shakes and the refusal of unusable settings. Shaker gives each test a rig
 * resting on (3, 1), with the source on the camera's entity. Emit hands the impulse to the world's
 * CameraImpulses, and later Steps move the view until the impulse has run out.
 */
using System.Numerics;
using Errata.Engine.Camera;
using Errata.Engine.Diagnostics;

namespace Errata.Engine.Tests.Camera;

public class ImpulseTests
{
    /// Frames of 0.02 s: a 0.4 s impulse is over after 20 of them.
    private static (CameraRig Rig, ImpulseSource Source) Shaker()
    {
        var rig = new CameraRig(camera => camera.Add<ImpulseSource>());
        var source = rig.Camera.Entity.Get<ImpulseSource>()!;
        (source.Strength, source.Direction, source.Frequency, source.Duration) = (0.5f, new Vector2(0, -2), 12, 0.4f);
        rig.MoveTarget(3, 1);
        rig.Step(5);
        return (rig, source);
    }

    [Fact]
    public void An_impulse_shakes_the_view_along_its_direction_fading_out_and_the_view_settles_back_at_rest()
    {
        var (rig, source) = Shaker();
        Assert.Equal(new Vector2(3, 1), rig.Position);

        source.Emit();
        Assert.Equal(new Vector2(3, 1), rig.Position); // nothing moves before the next update
        var offsets = new List<float>();
        // Nineteen of the 20 frames are sampled here; the Step after the checks is the twentieth
        // and must bring the view exactly to rest.
        for (var i = 0; i < 19; i++)
        {
            rig.Step();
            Assert.Equal(3f, rig.Position.X); // along the direction only
            offsets.Add(rig.Position.Y - 1);
        }
        var early = offsets.Take(9).Max(MathF.Abs);
        var late = offsets.Skip(10).Max(MathF.Abs);
        // The peak stays within the strength of 0.5 although the direction (0, -2) has length 2,
        // so the direction's length does not scale the shake.
        Assert.InRange(early, 0.25f, 0.5f);
        Assert.InRange(late, 1e-4f, early / 2);
        Assert.Contains(offsets, o => o > 0);
        Assert.Contains(offsets, o => o < 0);

        rig.Step();
        Assert.Equal(new Vector2(3, 1), rig.Position);
        // A finished impulse must leave the list, or the count would grow with each Emit.
        Assert.Equal(0, rig.World.Facility<CameraImpulses>().Count);
        rig.Step(3);
        Assert.Equal(new Vector2(3, 1), rig.Position);
    }

    [Fact]
    public void Overlapping_impulses_add_up_and_damping_works_on_the_unshaken_position()
    {
        var (single, one) = Shaker();
        var (both, two) = Shaker();
        both.Follow.Damping = single.Follow.Damping = 0.05f;
        one.Emit();
        two.Emit();
        two.Emit();
        for (var i = 0; i < 6; i++)
        {
            single.Step();
            both.Step();
            // Both targets rest at y 1, so subtracting 1 leaves the shake alone; two equal
            // impulses must give twice the offset of one in each frame.
            Assert.Equal(2 * (single.Position.Y - 1), both.Position.Y - 1, 5);
        }
    }

    [Theory]
    [InlineData(0f, 0.5f, 12f, "duration 0, strength 0.5 and frequency 12 make no shake (a duration above 0 and finite numbers are needed)")]
    [InlineData(0.4f, float.NaN, 12f, "duration 0.4, strength NaN and frequency 12 make no shake (a duration above 0 and finite numbers are needed)")]
    public void An_impulse_that_cannot_shake_is_refused_with_a_warning(float duration, float strength, float frequency, string message)
    {
        // Shaker sets sound values first, and the row then overwrites them, so just the value
        // under test is unusable.
        var (rig, source) = Shaker();
        (source.Duration, source.Strength, source.Frequency) = (duration, strength, frequency);
        using var log = Log.Capture();

        source.Emit();

        Assert.Equal([$"[Warning] ImpulseSource on 'Camera': {message}"], log.Lines);
        Assert.Equal(0, rig.World.Facility<CameraImpulses>().Count);
    }
}
