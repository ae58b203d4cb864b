/*
 * Loads entity templates from YAML written into a temporary content folder and checks what the
 * copies hold. Each test builds a ContentFolder, mostly from LeverContent, opens it through
 * Library(), then either loads a scene or template and inspects the entities, or runs CheckAll and
 * compares the reported problems as text. The recurring rule is that references inside a template
 * resolve within each copy, so no copy points into another copy or into the prototype. The folder
 * is disposable, so each test holds it in a using declaration while it reads from it.
 */
using System.Numerics;
using Errata.Engine.Core;
using Errata.Engine.Scenes;

namespace Errata.Engine.Tests.Content;

/// Entity templates: copies in scene files with overrides, and copies made at run time, each with
/// its inner references pointing into the copy itself. A template may leave checked fields to its
/// copies, which are checked in turn.
public class TemplateTests
{
    /// <summary>
    /// The root and Handle refer to each other by id, so a copy that kept a reference to the
    /// prototype or to a sibling shows up in either direction. In Yard, the first entry overrides
    /// much, the second sets no name or components, and the third refers to the first from outside.
    /// </summary>
    private static ContentFolder LeverContent() => new ContentFolder()
        .Write("templates/props/Lever.yaml", """
            name: Lever
            id: root
            tag: Lever
            components:
              - type: Mover
                speed: 2
                target: { entity: handle }
            children:
              - name: Handle
                id: handle
                position: [0, 1]
                components:
                  - type: Mover
                    target: { entity: root }
                children:
                  - name: Knob
            """)
        .Write("scenes/Yard.yaml", """
            entities:
              - template: props/Lever
                name: Lever1
                id: lever1
                position: [3, 0]
                components:
                  - type: Mover
                    speed: 5
                  - type: Marker
                    note: added
                children:
                  - name: Sign
              - template: props/Lever
                position: [6, 0]
                rotation: 45
                active: false
              - name: Watcher
                components:
                  - type: Mover
                    target: { entity: lever1 }
                    spawn: { template: props/Lever }
            """);

    [Fact]
    public void A_template_entry_is_a_copy_with_its_overrides_and_its_own_inner_references()
    {
        using var content = LeverContent();

        var scene = content.Library().LoadScene(new World(), "Yard")!;

        var (first, second, watcher) = (scene.Roots[0], scene.Roots[1], scene.Roots[2]);
        // The second entry gives no name, so it keeps the template's; the first overrides its name
        // but still inherits the tag.
        Assert.Equal(("Lever1", "Lever", "Lever"), (first.Name, second.Name, first.Tag));
        // A position of two numbers leaves Z at 0.
        Assert.Equal((new Vector3(3, 0, 0), new Vector3(6, 0, 0)), (first.Transform.LocalPosition, second.Transform.LocalPosition));
        // A single rotation number turns the entity about Z.
        Assert.Equal((true, false, 45f), (first.ActiveSelf, second.ActiveSelf, second.Transform.LocalEulerAngles.Z));
        // Under a template entry, a child given by name is added after the children the template
        // brings, so Sign follows Handle.
        Assert.Equal(["Handle", "Sign"], first.Children.Select(c => c.Name));

        // The entry lists a Mover under components although the template already has one. It
        // changes that Mover instead of adding another, while Marker, which the template lacks, is
        // added.
        var firstMover = Assert.Single(first.GetAll<Mover>());
        // The first copy's 5 must not leak into the second, which keeps the template's 2.
        Assert.Equal((5f, 2f), (firstMover.speed, second.Get<Mover>()!.speed));
        Assert.Equal("added", first.Get<Marker>()!.note);
        Assert.Null(second.Get<Marker>());

        // Both copies come from the same ids, root and handle, yet each resolves them to its own
        // entities.
        Assert.Same(first.FindChild("Handle"), firstMover.target);
        Assert.Same(first, first.FindChild("Handle")!.Get<Mover>()!.target);
        Assert.Same(second.FindChild("Handle"), second.Get<Mover>()!.target);
        // The scene gives the first copy the id lever1, and other entities in the scene reach it
        // by that id, although inside the template the same entity is called root.
        Assert.Same(first, watcher.Get<Mover>()!.target);
    }

