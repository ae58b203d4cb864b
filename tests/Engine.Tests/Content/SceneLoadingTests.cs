/*
 * Loads scene files written as text into a World and checks the entities, components and log lines
 * that come out. Each test writes its files to a ContentFolder, takes a library from it and calls
 * LoadScene. Tests that compare assets by instance keep that one library, because they ask it for
 * the same asset again afterwards. Tests that check messages start Log.Capture before loading.
 * Expected messages give file, line and column counted from 1, so editing a scene text can shift
 * them.
 */
using System.Numerics;
using Errata.Engine.Core;
using Errata.Engine.Diagnostics;
using Errata.Engine.Rendering;
using Errata.Engine.Scenes;

namespace Errata.Engine.Tests.Content;

/// Loading a scene file into a world: every value kind, fields set before hooks, references by id,
/// shared assets, and bad entries skipped with a warning while the rest loads.
public class SceneLoadingTests
{
    /// <summary>
    /// Mover.mood carries EarlierName("temper"), so both keys must set the same field. The empty
    /// log shows that the earlier name is accepted without a warning.
    /// </summary>
    [Theory]
    [InlineData("mood")]
    [InlineData("temper")]
    public void A_renamed_field_reads_under_its_earlier_name_too(string key)
    {
        using var content = new ContentFolder().Write("scenes/Renamed.yaml", $"""
            entities:
              - name: Holder
                components:
                  - type: Mover
                    {key}: Angry
            """);
        using var log = Log.Capture();
        var scene = content.Library().LoadScene(new World(), "Renamed")!;
        Assert.Equal(Mood.Angry, scene.Roots[0].Get<Mover>()!.mood);
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void Every_value_kind_reaches_its_field()
    {
        // Only Values.yaml is written here; the art hero, the template props/Lever and the scene
        // Empty that it refers to have to come from SoundContent.
        using var content = new ContentFolder(ContentCheckTests.SoundContent).Write("scenes/Values.yaml", """
            entities:
              - name: Holder
                tag: Player
                active: false
                position: [1, 2]
                rotation: [10, 20, 30]
                scale: [2, 3]
                components:
                  - type: Mover
                    enabled: false
                    flag: true
                    count: -3
                    big: 9000000000
                    speed: 2.5
                    ratio: 0.125
                    label: ~
                    mood: Angry
                    direction: [1, -1]
                    offset: [1, 2]
                    tint: "#ff880080"
                    names: [a, b]
                    weights: [0.5, 2]
                    settings: { height: 1.5, tags: [x], inner: { height: 3 } }
                    baseSpeed: 4
                    hiddenCount: 5
                    secret: s
                    anyAsset: { art: hero }
                    picture: { art: hero }
                    spawn: { template: props/Lever }
                    next: { scene: Empty }
                  - type: Mover
                    tint: [0, 0.5, 1]
                    offset: [1, 2, 3]
            """);
        var library = content.Library();
        var world = new World();

        var scene = library.LoadScene(world, "Values")!;

        var holder = scene.Roots.Single();
        Assert.Equal(("Holder", "Player", false), (holder.Name, holder.Tag, holder.ActiveSelf));
        Assert.Equal(new Vector3(1, 2, 0), holder.Transform.LocalPosition);
        Assert.Equal(new Vector3(10, 20, 30), holder.Transform.LocalEulerAngles);
        // A vector written with two numbers gets its third from the field's meaning: 0 for
        // position and offset, but 1 for scale, so that a flat entity is not squashed to nothing
        // in depth.
        Assert.Equal(new Vector3(2, 3, 1), holder.Transform.LocalScale);
        var movers = holder.GetAll<Mover>();
        var m = movers[0];
        Assert.False(m.Enabled);
        // 9000000000 is above the int limit of 2147483647, so it must be read as a long. 2.5 and
        // 0.125 are exact in binary, which lets them be compared without a tolerance.
        Assert.Equal((true, -3, 9000000000L, 2.5f, 0.125), (m.flag, m.count, m.big, m.speed, m.ratio));
        Assert.Equal("", m.label);
        Assert.Equal(Mood.Angry, m.mood);
        Assert.Equal(new Vector2(1, -1), m.direction);
        Assert.Equal(new Vector3(1, 2, 0), m.offset);
        // The hex digits are read in pairs: ff gives 1, 88 gives 136/255, 00 gives 0 and 80 gives
        // 128/255 for the fourth channel. The list form on the second mover has three numbers, and
        // its fourth channel becomes 1.
        Assert.Equal(new Color(1, 0x88 / 255f, 0, 0x80 / 255f), m.tint);
        Assert.Equal(["a", "b"], m.names);
        Assert.Equal([0.5f, 2f], m.weights);
        Assert.Equal((1.5f, "x", 3f), (m.settings!.height, m.settings.tags.Single(), m.settings.inner!.height));
        // baseSpeed and hiddenCount are declared on MoverBase, and hiddenCount and secret are
        // private with Serialized. Reflection on Mover alone does not return a base class's
        // private fields, so the base types have to be searched too.
        Assert.Equal((4f, 5, "s"), (m.baseSpeed, m.HiddenCount, m.Secret));
        Assert.Same(m.picture, m.anyAsset);
        Assert.Same(library.LoadArt("hero"), m.picture);
        Assert.Equal((3, 2), (m.picture!.Width, m.picture.Height));
        Assert.Same(library.LoadTemplate("props/Lever"), m.spawn);
        Assert.Equal(library.FindScene("Empty"), m.next);
        Assert.Equal(new Color(0, 0.5f, 1, 1), movers[1].tint);
        Assert.Equal(new Vector3(1, 2, 3), movers[1].offset);
        // Fields the second entry leaves out keep the values from their initializers, while the
        // first entry's ~ did replace "default".
        Assert.Equal((7, 1f, "default"), (movers[1].count, movers[1].speed, movers[1].label));
    }

    [Fact]
    public void Hooks_run_after_every_field_of_the_scene_is_set_in_execution_order_across_roots()
    {
        // Probe stands on the first root but looks at the second. It can report speed 9 and find
        // Late only if the whole scene is built before any hook runs. EarlyProbe has execution
        // order -100, so it writes first although its root comes later.
        using var content = new ContentFolder()
            .Write("assets/journal.yaml", "type: Journal\n")
            .Write("scenes/Order.yaml", """
                entities:
                  - name: First
                    components:
                      - type: Probe
                        journal: { asset: journal }
                        speed: 4
                        sibling: { entity: late }
                        lookFor: Late
                  - name: Late
                    id: late
                    components:
                      - type: Mover
                        speed: 9
                      - type: EarlyProbe
                        journal: { asset: journal }
                """);
        // The hooks write to the journal instance this library loaded, so the lines have to be
        // read back through the same library.
        var library = content.Library();

        library.LoadScene(new World(), "Order");

        Assert.Equal(
            ["EarlyProbe created on Late", "Probe created: speed 4, sibling speed 9, Late found True"],
            library.LoadAsset<Journal>("journal")!.lines);
    }

    [Fact]
    public void References_by_id_point_to_entities_components_and_transforms_of_the_same_file()
    {
        // Ids hold for the whole file, so hero can name visual before it is declared, and another
        // root can name a nested child. The field's type decides what a reference yields: target
        // takes the entity, anchor its transform, and partner the Mover, although Marker comes
        // first on hero.
        using var content = new ContentFolder().Write("scenes/Refs.yaml", """
            entities:
              - name: Hero
                id: hero
                components:
                  - type: Marker
                  - type: Mover
                    target: { entity: visual }
                    anchor: { entity: visual }
                    group: [{ entity: hero }, { entity: visual }]
                children:
                  - name: Visual
                    id: visual
                    components:
                      - type: Mover
                        partner: { entity: hero }
              - name: Other
                components:
                  - type: Mover
                    partner: { entity: visual, component: Mover }
            """);

        var scene = content.Library().LoadScene(new World(), "Refs")!;

        var hero = scene.Roots[0];
        var visual = hero.FindChild("Visual")!;
        var heroMover = hero.Get<Mover>()!;
        Assert.Same(visual, heroMover.target);
        Assert.Same(visual.Transform, heroMover.anchor);
        Assert.Equal([hero, visual], heroMover.group);
        Assert.Same(heroMover, visual.Get<Mover>()!.partner);
        Assert.Same(visual.Get<Mover>(), scene.Roots[1].Get<Mover>()!.partner);
    }

    [Fact]
    public void The_same_asset_path_gives_the_same_instance_in_every_scene()
    {
        var scene = """
            entities:
              - name: User
                components:
                  - type: Mover
                    channel: { asset: channels/Lever }
            """;
        using var content = new ContentFolder()
            .Write("assets/channels/Lever.yaml", "type: Channel\nlabel: lever\nnext: { asset: channels/Back }\nicon: { art: dot }\n")
            .Write("assets/channels/Back.yaml", "type: Channel\nnext: { asset: channels/Lever }\n")
            .Write("art/dot.art", "palette:\n  k #000000\nrows:\n  k\n")
            .Write("scenes/A.yaml", scene)
            .Write("scenes/B.yaml", scene);
        var library = content.Library();
        var world = new World();

        var a = library.LoadScene(world, "A")!.Roots[0].Get<Mover>()!.channel!;
        var b = library.LoadScene(world, "B")!.Roots[0].Get<Mover>()!.channel!;

        Assert.Same(a, b);
        Assert.Same(a, library.LoadAsset<Channel>("channels/Lever"));
        Assert.Equal(("lever", "channels/Lever", "Lever"), (a.label, a.AssetPath, a.Name));
        // Lever and Back refer to each other. Two steps along next must end at the starting
        // instance, so a reference to an asset that is still loading has to yield that same object
        // instead of loading it again.
        Assert.Same(a, a.next!.next);
        Assert.Same(library.LoadArt("dot"), a.icon);
    }

    [Fact]
    public void A_bad_entry_at_run_time_is_logged_and_skipped_while_the_rest_loads()
    {
        using var content = new ContentFolder().Write("scenes/Mixed.yaml", """
            entities:
              - name: Good
                components:
                  - type: Mover
                    speed: 3
              - name: Bad
                layer: Nowhere
                components:
                  - type: Foo
                  - type: Mover
                    speed: fast
                    count: 4
                    target: { entity: nobody }
                    channel: { asset: ../outside }
                    group: [{ entity: nobody }]
              - template: props/Missing
              - name: AlsoGood
            """);
        using var log = Log.Capture();

        var scene = content.Library().LoadScene(new World(), "Mixed")!;

        Assert.Equal(
            [
                "[Warning] scenes/Mixed.yaml:7:12: unknown layer 'Nowhere'",
                "[Warning] scenes/Mixed.yaml:9:15: unknown component 'Foo'",
                "[Warning] scenes/Mixed.yaml:11:16: field 'speed' expects a number, got 'fast'",
                "[Warning] scenes/Mixed.yaml:14:27: asset path '../outside' is not a path inside the content folder",
                "[Warning] scenes/Mixed.yaml:16:15: missing template 'props/Missing' (no file templates/props/Missing.yaml)",
                "[Warning] scenes/Mixed.yaml:13:27: no entity with id 'nobody' in this file",
                "[Warning] scenes/Mixed.yaml:15:27: no entity with id 'nobody' in this file",
            ],
            log.Lines);
        // An unknown layer or component costs only that part and its entity stays, but a missing
        // template leaves no root at all.
        Assert.Equal(["Good", "Bad", "AlsoGood"], scene.Roots.Select(e => e.Name));
        var bad = scene.Roots[1];
        var mover = Assert.Single(bad.Components) as Mover;
        // The unreadable speed keeps its initial 1, and count, written after it, is still read as
        // 4.
        Assert.Equal((1f, 4, Layers.Default), (mover!.speed, mover.count, bad.Layer));
        Assert.Null(mover.target);
        Assert.Null(mover.channel);
        // A list entry whose id is unknown stays in place as null, so the list keeps its length.
        Assert.Null(Assert.Single(mover.group));
        Assert.Equal(3f, scene.Roots[0].Get<Mover>()!.speed);
    }

    /// <summary>
    /// Scenes are found by bare name, not by path. The last two cases spell out ways to a file that
    /// does exist, from the scenes folder and from the content root, and must fail just as the
    /// missing Nope does.
    /// </summary>
    [Theory]
    [InlineData("Nope")]
    [InlineData("../scenes/Meadow")]
    [InlineData("scenes/Meadow")]
    public void An_unknown_scene_name_logs_an_error_and_loads_nothing(string name)
    {
        using var content = new ContentFolder().Write("scenes/Meadow.yaml", "entities: []\n");
        var world = new World();
        using var log = Log.Capture();

        Assert.Null(content.Library().LoadScene(world, name));

        Assert.Equal([$"[Error] unknown scene '{name}'"], log.Lines);
        // The name is refused before the world is touched, so no empty scene is left behind.
        Assert.Empty(world.Scenes);
    }
}
