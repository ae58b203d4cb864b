/*
 * Exercises the searches of World (FindEntity, FindFirst, FindAll) and of Entity (children,
 * parents, own components, paths) against two fixed layouts. TwoScenes builds a world with
 * deliberately repeated names, and Hierarchy builds a single tree that is not put in a world.
 * Marker labels tell equal-named entities apart, so an assertion on a label shows which match was
 * returned and in what order. Changing either layout shifts the expected values of several tests
 * at once.
 */
using Errata.Engine.Core;
using Errata.Engine.Tests.Core.Fixtures;

namespace Errata.Engine.Tests.Core;

/// Finding entities by name and components by type: across scenes in load order, then hierarchy
/// order (depth-first, pre-order); inactive entities only when asked.
public class LookupTests
{
    private sealed class Marker : Component
    {
        public string Label = "";
        public override string ToString() => Label;
    }

    /// <summary>
    /// Sits only on the inactive "y" of Hierarchy and nowhere in TwoScenes, so searches for it
    /// cover the "no match" and "inactive match only" cases.
    /// </summary>
    private sealed class Other : Component;

    /// <summary>
    /// The Marker goes in ahead of the other parts, which may be components or child entities.
    /// </summary>
    private static Entity Marked(string name, string label, params object[] parts) =>
        Tree.Of(name, [new Marker { Label = label }, .. parts]);

    /// first:  a (inactive) > dup ; b > dup(m:b.dup) > deep ; hidden (inactive) > inner
    /// second: dup ; only
    private static World TwoScenes()
    {
        var world = new World();
        // Creation order is the load order that searches follow, so matches in "first" come before
        // those in "second".
        var first = world.CreateScene("first");
        var second = world.CreateScene("second");
        first.Add(Tree.Inactive("a", Marked("dup", "a.dup")));
        first.Add(Tree.Of("b", Marked("dup", "b.dup", Marked("deep", "b.dup.deep"))));
        first.Add(Tree.Inactive("hidden", Marked("inner", "hidden.inner")));
        second.Add(Marked("dup", "second.dup"));
        second.Add(Marked("only", "second.only"));
        return world;
    }

    /// <summary>
    /// An expected null means no entity was found, while "" means one was found that has no Marker,
    /// as with "hidden".
    /// </summary>
    [Theory]
    [InlineData("the first active match in load order, then hierarchy order", "dup", false, "b.dup")]
    [InlineData("inactive included: the first match of all", "dup", true, "a.dup")]
    [InlineData("an entity only in the second scene", "only", false, "second.only")]
    [InlineData("an active entity under an inactive parent counts as inactive", "inner", false, null)]
    [InlineData("an active entity under an inactive parent, inactive included", "inner", true, "hidden.inner")]
    [InlineData("an inactive root, inactive included", "hidden", true, "")]
    [InlineData("no such name", "nobody", true, null)]
    public void Finding_an_entity_by_name(string rule, string name, bool includeInactive, string? expectedMarker)
    {
        _ = rule;
        var world = TwoScenes();

        var found = world.FindEntity(name, includeInactive);

        // The conditional binds looser than ??, so a missing entity stays null and only a found
        // entity without a Marker turns into "".
        Assert.Equal(expectedMarker, found is null ? null : found.Get<Marker>()?.Label ?? "");
    }

    [Fact]
    public void A_destroyed_entity_is_not_found_and_the_next_match_is()
    {
        var world = TwoScenes();
        // Destroying "b" takes its child "dup" along. "a.dup" is still under an inactive parent,
        // so the next active match is the one in the second scene.
        world.DestroyNow(world.FindEntity("b"));

        Assert.Equal("second.dup", world.FindEntity("dup")!.Get<Marker>()!.Label);
    }