    [Fact]
    public void A_template_field_holds_a_detached_prototype_that_spawns_independent_copies()
    {
        using var content = LeverContent();
        var world = new World();
        var scene = content.Library().LoadScene(world, "Yard")!;
        var template = scene.Roots[2].Get<Mover>()!.spawn!;

        var copy = world.Spawn(template.Root, scene);

        // The prototype belongs to no world even after a copy of it was spawned into one.
        Assert.Null(template.Root.World);
        Assert.Equal(("props/Lever", "Lever"), (template.AssetPath, template.Name));
        Assert.Same(scene, copy.Scene);
        Assert.NotSame(template.Root, copy);
        Assert.Same(copy.FindChild("Handle"), copy.Get<Mover>()!.target);
        Assert.Same(copy, copy.FindChild("Handle")!.Get<Mover>()!.target);
        // Spawning must leave the prototype's own references alone, or the next copy would start
        // from links into this one.
        Assert.Same(template.Root.FindChild("Handle"), template.Root.Get<Mover>()!.target);
    }

    [Fact]
    public void A_template_may_start_from_another_template()
    {
        // BigLever's root is itself a template entry, so its name and scale are overrides laid
        // over Lever's, and the children and components come from Lever.
        using var content = LeverContent().Write("templates/props/BigLever.yaml", """
            template: props/Lever
            name: BigLever
            scale: [2, 2]
            """);

        var template = content.Library().LoadTemplate("props/BigLever")!;

        // A scale of two numbers leaves Z at 1, unlike a position, where it is 0.
        Assert.Equal(("BigLever", new Vector3(2, 2, 1)), (template.Root.Name, template.Root.Transform.LocalScale));
        Assert.Same(template.Root.FindChild("Handle"), template.Root.Get<Mover>()!.target);
    }

    [Fact]
    public void A_component_key_and_a_child_entry_change_what_the_copy_has_and_add_nothing()
    {
        // A component key such as Mover sets fields on a component the entity has, and a child
        // entry picks an existing child by name or path. On Plain the key stands before the
        // components list that declares the Mover, so the order of the two must not matter.
        using var content = LeverContent().Write("scenes/Shed.yaml", """
            entities:
              - template: props/Lever
                Mover: { speed: 5, label: pulled }
                children:
                  - child: Handle
                    position: [0, 2]
                    Mover: { flag: true }
                    components:
                      - { type: Marker, note: on the handle }
                    children:
                      - name: Grip
                  - child: Handle/Knob
                    active: false
              - name: Plain
                Mover: { speed: 3 }
                components:
                  - type: Mover
            """);

        var scene = content.Library().LoadScene(new World(), "Shed")!;

        var (lever, plain) = (scene.Roots[0], scene.Roots[1]);
        var handle = lever.FindChild("Handle")!;
        var mover = Assert.Single(lever.GetAll<Mover>());
        Assert.Equal((5f, "pulled"), (mover.speed, mover.label));
        Assert.Equal(["Handle"], lever.Children.Select(c => c.Name));
        // Overriding speed and label leaves the target untouched, still resolved to this copy's
        // Handle.
        Assert.Same(handle, mover.target);
        Assert.Equal(new Vector3(0, 2, 0), handle.Transform.LocalPosition);
        var handleMover = Assert.Single(handle.GetAll<Mover>());
        // Neither the template nor the override gives Handle's Mover a speed, so 1 is what a Mover
        // has when content sets none.
        Assert.Equal((true, 1f), (handleMover.flag, handleMover.speed));
        Assert.Same(lever, handleMover.target);
        Assert.Equal("on the handle", handle.Get<Marker>()!.note);
        // Handle/Knob only switched off the existing Knob; the one new child is Grip, which was
        // given by name.
        Assert.Equal(["Knob", "Grip"], handle.Children.Select(c => c.Name));
        Assert.False(handle.FindChild("Knob")!.ActiveSelf);
        Assert.Equal(3f, Assert.Single(plain.GetAll<Mover>()).speed);
    }

