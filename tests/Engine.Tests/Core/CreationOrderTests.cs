/*
 * Puts trees of recorder components into a world and compares the journal they share, line by
 * line, with the expected hooks. A theory row supplies a builder that receives the test's own
 * journal; adding the built tree to the scene runs the creation hooks, and a marker line then
 * separates them from what the first step adds. Two further tests cover a tree attached by
 * reparenting and a tree that belongs to no world, which must stay silent.
 */
using Errata.Engine.Core;
using Errata.Engine.Tests.Core.Fixtures;

namespace Errata.Engine.Tests.Core;

/// A tree entering the world: which components get OnCreated, OnEnabled and (in the first frame)
/// OnFirstFrame, and in which order.
public class CreationOrderTests
{
    /// <summary>
    /// A row is the rule, a builder and the complete expected journal. The builder is a function
    /// because the recorders need the journal that the test creates for its own run. In the first
    /// row "root.late" stands first in the hierarchy yet is expected after "sibling.plain", so a
    /// plain walk of the tree would fail it.
    /// </summary>
    public static TheoryData<string, Func<Journal, Entity>, string[]> Trees => new()
    {
        {
            "each component is created then enabled; lower execution order first, hierarchy order within one order",
            j => Tree.Of("root", new LateRecorder(j, "root.late"), new Recorder(j, "root.plain"),
                Tree.Of("child", new EarlyRecorder(j, "child.early"), new Recorder(j, "child.plain"),
                    Tree.Of("grand", new Recorder(j, "grand.plain"), new EarlyRecorder(j, "grand.early"))),
                Tree.Of("sibling", new LateRecorder(j, "sibling.late"), new Recorder(j, "sibling.plain"))),
            [
                "child.early:OnCreated", "child.early:OnEnabled",
                "grand.early:OnCreated", "grand.early:OnEnabled",
                "root.plain:OnCreated", "root.plain:OnEnabled",
                "child.plain:OnCreated", "child.plain:OnEnabled",
                "grand.plain:OnCreated", "grand.plain:OnEnabled",
                "sibling.plain:OnCreated", "sibling.plain:OnEnabled",
                "root.late:OnCreated", "root.late:OnEnabled",
                "sibling.late:OnCreated", "sibling.late:OnEnabled",
                "| first frame",
                "child.early:OnFirstFrame", "grand.early:OnFirstFrame",
                "root.plain:OnFirstFrame", "child.plain:OnFirstFrame", "grand.plain:OnFirstFrame", "sibling.plain:OnFirstFrame",
                "root.late:OnFirstFrame", "sibling.late:OnFirstFrame",
            ]
        },
        {
            "a disabled component on an active entity is created, never enabled, and gets no first frame",
            j => Tree.Of("root", new Recorder(j, "on"), new EarlyRecorder(j, "off", enabled: false)),
            ["off:OnCreated", "on:OnCreated", "on:OnEnabled", "| first frame", "on:OnFirstFrame"]
        },
        {
            "components under an inactive entity are not created",
            j => Tree.Of("root", new Recorder(j, "root"),
                Tree.Inactive("hidden", new EarlyRecorder(j, "hidden"),
                    Tree.Of("under", new Recorder(j, "under")))),
            ["root:OnCreated", "root:OnEnabled", "| first frame", "root:OnFirstFrame"]
        },
        {
            "a tree of many components (more than any tree before it) keeps hierarchy order within each execution order",
            j => Tree.Of("root", Enumerable.Range(0, 12)
                .Select(i => (object)Tree.Of($"e{i}", new LateRecorder(j, $"late{i}"), new Recorder(j, $"plain{i}"), new EarlyRecorder(j, $"early{i}")))
                .ToArray()),
            ManyInOrder(12)
        },
        {
            "an inactive root creates nothing",
            j => Tree.Inactive("root", new Recorder(j, "root"), Tree.Of("child", new Recorder(j, "child"))),
            ["| first frame"]
        },
    };

    /// What the tree of <paramref name="count"/> entities with a late, a plain and an early recorder each records.
    private static string[] ManyInOrder(int count)
    {
        // Listed by execution order, the reverse of how each entity in the row lists its
        // components (late, plain, early).
        string[] kinds = ["early", "plain", "late"];
        // The kind is the outer loop, so one kind runs through all entities before the next
        // begins. With a count of 2 this starts early0:OnCreated, early0:OnEnabled,
        // early1:OnCreated, early1:OnEnabled, and only then plain0.
        var created = kinds.SelectMany(kind => Enumerable.Range(0, count).SelectMany(i => new[] { $"{kind}{i}:OnCreated", $"{kind}{i}:OnEnabled" }));
        var firstFrames = kinds.SelectMany(kind => Enumerable.Range(0, count).Select(i => $"{kind}{i}:OnFirstFrame"));
        // For a count of 12 this gives 72 creation lines, the marker and 36 first-frame lines.
        return [.. created, "| first frame", .. firstFrames];
    }

    [Theory]
    [MemberData(nameof(Trees))]
    public void Entering_the_world(string rule, Func<Journal, Entity> build, string[] expected)
    {
        // The text only labels the row in the test output; the discard counts as a use of the
        // parameter.
        _ = rule;
        var journal = new Journal();
        var (world, scene) = Tree.NewWorld();

        // Creation and enabling happen inside this call, before any step, which is why they are
        // expected ahead of the marker.
        scene.Add(build(journal));
        journal.Add("| first frame");
        world.Step(0.02f);

        Assert.Equal(expected, journal);
    }

    [Fact]
    public void A_tree_put_under_an_entity_in_the_world_enters_it_with_the_same_order()
    {
        var journal = new Journal();
        var (_, scene) = Tree.NewWorld();
        var parent = scene.Add(Tree.Of("parent"));
        var tree = Tree.Of("tree", new Recorder(journal, "tree"), Tree.Of("leaf", new EarlyRecorder(journal, "leaf")));

        // Nothing has been journalled up to here because the tree was detached; the parent has no
        // recorder, so the lines below come from this call alone.
        tree.SetParent(parent);

        // The leaf is deeper but comes first, because its recorder has the earlier execution
        // order.
        Assert.Equal(["leaf:OnCreated", "leaf:OnEnabled", "tree:OnCreated", "tree:OnEnabled"], journal);
        Assert.Same(scene, tree.Named("leaf").Scene);
    }

    [Fact]
    public void A_detached_tree_runs_no_hooks()
    {
        var journal = new Journal();
        var tree = Tree.Of("tree", new Recorder(journal, "tree"), Tree.Of("leaf", new Recorder(journal, "leaf")));

        // Each switch goes off and back on, so both directions of the change are tried without a
        // world to run hooks in.
        tree.Named("leaf").SetActive(false);
        tree.Named("leaf").SetActive(true);
        tree.Rec("tree").Enabled = false;
        tree.Rec("tree").Enabled = true;
        tree.Add(new Recorder(journal, "late"));

        Assert.Empty(journal);
    }
}
