/*
 * Checks how solid cells are traced into loops, and how a live TileGrid turns its rows into child
 * entities, colliders and ground look-ups. The first theory feeds TileOutlines.Trace directly;
 * most of the other tests start from Level, which builds one small grid in a PhysicsRig and hands
 * back both. Set writes the grid's non-public fields by reflection, and that has to happen before
 * the entity is added to the rig, because the parts exist once that call returns. The landing test
 * joins it all: a body falls on the outline, its sensor hears the outline, and the grid names the
 * ground under it.
 */
using System.Numerics;
using Errata.Engine.Core;
using Errata.Engine.Physics;
using Errata.Engine.Rendering;

namespace Errata.Engine.Tests.Physics;

/// Tile rows become merged outline loops (not a shape per tile), drawn tiles with their kind's
/// tag, and a ground type lookup.
public class TileGridTests
{
    /// <summary>
    /// The first string is the top row while y grows upwards, so "#." over "##" gives a left column
    /// two high. Corners on a straight edge are dropped: "##" has four points, not six. Cells that
    /// touch only at a corner stay separate loops, both passing through (1,1) in the diagonal case.
    /// </summary>
    [Theory]
    [InlineData(new[] { "#" }, "(0,0) (1,0) (1,1) (0,1)")]
    [InlineData(new[] { "##" }, "(0,0) (2,0) (2,1) (0,1)")]
    [InlineData(new[] { "#.", "##" }, "(0,0) (2,0) (2,1) (1,1) (1,2) (0,2)")]
    [InlineData(new[] { "###", "#.#", "###" }, "(0,0) (3,0) (3,3) (0,3) | (1,1) (1,2) (2,2) (2,1)")]
    [InlineData(new[] { ".#", "#." }, "(0,0) (1,0) (1,1) (0,1) | (1,1) (2,1) (2,2) (1,2)")]
    [InlineData(new[] { "#..#" }, "(0,0) (1,0) (1,1) (0,1) | (3,0) (4,0) (4,1) (3,1)")]
    [InlineData(new[] { "...", "..." }, "")]
    public void Solid_cells_merge_into_closed_loops_outer_counter_clockwise_holes_clockwise(string[] rows, string loops)
    {
        // The first row sets the width, so the rows of a case must be equally long: a shorter one
        // would throw and a longer one would be cut.
        var solid = new bool[rows.Length, rows[0].Length];
        for (var row = 0; row < rows.Length; row++)
            for (var column = 0; column < rows[0].Length; column++)
                solid[row, column] = rows[row][column] == '#';

        var traced = TileOutlines.Trace(solid);

        // Comparing text fixes the starting corner and the order of loops as well as their shape;
        // no loops at all join to an empty string.
        Assert.Equal(loops, string.Join(" | ", traced.Select(loop => string.Join(" ", loop.Select(p => $"({p.X},{p.Y})")))));
    }

    /// <summary>
    /// The drawn-tile test tells kinds apart by comparing sprites, so each kind needs one of its
    /// own.
    /// </summary>
    private static readonly Sprite Stone = new(1, 1, [0xFFFFFFFF]), Wood = new(1, 1, [0xFF00FFFF]), Plant = new(1, 1, [0xFF00FF00]);

    /// A 4×2 grid at (10, 0) with tiles of 0.5: a plant (drawn only), stone and wood ground.
    private static (PhysicsRig Rig, TileGrid Grid) Level()
    {
        var rig = new PhysicsRig();
        var level = new Entity("Level") { Layer = 2 };
        level.Transform.LocalPosition = new Vector3(10, 0, 0);
        var grid = level.Add<TileGrid>();
        Set(grid, "tileSize", 0.5f);
        Set(grid, "kinds", new List<TileKind>
        {
            new() { symbol = "#", tag = "Ground", sprite = Stone, ground = "stone" },
            new() { symbol = "w", tag = "Ground", sprite = Wood, ground = "wood" },
            new() { symbol = "p", tag = "Decor", sprite = Plant, solid = false },
        });
        // Four columns and two rows of 0.5 cover x 10 to 12 and y 0 to 1, with "p..w" as the upper
        // row.
        Set(grid, "rows", new List<string> { "p..w", "##ww" });
        rig.Add(level);
        return (rig, grid);
    }

