using System.Numerics;
using Errata.Engine.Core;
using Errata.Engine.Physics;

namespace Errata.Engine.Tests.Physics;

/// A world with one scene, stepped one physics step per frame, and builders for the entities the
/// physics tests use. Every <see cref="Listener"/> made here writes what it hears to <see cref="Heard"/>.
internal sealed class PhysicsRig
{
    public const float StepLength = 0.02f;

    public PhysicsRig()
    {
        World = new World();
        Scene = World.CreateScene("main");
    }

    public World World { get; }

    public Scene Scene { get; }

    public PhysicsSpace Space => World.Facility<PhysicsSpace>();

    public List<string> Heard { get; } = [];

    public Entity Add(Entity entity) => Scene.Add(entity);

    /// Runs frames of one physics step each.
    public void Run(int steps = 1)
    {
        for (var i = 0; i < steps; i++) World.Step(StepLength);
    }

    /// What was heard since the last call, "; "-separated.
    public string Take()
    {
        var text = string.Join("; ", Heard);
        Heard.Clear();
        return text;
    }

    /// A body-less box (a static collider) with a listener.
    public Entity Region(string name, Vector2 at, Vector2 size, bool trigger = true)
    {
        var entity = new Entity(name);
        entity.Transform.LocalPosition = new Vector3(at, 0);
        var box = entity.Add<ColliderBox>();
        box.Size = size;
        box.Trigger = trigger;
        Listen(entity);
        return entity;
    }

    /// A body with a circle collider and a listener; no gravity unless given.
    public Entity Mover(string name, Vector2 at, BodyKind kind = BodyKind.Dynamic, float gravityScale = 0, float radius = 0.25f, bool trigger = false)
    {
        var entity = new Entity(name);
        entity.Transform.LocalPosition = new Vector3(at, 0);
        var body = entity.Add<PhysicsBody>();
        body.Kind = kind;
        body.GravityScale = gravityScale;
        var circle = entity.Add<ColliderCircle>();
        circle.Radius = radius;
        circle.Trigger = trigger;
        Listen(entity);
        return entity;
    }

    public Listener Listen(Entity entity)
    {
        var listener = entity.Add<Listener>();
        listener.Heard = Heard;
        return listener;
    }
}

/// Writes "Entity trigger entered Other" and the like for every notification it gets, then runs
/// <see cref="When"/> so a test can act from inside one.
public sealed class Listener : Component, ITriggerListener, IContactListener
{
    public List<string>? Heard;
    public Action<string, Collider>? When;

    public void OnTriggerEntered(Collider other) => Record("trigger entered", other);
    public void OnTriggerStaying(Collider other) => Record("trigger staying", other);
    public void OnTriggerExited(Collider other) => Record("trigger exited", other);
    public void OnContactEntered(Collider other) => Record("contact entered", other);
    public void OnContactStaying(Collider other) => Record("contact staying", other);
    public void OnContactExited(Collider other) => Record("contact exited", other);

    private void Record(string what, Collider other)
    {
        Heard?.Add($"{Entity.Name} {what} {other.Entity.Name}");
        When?.Invoke(what, other);
    }
}
