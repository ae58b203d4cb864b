using System.Numerics;
using Errata.Engine.Camera;
using Errata.Engine.Core;
using Errata.Engine.Physics;
using Errata.Engine.Rendering;

namespace Errata.Engine.Tests.Camera;

/// A world with a camera entity ("Camera": a WorldCamera of half-height 5 and a FollowCamera
/// without damping, following "Target" at the origin) seen on a 1280x720 screen, where one world
/// unit is 72 pixels and the view reaches 80/9 units to each side.
internal sealed class CameraRig
{
    public static readonly Vector2 Screen = new(1280, 720);
    public const float HalfWidth = 80f / 9f;

    public readonly World World = new();
    public readonly Scene Scene;
    public readonly Entity Target;
    public readonly WorldCamera Camera;
    public readonly FollowCamera Follow;

    public CameraRig(Action<Entity>? addToCamera = null)
    {
        Scene = World.CreateScene("Test");
        Target = Scene.Add(new Entity("Target"));
        var entity = new Entity("Camera");
        Camera = entity.Add<WorldCamera>();
        Follow = entity.Add<FollowCamera>();
        Follow.Target = Target;
        addToCamera?.Invoke(entity);
        Scene.Add(entity);
    }

    public Vector2 Centre => View().Center;

    /// The camera entity's position in x and y: where the follow camera put it.
    public Vector2 Position => new(Camera.Transform.Position.X, Camera.Transform.Position.Y);

    public CameraView View() => Camera.View(Screen);

    public void Step(int frames = 1, float seconds = 0.02f)
    {
        for (var i = 0; i < frames; i++) World.Step(seconds);
    }

    public void MoveTarget(float x, float y) => Target.Transform.Position = new Vector3(x, y, 0);

    /// A body-less box collider on a new entity; not live until added to the scene.
    public static ColliderBox Box(string name, Vector2 centre, Vector2 size)
    {
        var entity = new Entity(name);
        entity.Transform.Position = new Vector3(centre, 0);
        var box = entity.Add<ColliderBox>();
        box.Size = size;
        box.Trigger = true;
        return box;
    }
}
