using System.Numerics;
using Errata.Engine.Core;
using Errata.Engine.Diagnostics;
using Errata.Engine.Rendering;

namespace Errata.Engine.Tests.Rendering;

public class WorldCameraTests
{
    /// Moves its entity one unit right every frame.
    private sealed class Walker : Component
    {
        protected override void EveryFrame() => Transform.LocalPosition += Vector3.UnitX;
    }

    [Fact]
    public void A_camera_takes_its_targets_position_after_every_frame_and_keeps_its_own_z()
    {
        var world = new World();
        var scene = world.CreateScene("Test");
        var target = new Entity("Target");
        target.Transform.LocalPosition = new Vector3(0, 2, 7);
        target.Add<Walker>();
        var cameraEntity = new Entity("Camera");
        cameraEntity.Transform.LocalPosition = new Vector3(0, 0, -10);
        var camera = cameraEntity.Add<WorldCamera>();
        camera.Follow = target;
        scene.Add(cameraEntity);
        scene.Add(target);

        world.Step(0.016f);
        Assert.Equal(new Vector3(1, 2, -10), cameraEntity.Transform.Position);
        Assert.Equal(new Vector2(1, 2), camera.View(new Vector2(1280, 720)).Center);

        world.Step(0.016f);
        Assert.Equal(new Vector3(2, 2, -10), cameraEntity.Transform.Position);

        world.Destroy(target);
        world.Step(0.016f);
        world.Step(0.016f);
        Assert.Equal(new Vector3(3, 2, -10), cameraEntity.Transform.Position);
    }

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
