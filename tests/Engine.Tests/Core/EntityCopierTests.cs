/*
 * Tests what World.Spawn makes of a detached template tree. Build fills a template whose Loadout
 * holds plain values, collections, nested objects and references to both sides of the tree's edge;
 * most tests spawn that template and compare the copy with it, by value and by identity. The hook
 * test builds its own small tree instead, because it needs a Journal and a HookCounter to see
 * which instances ran. Each test makes its own world, so no state passes between them.
 */
using System.Numerics;
using Errata.Engine.Assets;
using Errata.Engine.Core;
using Errata.Engine.Tests.Core.Fixtures;

namespace Errata.Engine.Tests.Core;

/// Copies of entity trees (templates spawned into the world): every field copied, references into
/// the tree re-pointed to the copy, references out of it and data assets kept.
public class EntityCopierTests
{
    /// <summary>
    /// Assets are shared rather than cloned: the copy's Asset must be the very instance the
    /// template holds, unlike Stats below.
    /// </summary>
    public sealed class Settings : DataAsset;

    /// <summary>
    /// A plain class, neither component nor asset, so a copy needs its own instance and its own
    /// Names list. Target sits one object deeper than the Loadout's fields, which shows that
    /// re-pointing also reaches references inside nested objects.
    /// </summary>
    public sealed class Stats
    {
        public int Health;
        public List<string> Names = [];
        public Entity? Target;
    }

    public sealed class Loadout : Component
    {
        public int Count;
        public string Title = "";
        /// <summary>
        /// Private, so the tests set and read it through Speed; the value 2.5 must still cross to
        /// the copy.
        /// </summary>
        [Serialized] private float speed;
        /// <summary>
        /// Private and readonly, yet the copy must end up with a separate list holding 1, 2, 3.
        /// Sharing this instance would let one copy's Add show up in the template.
        /// </summary>
        private readonly List<int> numbers = [];
        public int[] Slots = [];
        public Vector3 Offset;
        public Color Tint;
        public Stats Stats = new();
        /// <summary>
        /// Build points this at the same object as Stats. The copy must keep that aliasing: one
        /// clone referenced twice, not two equal clones.
        /// </summary>
        public Stats? SameStats;
        public Entity? InsideEntity;
        public Component? InsideComponent;
        public Transform? InsideTransform;
        public Loadout? Self;
        public Entity? OutsideEntity;
        public Component? OutsideComponent;
        public Transform? OutsideTransform;
        public Settings? Asset;
        /// <summary>
        /// Build puts one entity from inside the tree and one from outside in here, so the choice
        /// between re-pointing and keeping has to be made per element. Pair asks the same of an
        /// array, in the opposite order.
        /// </summary>
        public List<Entity> Mixed = [];
        public Entity?[] Pair = [];
        public Action? Callback;
        /// <summary>
        /// An auto-property declares no field of its own, so a copier that looked only at the
        /// fields written out here would lose the value.
        /// </summary>
        public string? Note { get; set; }

        public float Speed { get => speed; set => speed = value; }
        public List<int> Numbers => numbers;
    }

    public sealed class Part : Component
    {
        public int Size;
    }

    /// <summary>
    /// Counts in an ordinary field, which is copied like the others. A copy therefore starts from
    /// the template's 0 and reaches 3 after OnCreated, OnEnabled and OnFirstFrame; a hook run on
    /// the template would raise both numbers.
    /// </summary>
    public sealed class HookCounter : Component
    {
        public int Hooks;
        protected override void OnCreated() => Hooks++;
        protected override void OnEnabled() => Hooks++;
        protected override void OnFirstFrame() => Hooks++;
    }

    private sealed record Fixture(World World, Scene Scene, Entity Template, Entity Outside, Settings Asset, Action Callback);