    [Fact]
    public void Finding_every_component_of_a_type_across_scenes()
    {
        var world = TwoScenes();

        Assert.Equal(["b.dup", "b.dup.deep", "second.dup", "second.only"], world.FindAll<Marker>().Select(m => m.Label));
        Assert.Equal(["a.dup", "b.dup", "b.dup.deep", "hidden.inner", "second.dup", "second.only"],
            world.FindAll<Marker>(includeInactive: true).Select(m => m.Label));
        Assert.Equal("b.dup", world.FindFirst<Marker>()!.Label);
        Assert.Equal("a.dup", world.FindFirst<Marker>(includeInactive: true)!.Label);
        Assert.Null(world.FindFirst<Other>());
    }

    /// root(m:root)
    ///   x        > x1(m:x1) > x11(m:x11)
    ///   y (inactive, m:y)
    ///   z(m:z)   > z1(m:z1)
    private static Entity Hierarchy() =>
        Marked("root", "root",
            Tree.Of("x", Marked("x1", "x1", Marked("x11", "x11"))),
            Tree.Inactive("y", new Marker { Label = "y" }, new Other()),
            Marked("z", "z", Marked("z1", "z1")));

    /// <summary>
    /// The start path picks the entity to search from, with "" for the root. "x" has no Marker of
    /// its own, so its row must go down to "x1".
    /// </summary>
    [Theory]
    [InlineData("the entity itself comes first", "", false, "root")]
    [InlineData("depth first: a child's descendants before its next sibling", "x", false, "x1")]
    [InlineData("an inactive child is skipped", "y", false, null)]
    [InlineData("an inactive child is found when asked", "y", true, "y")]
    [InlineData("a leaf finds itself", "z/z1", false, "z1")]
    public void Finding_in_children(string rule, string start, bool includeInactive, string? expected)
    {
        _ = rule;
        var root = Hierarchy();
        var from = start == "" ? root : root.FindChild(start)!;

        Assert.Equal(expected, from.FindInChildren<Marker>(includeInactive)?.Label);
    }

    [Fact]
    public void Every_component_in_children_comes_in_pre_order()
    {
        var root = Hierarchy();

        Assert.Equal(["root", "x1", "x11", "z", "z1"], root.FindAllInChildren<Marker>().Select(m => m.Label));
        Assert.Equal(["root", "x1", "x11", "y", "z", "z1"], root.FindAllInChildren<Marker>(includeInactive: true).Select(m => m.Label));
        // The one Other in the tree is on inactive "y", so the default search misses it.
        Assert.Null(root.FindInChildren<Other>());
        Assert.NotNull(root.FindInChildren<Other>(includeInactive: true));
    }

    /// <summary>
    /// The search begins at the entity itself and climbs. From "x", which has no Marker, it reaches
    /// "root"; from inactive "y" it passes over y's own Marker unless inactive entities are
    /// included.
    /// </summary>
    [Theory]
    [InlineData("the entity itself comes first", "x/x1/x11", false, "x11")]
    [InlineData("the nearest ancestor with one, past entities without", "x", false, "root")]
    [InlineData("the entity itself when it has one", "x/x1", false, "x1")]
    [InlineData("an inactive entity is skipped: the nearest active ancestor", "y", false, "root")]
    [InlineData("an inactive entity is found when asked", "y", true, "y")]
    public void Finding_in_parents(string rule, string start, bool includeInactive, string? expected)
    {
        _ = rule;
        var root = Hierarchy();

        Assert.Equal(expected, root.FindChild(start)!.FindInParents<Marker>(includeInactive)?.Label);
    }

    [Fact]
    public void Components_on_one_entity_and_children_by_path()
    {
        var root = Hierarchy();
        var y = root.FindChild("y")!;

        Assert.Equal("y", y.Get<Marker>()!.Label);
        Assert.True(y.TryGet<Other>(out _));
        Assert.False(root.FindChild("x")!.TryGet<Marker>(out _));
        // Asking for the base type returns components of every derived type, in the order they
        // were added.
        Assert.Equal([typeof(Marker), typeof(Other)], y.GetAll<Component>().Select(c => c.GetType()));
        Assert.Equal("x11", root.FindChild("x/x1/x11")!.Get<Marker>()!.Label);
        Assert.Null(root.FindChild("x/nobody"));
    }
}
