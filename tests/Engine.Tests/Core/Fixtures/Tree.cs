using Errata.Engine.Core;

namespace Errata.Engine.Tests.Core.Fixtures;

/// Builds detached entity trees in one expression: components and child entities, in order.
public static class Tree
{
    public static Entity Of(string name, params object[] parts)
    {
        var entity = new Entity(name);
        foreach (var part in parts)
        {
            switch (part)
            {
                case Component component: entity.Add(component); break;
                case Entity child: child.SetParent(entity, keepWorldPosition: false); break;
                default: throw new ArgumentException($"cannot put {part} in a tree");
            }
        }
        return entity;
    }

    public static Entity Inactive(string name, params object[] parts)
    {
        var entity = Of(name, parts);
        entity.SetActive(false);
        return entity;
    }

    /// The recorder with this label anywhere in the tree, inactive entities included.
    public static Recorder Rec(this Entity root, string label) =>
        root.FindAllInChildren<Recorder>(includeInactive: true).Single(r => r.Label == label);

    /// The entity with this name anywhere in the tree, inactive ones included.
    public static Entity Named(this Entity root, string name) =>
        root.SelfAndDescendants().Single(e => e.Name == name);

    /// A world with one scene called "main".
    public static (World World, Scene Scene) NewWorld()
    {
        var world = new World();
        return (world, world.CreateScene("main"));
    }
}
