using System.Numerics;
using Errata.Engine.Core;
using Errata.Engine.UI;

namespace Errata.Game.Tests.UI;

/// A world with one scene for the interface components, frames of 0.02 s, and builders for widget
/// trees made detached and then added to the scene in one go.
internal sealed class UiRig
{
    public const float FrameSeconds = 0.02f;

    public readonly World World = new();
    public readonly Scene Scene;

    public UiRig() => Scene = World.CreateScene("Interface");

    public void Step(int frames = 1, float seconds = FrameSeconds)
    {
        for (var i = 0; i < frames; i++) World.Step(seconds);
    }

    public Entity Add(Entity root)
    {
        Scene.Add(root);
        return root;
    }

    /// A detached entity with a rectangle, under <paramref name="parent"/> when given.
    public static Entity Node(string name, Entity? parent = null)
    {
        var entity = new Entity(name);
        entity.Add<RectTransform>();
        if (parent is not null) entity.SetParent(parent, keepWorldPosition: false);
        return entity;
    }

    /// A detached widget of type <typeparamref name="T"/> on its own entity under <paramref name="parent"/>.
    public static T Widget<T>(Entity parent, string name) where T : Component, new() => Node(name, parent).Add<T>();

    /// A pointer as the interface layer hands it to handlers.
    public static PointerEvent Pointer(Vector2 position) => new() { Position = position, PressPosition = position, IsDown = true };

    public static PointerEvent Pointer(float x, float y) => Pointer(new Vector2(x, y));
}
