using Errata.Engine.Content;
using System.Numerics;
using Errata.Engine.Core;
using Errata.Engine.Rendering;
using Errata.Engine.Scenes;
using Errata.Engine.Storage;
using Errata.Game.Tests.Player;

namespace Errata.Game.Tests.Camera;

/// The shipped Meadow camera, loaded beside the persistent scene as at start, on a 1280x720
/// window: half-height 4, so the view reaches 64/9 units to each side; the level's boundary runs
/// from (-13, -6) to (23, 6).
public sealed class MeadowCameraTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "errata-meadow-camera-" + Guid.NewGuid().ToString("N"));
    // A library of its own: channel assets are shared by every world loaded from one library,
    // and a world another test left loaded would still be listening on them.
    private readonly ContentLibrary library = ShippedContent.NewLibrary();

    public void Dispose()
    {
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void The_camera_starts_on_the_hero_jumps_after_a_teleport_and_stays_inside_the_level()
    {
        var world = new World();
        world.Facility<Storage>().Use(new StoragePaths(folder, folder));
        var director = world.Facility<SceneDirector>();
        director.Use(library);
        director.Load(library.FindScene("Persistent")!);
        for (var i = 0; i < 60; i++) world.Step(1 / 60f);

        var hero = world.FindEntity("MainPlayer")!.Transform;
        var camera = world.FindEntity("Main Camera")!.Get<WorldCamera>()!;
        var view = camera.View(new Vector2(1280, 720));
        Assert.Equal(hero.Position.X, view.Center.X, 1);
        Assert.Equal(hero.Position.Y, view.Center.Y, 1);

        library.LoadAsset<Vector3Event_SO>("channels/Teleport")!.RaiseEvent(new Vector3(20, -2, 0));
        world.Step(1 / 60f);

        Assert.Equal(hero.Position.X, camera.Transform.Position.X);
        view = camera.View(new Vector2(1280, 720));
        Assert.Equal(27 - 64f / 9, view.Center.X, 2);
        Assert.Equal(-2f, view.Center.Y, 2);
    }
}
