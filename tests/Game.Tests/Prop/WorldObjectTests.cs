/*
 * Checks that ChangeSprite on a WorldObject hands the sprite to the renderer, builds the polygon
 * collider's paths from the sprite's opaque pixels and names the entity after the sprite. One test
 * uses a tiny hand-made sprite whose paths can be worked out on paper; the other compares the
 * result with the collider stored in the shipped Meadow scene.
 */
using System.Numerics;
using Errata.Engine.Core;
using Errata.Engine.Physics;
using Errata.Engine.Rendering;
using Errata.Engine.Scenes;

namespace Errata.Game.Tests.Prop;

/// The level-building aid that keeps a prop's collider and name in step with its picture.
public sealed class WorldObjectTests
{
    [Fact]
    public void A_new_picture_gives_one_collider_path_per_opaque_area_with_holes_filled_and_names_the_prop()
    {
        // Two areas: a ring with a hole (left) and a single pixel (right); 2 pixels a unit, pivot at the bottom left.
        const uint o = 0xff000000;
        // Read in rows of five: the ring fills columns 0 to 2 with its hole at column 1, row 1,
        // and the lone pixel sits at column 4, row 1. The ring is thus 3 / 2 = 1.5 units wide, and
        // the pixel spans x 2 to 2.5 and y 0.5 to 1.
        var sprite = new Sprite(5, 3, [o, o, o, 0, 0, o, 0, o, 0, o, o, o, o, 0, 0], pixelsPerUnit: 2, pivot: Vector2.Zero);
        var world = new World();
        var prop = world.CreateScene("Level").Add(new Entity("Crate")).Add<WorldObject>();

        prop.ChangeSprite(sprite);

        Assert.Same(sprite, prop.spriteRenderer!.Sprite);
        Assert.Same(prop.Entity.Get<ColliderPolygon>(), prop.polygonCollider);
        // The comparison is exact, so path order, starting corner and winding count as well as
        // shape.
        Assert.Equal([
            new Vector2[] { new(0, 0), new(1.5f, 0), new(1.5f, 1.5f), new(0, 1.5f) },
            new Vector2[] { new(2, 0.5f), new(2.5f, 0.5f), new(2.5f, 1), new(2, 1) },
        ], prop.polygonCollider!.Paths.Select(p => p.ToArray()));
        Assert.Equal(sprite.Name, prop.Entity.Name);
    }

    [Fact]
    public void The_shipped_checkpoint_collider_is_the_one_its_picture_gives()
    {
        var library = ShippedContent.NewLibrary();
        var world = new World();
        library.LoadScene(world, "Meadow");
        var shipped = world.FindEntity("checkpoint")!;
        // Starts under another name, so the name check below passes only if ChangeSprite renames
        // the entity.
        var prop = world.Scenes[0].Add(new Entity("Stone")).Add<WorldObject>();

        prop.ChangeSprite(shipped.Get<SpriteRenderer>()!.Sprite!);

        Assert.Equal(shipped.Get<ColliderPolygon>()!.Paths.Select(p => p.ToArray()), prop.polygonCollider!.Paths.Select(p => p.ToArray()));
        Assert.Equal(shipped.Name, prop.Entity.Name);
        Assert.Same(shipped.Get<ColliderPolygon>(), shipped.Get<WorldObject>()!.polygonCollider);
    }
}
