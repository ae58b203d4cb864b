namespace Errata.Engine.Core;

/// A named thing in a scene: tag, layer, active flag, a transform, ordered children and components.
///
/// An entity made with <c>new Entity(name)</c> is detached: components added to it are only built,
/// no hook runs. It enters the world with <see cref="Scene.Add"/> (or by being parented under an
/// entity already in the world); then every component of the tree whose entity is active in the
/// hierarchy gets OnCreated and then (if enabled) OnEnabled, one component after the other, sorted by
/// execution order, then hierarchy order. Components under an inactive entity wait until it first
/// becomes active.
/// Components added to an entity already in the world run their hooks inside <see cref="Add{T}"/>.
public sealed class Entity : SceneObject
{
    private readonly List<Entity> children = [];
    private readonly List<Component> components = [];
    private bool activeSelf = true;
    private int layer;
    private static int structureVersion;

    public Entity(string name = "Entity")
    {
        Name = name;
        Transform = new Transform(this);
    }

    public string Name { get; set; }

    public string Tag { get; set; } = Tags.Untagged;

    /// A named integer; see <see cref="Layers"/>. "Default" is 0.
    public int Layer
    {
        get => layer;
        set
        {
            layer = value;
            StructureChanged();
        }
    }

    public Transform Transform { get; }

    public Entity? Parent { get; private set; }

    public IReadOnlyList<Entity> Children => children;

    /// <see cref="Children"/> for the engine's own walks, without going through the interface.
    internal List<Entity> ChildList => children;

    public IReadOnlyList<Component> Components => components;

    /// Changes whenever any entity gains or loses a component, moves under another parent or
    /// changes layer, so a cache of what an entity or its ancestors hold stays valid while it
    /// reads the same.
    internal static int StructureVersion => Volatile.Read(ref structureVersion);

    private static void StructureChanged() => Interlocked.Increment(ref structureVersion);

    /// The scene the entity belongs to, or null while detached.
    public Scene? Scene { get; internal set; }

    public World? World => Scene?.World;

    /// The entity's own active flag.
    public bool ActiveSelf => activeSelf;

    /// Active itself and every ancestor active.
    public bool ActiveInHierarchy { get; private set; } = true;

    /// Moves whenever the shape of this entity's subtree changes: a child or component added or
    /// removed, a component enabled or disabled, an entity's activity in the hierarchy flipping, this
    /// entity getting another parent. What walks a tree (the interface's layout) compares it with the
    /// value it last saw to know whether a walk would meet the same entities and components.
    internal int ShapeChanges { get; private set; }

    /// Counts a change of shape here, for this entity and each of its ancestors.
    internal void ShapeChanged()
    {
        for (var entity = this; entity is not null; entity = entity.Parent) entity.ShapeChanges++;
    }

    /// Sets the entity's own active flag. Deactivating stops the routines of the subtree's components
    /// and calls OnDisabled on every live one, in hierarchy order (parents first); activating calls
    /// OnCreated (the first time) and OnEnabled, by execution order, then hierarchy order.
    public void SetActive(bool active)
    {
        if (activeSelf == active) return;
        activeSelf = active;
        ShapeChanged();
        RefreshActivity();
    }

    public T Add<T>() where T : Component, new() => (T)Add(new T());

    public Component Add(Type componentType) =>
        Add((Component)(Activator.CreateInstance(componentType)
            ?? throw new ArgumentException($"cannot build {componentType.Name}")));

    /// Attaches a component built elsewhere (the content loader sets its fields first). Refused once
    /// the entity is being destroyed (from its own destroy hooks too), so nothing attached outlives it.
    public Component Add(Component component)
    {
        if (component.owner is not null) throw new InvalidOperationException($"{component.GetType().Name} already belongs to '{component.owner.Name}'");
        if (DestroyStarted) throw new InvalidOperationException($"'{Name}' is destroyed");
        component.owner = this;
        components.Add(component);
        StructureChanged();
        ShapeChanged();
        World?.Lifecycle.ComponentAdded(component);
        return component;
    }

    /// The first component of type <typeparamref name="T"/> on this entity, or null.
    public T? Get<T>() where T : class
    {
        foreach (var component in components)
            if (component is T match && !component.IsDestroyed) return match;
        return null;
    }

    public bool TryGet<T>(out T found) where T : class
    {
        found = Get<T>()!;
        return found is not null;
    }

    /// Every component of type <typeparamref name="T"/> on this entity, in the order they were added.
    public List<T> GetAll<T>() where T : class
    {
        var found = new List<T>();
        foreach (var component in components)
            if (component is T match && !component.IsDestroyed) found.Add(match);
        return found;
    }

