namespace Errata.Engine.Core;

/// A loaded scene: a name and an ordered list of root entities. Unloading a scene destroys its entities.
public sealed class Scene
{
    private readonly List<Entity> roots = [];

    internal Scene(World world, string name)
    {
        World = world;
        Name = name;
    }

    public string Name { get; }

    public World World { get; }

    public bool IsLoaded { get; internal set; } = true;

    public IReadOnlyList<Entity> Roots => roots;

    /// Makes a new empty entity in this scene (under <paramref name="parent"/> when given).
    public Entity CreateEntity(string name, Entity? parent = null) => Add(new Entity(name), parent);

    /// Puts a detached entity tree into this scene; its components' hooks run now (see <see cref="Entity"/>).
    public Entity Add(Entity entity, Entity? parent = null)
    {
        if (entity.World is not null) throw new InvalidOperationException($"'{entity.Name}' is already in a world");
        if (parent is not null && parent.Scene != this) throw new InvalidOperationException($"'{parent.Name}' is not in scene {Name}");
        if (parent is not null)
        {
            entity.SetParent(parent, keepWorldPosition: false);
            return entity;
        }
        entity.MoveToScene(this);
        roots.Add(entity);
        World.Lifecycle.TreeEntered(entity);
        return entity;
    }

    /// Puts several detached entity trees into this scene as roots, in order, and only then runs
    /// their hooks, as one set: execution order holds across every tree (a scene's save factory at
    /// -100 is created before any other component of the scene), and every root is already in the
    /// scene when the first hook runs.
    public void AddRoots(IReadOnlyList<Entity> entities)
    {
        foreach (var entity in entities)
            if (entity.World is not null) throw new InvalidOperationException($"'{entity.Name}' is already in a world");
        foreach (var entity in entities)
        {
            entity.MoveToScene(this);
            roots.Add(entity);
        }
        World.Lifecycle.TreesEntered(entities);
    }

    /// Every entity of the scene, in hierarchy order.
    public IEnumerable<Entity> AllEntities(bool includeInactive = true)
    {
        foreach (var root in roots.ToArray())
            foreach (var entity in root.SelfAndDescendants(includeInactive))
                yield return entity;
    }

    internal void AddRoot(Entity entity) => roots.Add(entity);

    internal void RemoveRoot(Entity entity) => roots.Remove(entity);

    public override string ToString() => Name;
}
