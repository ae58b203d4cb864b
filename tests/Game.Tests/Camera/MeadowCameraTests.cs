using System.Numerics;
using Errata.Engine.Camera;
using Errata.Engine.Rendering;

namespace Errata.Game.Tests.Camera;

/// The shipped Meadow camera, loaded beside the persistent scene as at start, on a 1280x720
/// window: half-height 4, so the view reaches 64/9 units to each side; the level's boundary runs
/// from (-13, -6) to (23, 6).
public sealed class MeadowCameraTests
{
    [Fact]
    public void The_camera_starts_on_the_hero_jumps_after_a_teleport_and_stays_inside_the_level()
    {
        using var game = new ShippedGame().Start();
        var hero = game.Hero.Transform;
        var camera = game.World.FindEntity("Main Camera")!.Get<WorldCamera>()!;
        // Its aim is the hero, led towards a character or bug spot he is near (none at the start).
        var lead = camera.Entity.Get<FollowCamera>()!;
        var view = camera.View(new Vector2(1280, 720));
        Assert.Equal(hero.Position.X + lead.Offset.X, view.Center.X, 1);
        Assert.Equal(hero.Position.Y, view.Center.Y, 1);

        game.Library.LoadAsset<Vector3Event_SO>("channels/Teleport")!.RaiseEvent(new Vector3(20, -2, 0));
        game.Step();

        Assert.Equal(hero.Position.X + lead.Offset.X, camera.Transform.Position.X, 4);
        view = camera.View(new Vector2(1280, 720));
        Assert.Equal(27 - 64f / 9, view.Center.X, 2);
        Assert.Equal(hero.Position.Y, view.Center.Y, 2);
    }
}
