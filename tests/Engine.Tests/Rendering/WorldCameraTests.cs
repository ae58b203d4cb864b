/*
 * Checks that a WorldCamera given a half-height of zero, below zero or NaN ends up with its
 * default and logs one warning showing the rejected value.
 */
using System.Numerics;
using Errata.Engine.Core;
using Errata.Engine.Diagnostics;
using Errata.Engine.Rendering;

namespace Errata.Engine.Tests.Rendering;

public class WorldCameraTests
{
    /// <summary>
    /// NaN has its own row because comparisons such as NaN &lt;= 0 are false, so a plain check for
    /// non-positive values would let it through.
    /// </summary>
    [Theory]
    [InlineData(0f, "0")]
    [InlineData(-2f, "-2")]
    [InlineData(float.NaN, "NaN")]
    public void A_half_height_that_is_not_positive_is_replaced_by_the_default_with_a_warning(float halfHeight, string shown)
    {
        using var log = Log.Capture();
        var world = new World();
        var entity = new Entity("Camera");
        var camera = entity.Add<WorldCamera>();
        camera.HalfHeight = halfHeight;
        world.CreateScene("Test").Add(entity);

        Assert.Equal(WorldCamera.DefaultHalfHeight, camera.HalfHeight);
        Assert.Equal([$"[Warning] WorldCamera on 'Camera': half-height must be a positive number of world units, got {shown}; using 5"], log.Lines);
    }
}