    /// Sets a content field as the content loader does.
    internal static void Set(object target, string field, object value) =>
        target.GetType().GetField(field, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!.SetValue(target, value);

    [Fact]
    public void A_grid_makes_one_outline_per_tag_and_one_drawn_tile_per_cell_with_a_sprite()
    {
        var (_, grid) = Level();
        var children = grid.Entity.Children;

        var outline = Assert.Single(children, c => c.Name == "Ground outline");
        Assert.Equal("Ground", outline.Tag);
        Assert.Equal(2, outline.Layer);
        var loop = Assert.Single(outline.GetAll<ColliderChain>());
        Assert.True(loop.Loop);
        // Points are local to the grid, without its offset of 10. Stone and wood share a tag and
        // so merge; the step at x 1.5 is the single wood tile of the upper row.
        Assert.Equal([new(0, 0), new(2, 0), new(2, 1), new(1.5f, 1), new(1.5f, 0.5f), new(0, 0.5f)], loop.Points);

        // Names carry column and row, counted from the top, and positions are cell centres: tile
        // 3,0 lies at x 10 + 3.5 * 0.5 = 11.75 and y 1.5 * 0.5 = 0.75.
        var tiles = children.Where(c => c.Name.StartsWith("Tile ", StringComparison.Ordinal))
            .Select(c => $"{c.Name} {c.Tag} {c.Transform.Position.X},{c.Transform.Position.Y} {(c.Get<SpriteRenderer>()!.Sprite == Stone ? "stone" : c.Get<SpriteRenderer>()!.Sprite == Wood ? "wood" : "plant")}");
        Assert.Equal(
        [
            "Tile 0,0 Decor 10.25,0.75 plant", "Tile 3,0 Ground 11.75,0.75 wood",
            "Tile 0,1 Ground 10.25,0.25 stone", "Tile 1,1 Ground 10.75,0.25 stone",
            "Tile 2,1 Ground 11.25,0.25 wood", "Tile 3,1 Ground 11.75,0.25 wood",
        ], tiles);
    }

    [Fact]
    public void Tiles_draw_on_the_grid_s_draw_layer_at_its_order()
    {
        var rig = new PhysicsRig();
        var backdrop = new Entity("Backdrop");
        var grid = backdrop.Add<TileGrid>();
        grid.DrawLayer = "Background";
        grid.Order = -10;
        Set(grid, "kinds", new List<TileKind> { new() { symbol = "p", sprite = Plant, solid = false } });
        Set(grid, "rows", new List<string> { "pp" });
        rig.Add(backdrop);

        // The only kind is not solid, so there is no outline child and every child must have a
        // renderer.
        var tiles = backdrop.Children.Select(c => c.Get<SpriteRenderer>()).ToList();

        Assert.Equal(2, tiles.Count);
        Assert.All(tiles, tile => Assert.Equal(("Background", -10), (tile!.DrawLayer, tile.Order)));
    }

    /// <summary>
    /// Height 0.5 is the top edge of the stone, and 0.75 at x 11.25 lies in an empty cell right
    /// above wood, so both find the tile below. Height 2 is too far up and x 9.9 is left of the
    /// grid.
    /// </summary>
    [Theory]
    [InlineData(10.25f, 0.25f, "stone")]
    [InlineData(10.25f, 0.5f, "stone")]
    [InlineData(11.25f, 0.75f, "wood")]
    [InlineData(11.75f, 1.0f, "wood")]
    [InlineData(10.25f, 2.0f, null)]
    [InlineData(9.9f, 0.5f, null)]
    public void The_ground_type_is_that_of_the_solid_tile_at_or_right_below_a_point(float x, float y, string? ground)
    {
        var (_, grid) = Level();

        Assert.Equal(ground, grid.GroundTypeAt(new Vector2(x, y)));
    }

    [Fact]
    public void A_body_lands_on_the_outline_and_its_feet_sensor_finds_ground_by_tag_and_type()
    {
        var (rig, grid) = Level();
        var hero = rig.Mover("Hero", new Vector2(10.75f, 3), gravityScale: 1);
        var feet = new Entity("Feet");
        feet.Transform.LocalPosition = new Vector3(0, -0.25f, 0);
        var sensor = feet.Add<ColliderBox>();
        sensor.Size = new Vector2(0.2f, 0.1f);
        sensor.Trigger = true;
        var heard = new List<string>();
        feet.Add<Listener>().When = (what, other) =>
        {
            // The outline entity is a child of the grid's entity, so the grid is found by walking
            // up from the collider that was heard.
            if (what == "trigger staying" && other.Entity.Tag == "Ground")
                heard.Add(other.Entity.FindInParents<TileGrid>()!.GroundTypeAt(new Vector2(feet.Transform.Position.X, feet.Transform.Position.Y))!);
        };
        feet.SetParent(hero, keepWorldPosition: false);
        rig.Add(hero);

        rig.Run(150);

        // The stone's top is at 0.5 and the hero's collider reaches 0.25 below its centre. The
        // sensor then spans about 0.45 to 0.55, across the outline.
        Assert.Equal(0.75f, hero.Transform.Position.Y, 0.02f);
        // Assert.All passes on an empty list, so this makes sure the sensor heard something.
        Assert.NotEmpty(heard);
        Assert.All(heard, ground => Assert.Equal("stone", ground));
    }

    [Fact]
    public void A_copy_of_a_live_grid_has_one_set_of_parts()
    {
        var (rig, grid) = Level();

        var copy = rig.World.Spawn(grid.Entity, rig.Scene);

        Assert.Equal(grid.Entity.Children.Select(c => c.Name), copy.Children.Select(c => c.Name));
        // Six drawn tiles and one outline. Copied parts kept next to newly built ones would give
        // more.
        Assert.Equal(7, copy.Children.Count);
    }
}