    /// <summary>
    /// A constant, because the attributes below build their expected messages from it and attribute
    /// arguments must be constant.
    /// </summary>
    private const string Case = "scenes/Case.yaml";

    [Theory]
    [InlineData("  - template: props/Lever\n    Marker: { note: x }\n", $"{Case}:3:5: 'Lever' has no Marker to set; add one under 'components:'")]
    [InlineData("  - template: props/Lever\n    Mover: fast\n", $"{Case}:3:12: Mover expects a mapping of its fields ({{ field: value }}), got 'fast'")]
    [InlineData("  - template: props/Lever\n    Mover: { speeed: 1 }\n", $"{Case}:3:14: unknown field 'speeed' on Mover")]
    [InlineData("  - template: props/Lever\n    children:\n      - child: Knob\n", $"{Case}:4:16: 'Lever' has no child 'Knob'")]
    [InlineData("  - template: props/Lever\n    children:\n      - child: ~\n",
        $"{Case}:4:16: child expects the name or path of a child (\"Visual\", \"Visual/Hat\"), got '~'")]
    [InlineData("  - template: props/Lever\n    children:\n      - child: Handle\n        Marker: { note: x }\n",
        $"{Case}:5:9: 'Handle' has no Marker to set; add one under 'components:'")]
    [InlineData("  - template: props/Lever\n    children:\n      - { child: Handle, template: props/Lever }\n",
        $"{Case}:4:36: a 'child:' entry changes an existing child; it cannot start from a template")]
    [InlineData("  - name: A\n    child: Handle\n",
        $"{Case}:3:12: 'child:' names an existing child to change; it belongs in the children of the entity that has it")]
    public void An_override_naming_what_the_entity_lacks_is_reported_at_its_place(string entries, string problem)
    {
        using var content = LeverContent().Write(Case, "entities:\n" + entries);

        // Comparing the whole list also proves that one mistake yields one problem, with no
        // follow-on reports.
        Assert.Equal([problem], content.Library().CheckAll().Select(e => e.ToString()));
    }

    /// <summary>
    /// Box has a Keyed on its root and another on Inner, neither with a key. With no copies nothing
    /// is reported; a copy must fill both. One that fills neither, or only the root's, gives a
    /// single problem at the template name, 2:15. If the entry lists the Keyed itself, the problem
    /// moves to that component entry, 4:9. BigBox shows the same check passing through a chain of
    /// templates.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("  - template: props/Box\n", $"{Case}:2:15: Keyed needs a key")]
    [InlineData("  - template: props/Box\n    Keyed: { key: a }\n", $"{Case}:2:15: Keyed needs a key")]
    [InlineData("  - template: props/Box\n    Keyed: { key: a }\n    children:\n      - child: Inner\n        Keyed: { key: b }\n")]
    [InlineData("  - template: props/Box\n    components:\n      - type: Keyed\n    children:\n      - { child: Inner, Keyed: { key: b } }\n",
        $"{Case}:4:9: Keyed needs a key")]
    [InlineData("  - template: props/BigBox\n    Keyed: { key: a }\n", $"{Case}:2:15: Keyed needs a key")]
    public void A_template_may_leave_a_checked_field_to_its_copies_and_each_copy_is_checked(string entries, params string[] problems)
    {
        using var content = new ContentFolder()
            .Write("templates/props/Box.yaml", """
                name: Box
                components:
                  - type: Keyed
                children:
                  - name: Inner
                    components:
                      - type: Keyed
                """)
            .Write("templates/props/BigBox.yaml", "template: props/Box\nscale: [2, 2]\n")
            .Write(Case, "entities:\n" + entries);

        // CheckAll covers the whole folder, so an equal list also shows that Box and BigBox
        // themselves are not reported for their missing keys.
        Assert.Equal(problems, content.Library().CheckAll().Select(e => e.ToString()));
    }
}
