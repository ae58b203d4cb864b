/*
 * Takes a reading of ShapeChanges for every entity of a small two-tree scene, applies one change,
 * and compares the names of the entities whose reading moved with the names expected. Each row of
 * Changes carries a delegate that gets the world and a lookup by name, so the rows share one
 * layout while each run has Sample build its own copy. Rows that expect no names prove the other
 * half of the rule: a new pose or a repeated activation must leave the count alone.
 */
using System.Numerics;
using Errata.Engine.Core;
using Errata.Engine.Tests.Core.Fixtures;

namespace Errata.Engine.Tests.Core;

/// An entity's shape count moves with every change of its subtree's shape (children, components,
/// activity, parent) and with nothing else, so a walk over a tree can tell whether it would meet
/// the same entities.
public class ShapeChangesTests
{
    private sealed class Plain : Component;

    /// root → mid → leaf (with a component), root → sibling → hidden (inactive), and another root.
    private static (World World, Entity[] All) Sample()
    {
        var (world, scene) = Tree.NewWorld();
        scene.Add(Tree.Of("root",
            Tree.Of("mid", Tree.Of("leaf", new Plain())),
            Tree.Of("sibling", Tree.Inactive("hidden"))));
        scene.Add(new Entity("other"));
        // The walk is copied into an array here, so an entity that a change later moves or
        // destroys is still looked at afterwards.
        return (world, [.. scene.Roots.SelectMany(root => root.SelfAndDescendants())]);
    }

    /// <summary>
    /// A move has to touch both chains of ancestors: "leaf" going from "mid" to "sibling" moves the
    /// old parent and the new one, and "root" above both.
    /// </summary>
    public static TheoryData<string, Action<World, Func<string, Entity>>, string[]> Changes => new()
    {
        { "a leaf deactivated", (_, e) => e("leaf").SetActive(false), ["root", "mid", "leaf"] },
        { "a middle entity deactivated: the leaf below flips too", (_, e) => e("mid").SetActive(false), ["root", "mid", "leaf"] },
        { "an entity deactivated above one already inactive", (_, e) => e("sibling").SetActive(false), ["root", "sibling"] },
        { "a component added", (_, e) => e("mid").Add<Plain>(), ["root", "mid"] },
        { "a component destroyed", (world, e) => world.DestroyNow(e("leaf").Get<Plain>()), ["root", "mid", "leaf"] },
        { "a component disabled", (_, e) => e("leaf").Get<Plain>()!.Enabled = false, ["root", "mid", "leaf"] },
        { "a leaf moved under a sibling", (_, e) => e("leaf").SetParent(e("sibling")), ["root", "mid", "leaf", "sibling"] },
        { "a leaf moved to another tree", (_, e) => e("leaf").SetParent(e("other")), ["root", "mid", "leaf", "other"] },
        { "a leaf made a root", (_, e) => e("leaf").SetParent(null), ["root", "mid", "leaf"] },
        { "a child added", (_, e) => new Entity("new").SetParent(e("mid")), ["root", "mid"] },
        { "a leaf destroyed", (world, e) => world.DestroyNow(e("leaf")), ["root", "mid", "leaf"] },
        { "a leaf moved, turned and scaled", (_, e) => MoveAbout(e("leaf")), [] },
        { "an entity activated that already is", (_, e) => e("mid").SetActive(true), [] },
    };

    private static void MoveAbout(Entity entity)
    {
        entity.Transform.LocalPosition = new Vector3(1, 2, 3);
        entity.Transform.LocalEulerAngles = new Vector3(0, 0, 45);
        entity.Transform.LocalScale = new Vector3(2, 2, 1);
    }

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_moves_the_count_of_the_entities_whose_subtree_it_changes(string change, Action<World, Func<string, Entity>> apply, string[] moved)
    {
        _ = change;
        var (world, all) = Sample();
        var before = all.ToDictionary(entity => entity, entity => entity.ShapeChanges);

        // Single throws when a name is missing or used twice, so names in Sample must stay unique.
        apply(world, name => all.Single(entity => entity.Name == name));

        // Both sides are sorted, so a row may list its names in any order. Only a difference
        // counts, not its size: a change may move a count by more than one.
        Assert.Equal(moved.Order(), all.Where(entity => entity.ShapeChanges != before[entity]).Select(entity => entity.Name).Order());
    }
}
