using System.Numerics;
using Errata.Engine.Core;
using Errata.Engine.Scenes;

namespace Errata.Engine.Tests.Content;

/// Entity templates: copies in scene files with overrides, and copies made at run time, each with
/// its inner references pointing into the copy itself.
public class TemplateTests
{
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
        Assert.Equal(("Lever1", "Lever", "Lever"), (first.Name, second.Name, first.Tag));
        Assert.Equal((new Vector3(3, 0, 0), new Vector3(6, 0, 0)), (first.Transform.LocalPosition, second.Transform.LocalPosition));
        Assert.Equal((true, false, 45f), (first.ActiveSelf, second.ActiveSelf, second.Transform.LocalEulerAngles.Z));
        Assert.Equal(["Handle", "Sign"], first.Children.Select(c => c.Name));

        var firstMover = Assert.Single(first.GetAll<Mover>());
        Assert.Equal((5f, 2f), (firstMover.speed, second.Get<Mover>()!.speed));
        Assert.Equal("added", first.Get<Marker>()!.note);
        Assert.Null(second.Get<Marker>());

        Assert.Same(first.FindChild("Handle"), firstMover.target);
        Assert.Same(first, first.FindChild("Handle")!.Get<Mover>()!.target);
        Assert.Same(second.FindChild("Handle"), second.Get<Mover>()!.target);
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

        Assert.Null(template.Root.World);
        Assert.Equal(("props/Lever", "Lever"), (template.AssetPath, template.Name));
        Assert.Same(scene, copy.Scene);
        Assert.NotSame(template.Root, copy);
        Assert.Same(copy.FindChild("Handle"), copy.Get<Mover>()!.target);
        Assert.Same(copy, copy.FindChild("Handle")!.Get<Mover>()!.target);
        Assert.Same(template.Root.FindChild("Handle"), template.Root.Get<Mover>()!.target);
    }

    [Fact]
    public void A_template_may_start_from_another_template()
    {
        using var content = LeverContent().Write("templates/props/BigLever.yaml", """
            template: props/Lever
            name: BigLever
            scale: [2, 2]
            """);

        var template = content.Library().LoadTemplate("props/BigLever")!;

        Assert.Equal(("BigLever", new Vector3(2, 2, 1)), (template.Root.Name, template.Root.Transform.LocalScale));
        Assert.Same(template.Root.FindChild("Handle"), template.Root.Get<Mover>()!.target);
    }
}