    /// <summary>
    /// Only the outside entity is added to the scene. The template stays detached, so its
    /// components are data to copy from and not live members of the world.
    /// </summary>
    private static Fixture Build()
    {
        var world = new World();
        var scene = world.CreateScene("main");
        var outside = scene.Add(Tree.Of("outside", new Part { Size = 99 }));
        var asset = new Settings();
        Action callback = () => { };

        var part = new Part { Size = 3 };
        // The three Part sizes, 1 on the root, 3 on the arm and 4 on the hand, differ so that a
        // test can read the order of the tree from them. The root's Part is disabled and the hand
        // inactive, to show that both flags are carried over.
        var template = Tree.Of("template", new Loadout(), new Part { Size = 1, Enabled = false },
            Tree.Of("arm", part, Tree.Inactive("hand", new Part { Size = 4 })),
            Tree.Of("leg"));
        template.Tag = "Enemy";
        template.Layer = 5;
        template.Transform.LocalPosition = new Vector3(1, 2, 3);
        template.Transform.LocalEulerAngles = new Vector3(0, 0, 30);
        template.Transform.LocalScale = new Vector3(2, 2, 1);
        var arm = template.FindChild("arm")!;
        arm.Transform.LocalPosition = new Vector3(0.5f, 0, 0);

        var loadout = template.Get<Loadout>()!;
        loadout.Count = 7;
        loadout.Title = "knight";
        loadout.Speed = 2.5f;
        loadout.Numbers.AddRange([1, 2, 3]);
        loadout.Slots = [4, 5];
        loadout.Offset = new Vector3(1, 1, 0);
        loadout.Tint = new Color(1, 0, 0);
        loadout.Stats = new Stats { Health = 10, Names = ["a", "b"], Target = arm };
        // Must follow the assignment of Stats; placed before it, this would alias the default
        // instance and the two fields would differ.
        loadout.SameStats = loadout.Stats;
        loadout.InsideEntity = arm;
        loadout.InsideComponent = part;
        loadout.InsideTransform = arm.Transform;
        loadout.Self = loadout;
        loadout.OutsideEntity = outside;
        loadout.OutsideComponent = outside.Get<Part>();
        loadout.OutsideTransform = outside.Transform;
        loadout.Asset = asset;
        loadout.Mixed = [arm, outside];
        loadout.Pair = [outside, arm];
        loadout.Callback = callback;
        loadout.Note = "note";
        return new Fixture(world, scene, template, outside, asset, callback);
    }

    /// <summary>
    /// Each collection is checked for equal contents and for a different instance, since equal
    /// contents alone would also pass if the copy shared the template's list.
    /// </summary>
    [Fact]
    public void Every_field_is_copied_into_new_instances()
    {
        var f = Build();
        var original = f.Template.Get<Loadout>()!;

        var copy = f.World.Spawn(f.Template, f.Scene).Get<Loadout>()!;

        Assert.NotSame(original, copy);
        Assert.Equal(7, copy.Count);
        Assert.Equal("knight", copy.Title);
        Assert.Equal(2.5f, copy.Speed);
        Assert.Equal([1, 2, 3], copy.Numbers);
        Assert.NotSame(original.Numbers, copy.Numbers);
        Assert.Equal([4, 5], copy.Slots);
        Assert.NotSame(original.Slots, copy.Slots);
        Assert.Equal(new Vector3(1, 1, 0), copy.Offset);
        Assert.Equal(new Color(1, 0, 0), copy.Tint);
        Assert.Equal(10, copy.Stats.Health);
        Assert.Equal(["a", "b"], copy.Stats.Names);
        Assert.NotSame(original.Stats, copy.Stats);
        Assert.NotSame(original.Stats.Names, copy.Stats.Names);
        Assert.Same(copy.Stats, copy.SameStats);
        Assert.Equal("note", copy.Note);
    }

    [Fact]
    public void References_into_the_tree_point_into_the_copy_and_references_out_of_it_stay()
    {
        var f = Build();
        var original = f.Template.Get<Loadout>()!;

        var root = f.World.Spawn(f.Template, f.Scene);
        var copy = root.Get<Loadout>()!;
        var arm = root.FindChild("arm")!;

        // The arm is looked up by name in the spawned tree, so these checks compare with the
        // copy's own child. An entity, a component, a transform, a self-reference and a nested
        // target all have to be re-pointed.
        Assert.Same(arm, copy.InsideEntity);
        Assert.Same(arm.Get<Part>(), copy.InsideComponent);
        Assert.Same(arm.Transform, copy.InsideTransform);
        Assert.Same(copy, copy.Self);
        Assert.Same(arm, copy.Stats.Target);
        Assert.Same(f.Outside, copy.OutsideEntity);
        Assert.Same(f.Outside.Get<Part>(), copy.OutsideComponent);
        Assert.Same(f.Outside.Transform, copy.OutsideTransform);
        Assert.Equal([arm, f.Outside], copy.Mixed);
        Assert.Equal([f.Outside, arm], copy.Pair);
        Assert.Same(f.Asset, copy.Asset);
        Assert.Same(f.Callback, copy.Callback);

        // Looks back at the template: re-pointing must write to the copy only, leaving the
        // original's references on its own arm.
        Assert.Same(f.Template.FindChild("arm"), original.InsideEntity);
        Assert.Same(original, original.Self);
        Assert.Equal([f.Template.FindChild("arm")!, f.Outside], original.Mixed);
    }