    /// The first <typeparamref name="T"/> on this entity or its descendants, depth-first pre-order
    /// (hierarchy order). Inactive entities are skipped unless <paramref name="includeInactive"/>.
    public T? FindInChildren<T>(bool includeInactive = false) where T : class
    {
        foreach (var entity in SelfAndDescendants(includeInactive))
            if (entity.Get<T>() is { } match) return match;
        return null;
    }

    /// Every <typeparamref name="T"/> on this entity and its descendants, in hierarchy order.
    public List<T> FindAllInChildren<T>(bool includeInactive = false) where T : class
    {
        var found = new List<T>();
        foreach (var entity in SelfAndDescendants(includeInactive)) found.AddRange(entity.GetAll<T>());
        return found;
    }

    /// The first <typeparamref name="T"/> on this entity or its nearest ancestor that has one. Each
    /// entity on the way counts only while active in the hierarchy, unless <paramref name="includeInactive"/>.
    public T? FindInParents<T>(bool includeInactive = false) where T : class
    {
        for (var entity = this; entity is not null; entity = entity.Parent)
            if ((includeInactive || entity.ActiveInHierarchy) && entity.Get<T>() is { } match) return match;
        return null;
    }

    /// The direct child with this name, or a descendant by a slash path ("Visual/Hat").
    public Entity? FindChild(string path)
    {
        var current = this;
        foreach (var part in path.Split('/'))
        {
            current = current.children.FirstOrDefault(c => c.Name == part && !c.IsDestroyed);
            if (current is null) return null;
        }
        return current;
    }

    /// This entity and its descendants, depth-first pre-order.
    public IEnumerable<Entity> SelfAndDescendants(bool includeInactive = true)
    {
        if (!includeInactive && !ActiveInHierarchy) yield break;
        yield return this;
        foreach (var child in children.ToArray())
            foreach (var entity in child.SelfAndDescendants(includeInactive))
                yield return entity;
    }

    /// Moves this entity under <paramref name="parent"/> (null: a root of its scene), keeping its
    /// world position. A detached entity put under one in the world enters the world.
    public void SetParent(Entity? parent, bool keepWorldPosition = true)
    {
        if (parent == Parent) return;
        for (var p = parent; p is not null; p = p.Parent)
            if (p == this) throw new InvalidOperationException($"'{Name}' cannot be parented under its own descendant");
        if (World is not null && parent is not null && parent.World != World)
            throw new InvalidOperationException($"'{Name}' is in a world; '{parent.Name}' is not in the same one");
        var worldPosition = Transform.Position;
        var enteringWorld = World is null && parent?.World is not null;

        ShapeChanged();
        if (Parent is not null) Parent.children.Remove(this);
        else Scene?.RemoveRoot(this);
        Parent = parent;
        StructureChanged();
        Transform.ParentChanged();
        if (parent is not null)
        {
            parent.children.Add(this);
            if (parent.Scene != Scene) MoveToScene(parent.Scene);
        }
        else Scene?.AddRoot(this);
        ShapeChanged();

        if (keepWorldPosition) Transform.Position = worldPosition;
        if (enteringWorld) World!.Lifecycle.TreeEntered(this);
        else RefreshActivity();
    }

    internal void MoveToScene(Scene? scene)
    {
        foreach (var entity in SelfAndDescendants()) entity.Scene = scene;
    }

    internal void DetachFromParent()
    {
        ShapeChanged();
        if (Parent is not null) Parent.children.Remove(this);
        else Scene?.RemoveRoot(this);
        Parent = null;
        StructureChanged();
        Transform.ParentChanged();
    }

    internal void RemoveComponent(Component component)
    {
        components.Remove(component);
        StructureChanged();
        ShapeChanged();
    }

    /// Recomputes the active-in-hierarchy flag of the subtree and lets the world call the hooks.
    internal void RefreshActivity()
    {
        if (World?.Lifecycle is not { } lifecycle)
        {
            SyncActivity();
            return;
        }
        var changed = lifecycle.EntityLists.Rent();
        CollectActivityChanges(Parent?.ActiveInHierarchy ?? true, changed);
        if (changed.Count > 0) lifecycle.ActivityChanged(changed);
        lifecycle.EntityLists.Return(changed);
    }

    /// Recomputes the subtree's flags without calling hooks (while detached, or before the tree enters the world).
    internal void SyncActivity() => CollectActivityChanges(Parent?.ActiveInHierarchy ?? true, null);

    /// Recomputes the subtree's flags; those that flipped are added to <paramref name="changed"/>, in hierarchy order.
    private void CollectActivityChanges(bool parentActive, List<Entity>? changed)
    {
        var now = parentActive && activeSelf;
        if (now != ActiveInHierarchy)
        {
            ActiveInHierarchy = now;
            ShapeChanges++;
            changed?.Add(this);
        }
        foreach (var child in children) child.CollectActivityChanges(now, changed);
    }

    public override string ToString() => Name;
}
