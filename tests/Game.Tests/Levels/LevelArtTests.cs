using System.Numerics;
using Errata.Engine.Core;
using Errata.Engine.Physics;
using Errata.Engine.Rendering;

namespace Errata.Game.Tests.Levels;

/// The shipped levels' looks: each has a backdrop of its own behind a layer that slides by slower
/// than the level, its decoration collides with nothing and draws behind the hero, and every door
/// is drawn where it is with an arrow pointing the way through while the hero is by it.
public sealed class LevelArtTests : IDisposable
{
    private readonly ShippedGame game = new ShippedGame().Start();

    public void Dispose() => game.Dispose();

    private IEnumerable<Entity> LevelEntities() =>
        game.World.Scenes.Single(scene => scene.Name == game.CurrentLevel).AllEntities();

    private static IEnumerable<Entity> Tree(Entity entity) => entity.Children.SelectMany(Tree).Prepend(entity);

    public static TheoryData<string, string> Backdrops => new()
    {
        // level, the picture furthest back
        { "Meadow", "backdrop_meadow_sky" },
        { "Workshop", "backdrop_workshop" },
        { "Cavern", "backdrop_cavern" },
        { "MirrorHall", "backdrop_mirror_hall" },
        { "Core", "core_back" },
    };

    [Theory]
    [MemberData(nameof(Backdrops))]
    public void Each_level_has_its_own_backdrop_furthest_back_and_a_layer_sliding_slower_than_the_level(string level, string backdrop)
    {
        game.GoTo(level, new Vector2(0, -2));
        var entities = LevelEntities().ToList();
        var order = game.World.Facility<DrawList>().LayerOrder;

        var sprites = entities.Select(e => e.Get<SpriteRenderer>()).OfType<SpriteRenderer>().Where(r => r.Sprite is not null).ToList();
        var furthest = sprites.MinBy(r => (order.PositionOf(r.DrawLayer), r.Order))!;
        Assert.Equal(backdrop, furthest.Sprite!.Name);

        var sliding = entities.Select(e => e.Get<ParallaxLayer>()).OfType<ParallaxLayer>()
            .Where(layer => layer.Follow.X is > 0 and < 1 && layer.Entity.Children.Count > 0);
        Assert.NotEmpty(sliding);
    }

    [Theory]
    [InlineData("NewGame")]
    [InlineData("Meadow")]
    [InlineData("Workshop")]
    [InlineData("Cavern")]
    [InlineData("MirrorHall")]
    [InlineData("Core")]
    public void Decoration_collides_with_nothing_and_draws_behind_the_hero(string level)
    {
        game.GoTo(level, new Vector2(0, -2));
        var order = game.World.Facility<DrawList>().LayerOrder;
        var heroLayer = order.PositionOf(game.Hero.FindChild("Visual")!.Get<SpriteRenderer>()!.DrawLayer);
        var grids = LevelEntities().Select(e => e.Get<TileGrid>()).OfType<TileGrid>().ToList();

        foreach (var grid in grids.Where(g => g.Kinds.Any(kind => !kind.solid)))
        {
            Assert.DoesNotContain(Tree(grid.Entity), e => e.Get<Collider>() is not null);
            Assert.All(grid.Entity.Children.Select(c => c.Get<SpriteRenderer>()).OfType<SpriteRenderer>(),
                tile => Assert.True(order.PositionOf(tile.DrawLayer) < heroLayer, $"{grid.Entity.Name}'s tiles draw on {tile.DrawLayer}, not behind the hero"));
        }
    }

    public static TheoryData<string, string, string?, bool> Doors => new()
    {
        // level, door, its picture (none: drawn by the level beside it), whether its arrow points west
        { "NewGame", "ToMeadow", "exit_hedge_arch", false },
        { "Meadow", "ToWorkshop", "exit_wooden_door", true },
        { "Workshop", "ToMeadow", "exit_wooden_door", false },
        { "Workshop", "ToCavern", "exit_wooden_door", true },
        { "Cavern", "ToWorkshop", "exit_cave_mouth", false },
        { "Cavern", "ToMirrorHall", "exit_cave_mouth", true },
        { "MirrorHall", "ToCavern", "exit_glass_arch", false },
        { "MirrorHall", "ToCore", "exit_glass_arch", true },
        { "Core", "ToMirrorHall", null, true },
    };

    [Theory]
    [MemberData(nameof(Doors))]
    public void Each_door_is_drawn_behind_the_hero_with_an_arrow_the_way_through_while_the_hero_is_by_it(
        string level, string doorName, string? picture, bool west)
    {
        game.GoTo(level, new Vector2(0, -2));
        SpriteRenderer Arrow() => Door().FindChild("Arrow")!.Get<SpriteRenderer>()!;
        Entity Door() => LevelEntities().Single(e => e.Name == doorName && e.Get<SceneTransition>() is not null);
        var way = Door().FindChild("Way")!.Get<SpriteRenderer>()!;
        Assert.Equal(picture, way.Sprite?.Name);
        Assert.Equal("Background", way.DrawLayer);
        Assert.Equal(west, Arrow().FlipX);
        Assert.False(Arrow().Enabled);

        // A step and a half in from the door: near, but not in it.
        game.GoTo(level, new Vector2(Door().Transform.Position.X + (west ? 1.5f : -1.5f), -2));
        game.Step(3);
        var arrow = Arrow();

        Assert.True(arrow.Enabled, $"the arrow over {doorName} is hidden with the hero at {game.HeroAt}");
    }

    /// The chasm's floor is a way back to the entrance for whoever falls, not a way on: its mist is
    /// drawn over the chasm's bottom, and no arrow invites the hero down.
    [Fact]
    public void The_chasm_floor_shows_its_mist_and_no_arrow_while_the_hero_stands_at_its_edge()
    {
        game.GoTo("Cavern", new Vector2(3, -2));
        game.Step(3);
        var floor = LevelEntities().Single(e => e.Name == "ChasmFloor");
        var mist = LevelEntities().Where(e => e.Get<SpriteRenderer>()?.Sprite?.Name == "chasm_mist").Select(e => e.Transform.Position.X).ToList();

        Assert.False(floor.FindChild("Arrow")!.ActiveInHierarchy);
        Assert.NotEmpty(mist);
        Assert.All(mist, x => Assert.InRange(x, floor.Transform.Position.X - 5, floor.Transform.Position.X + 5));
    }
}