    [Fact]
    public void The_copy_keeps_names_flags_transforms_and_child_order()
    {
        var f = Build();

        var root = f.World.Spawn(f.Template, f.Scene);

        Assert.Equal(("template", "Enemy", 5), (root.Name, root.Tag, root.Layer));
        Assert.Equal(new Vector3(1, 2, 3), root.Transform.LocalPosition);
        Assert.Equal(new Vector3(0, 0, 30), root.Transform.LocalEulerAngles);
        Assert.Equal(new Vector3(2, 2, 1), root.Transform.LocalScale);
        Assert.Equal(["arm", "leg"], root.Children.Select(c => c.Name));
        Assert.Equal(new Vector3(0.5f, 0, 0), root.FindChild("arm")!.Transform.LocalPosition);
        Assert.False(root.FindChild("arm/hand")!.ActiveSelf);
        Assert.False(root.Get<Part>()!.Enabled);
        Assert.True(root.FindChild("arm")!.Get<Part>()!.Enabled);
        // The search starts at the root itself and needs includeInactive, or the 4 on the inactive
        // hand would be missing.
        Assert.Equal([1, 3, 4], root.FindAllInChildren<Part>(includeInactive: true).Select(p => p.Size));
        Assert.Same(f.Scene, root.FindChild("arm/hand")!.Scene);
    }

    [Fact]
    public void The_copy_runs_its_hooks_when_spawned_and_the_template_never_does()
    {
        var journal = new Journal();
        var (world, scene) = Tree.NewWorld();
        var parent = scene.Add(new Entity("parent"));
        parent.Transform.LocalPosition = new Vector3(10, 0, 0);
        var template = Tree.Of("template", new Recorder(journal, "r"), new HookCounter(),
            Tree.Inactive("off", new Recorder(journal, "off")));
        template.Transform.LocalPosition = new Vector3(1, 0, 0);

        // Spawned under a parent at x = 10 with a local x of 1, so its world x is 11; the second
        // copy has no parent and stays at 1.
        var first = world.Spawn(template, scene, parent);
        // A marker between the two spawns. The first copy's OnCreated and OnEnabled must stand
        // before it, which proves that Spawn runs them before it returns, while OnFirstFrame waits
        // for the step. The inactive child's recorder writes nothing at all.
        journal.Add("| spawned");
        var second = world.Spawn(template, scene);
        world.Step(0.01f);

        Assert.Equal(["r:OnCreated", "r:OnEnabled", "| spawned", "r:OnCreated", "r:OnEnabled", "r:OnFirstFrame", "r:OnFirstFrame"], journal);
        Assert.Equal(0, template.Get<HookCounter>()!.Hooks);
        // Spawning must not pull the template itself into a world.
        Assert.Null(template.World);
        Assert.Equal(3, first.Get<HookCounter>()!.Hooks);
        Assert.Equal(3, second.Get<HookCounter>()!.Hooks);
        Assert.Same(parent, first.Parent);
        Assert.Equal(new Vector3(11, 0, 0), first.Transform.Position);
        Assert.Equal(new Vector3(1, 0, 0), second.Transform.Position);
    }

    [Fact]
    public void Copies_are_independent_of_each_other_and_of_the_template()
    {
        var f = Build();

        var first = f.World.Spawn(f.Template, f.Scene).Get<Loadout>()!;
        var second = f.World.Spawn(f.Template, f.Scene).Get<Loadout>()!;
        // Changes the first copy at three depths: a list, a list inside a nested object and an
        // array element. Any instance still shared would carry the change to the second copy or
        // the template.
        first.Numbers.Add(4);
        first.Stats.Names.Add("c");
        first.Slots[0] = 0;

        Assert.Equal([1, 2, 3], second.Numbers);
        Assert.Equal(["a", "b"], second.Stats.Names);
        Assert.Equal([4, 5], second.Slots);
        Assert.Equal([1, 2, 3], f.Template.Get<Loadout>()!.Numbers);
        Assert.NotSame(first.InsideEntity, second.InsideEntity);
    }
}
