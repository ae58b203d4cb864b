using System.Globalization;
using System.Numerics;
using Errata.Engine.Core;
using Errata.Engine.Diagnostics;
using Errata.Engine.Physics;
using Errata.Engine.Scenes;

namespace Errata.Game.Tests.Levels;

/// Every point the hero arrives at, read from the shipped content: where each door of each level
/// leads and where the scene loader sends it on the way to the boss, at every size the growth
/// skill gives the hero (1, 1.5, 2.25, ...); and, at size 1, where the loader starts a game and a
/// new game and each save stone a continued game starts at (the hero of a new run has not grown).
/// The hero put there is clear of every door of that level, so an arrival never sends it on at
/// once. Sizes stop at the largest hero that stands at the point inside the level's walls, floor and
/// ceiling and its camera's area: a bigger one cannot stand there at all, whatever the doors do.
public sealed class DoorArrivalTests
{
    private static readonly Entity HeroTemplate = LevelLayout.Library.LoadTemplate("MainPlayer")!.Root;

    private static readonly float Growth = LevelLayout.Library.LoadTemplate("skills/Growth")!.Root.Get<LargenSkill>()!.scale;

    /// From level, by what, to level, arrival x and y, and whether the hero may have grown.
    public static TheoryData<string, string, string, float, float, bool> Arrivals()
    {
        var arrivals = new TheoryData<string, string, string, float, float, bool>();
        foreach (var level in LevelLayout.LevelNames.Select(LevelLayout.Of))
        {
            foreach (var door in level.Doors)
                arrivals.Add(level.Name, "door " + door.Name, door.To ?? "(no scene)", door.Arrival.X, door.Arrival.Y, true);
            foreach (var stone in level.SaveStones)
                arrivals.Add(level.Name, "save stone", level.Name, stone.X, stone.Y, false);
        }
        var loader = PersistentLoader();
        foreach (var (what, scene, at, grown) in new[]
                 {
                     ("the start", loader.sceneToLoad, loader.posToGo, false),
                     ("a new game", loader.NewGameScene, loader.NewGamePos, false),
                     ("the way to the boss", loader.beforeBossSceneToLoad, loader.beforeBossPosToGo, true),
                 })
            arrivals.Add("Persistent", "scene loader: " + what, scene?.sceneAsset?.Name ?? "(no scene)", at.X, at.Y, grown);
        return arrivals;
    }

    [Theory]
    [MemberData(nameof(Arrivals))]
    public void The_hero_arrives_clear_of_every_door_at_every_size_it_can_have_there(string from, string by, string to, float x, float y, bool grown)
    {
        Assert.Contains(to, LevelLayout.LevelNames);
        Assert.True(Growth > 1, $"the growth skill's scale {Growth} does not make the hero bigger");
        var level = LevelLayout.Of(to);
        Assert.True(level.Boundary is not null, $"{to} has no WorldBoundary, so nothing tells how big a hero stands there");
        var arrival = new Vector2(x, y);

        var sizes = SizesStandingAt(level, arrival);
        if (!grown) sizes = sizes.Take(1).ToList();
        var inDoors = from size in sizes
                      from body in HeroBoxes(arrival, size, heardByDoors: true)
                      from door in level.Doors
                      from trigger in door.Triggers
                      where body.Overlaps(trigger)
                      select string.Create(CultureInfo.InvariantCulture, $"at size {size} the hero ({body}) is inside door {door.Name} ({trigger})");

        Assert.True(sizes.Count > 0, $"{from}, {by}: even the hero of size 1 does not stand at {arrival} in {to}");
        Assert.True(!inDoors.Any(), $"{from}, {by}, arriving at {arrival} in {to}: " + string.Join("; ", inDoors));
    }

    /// The growth skill's sizes, from 1, while the hero fits at the point.
    private static List<float> SizesStandingAt(LevelLayout level, Vector2 at)
    {
        var sizes = new List<float>();
        for (var size = 1f; Stands(level, at, size); size *= Growth) sizes.Add(size);
        return sizes;
    }

    private static bool Stands(LevelLayout level, Vector2 at, float size) =>
        HeroBoxes(at, size, heardByDoors: false).All(part => part.Inside(level.Boundary!.Value) && !level.Solids.Any(part.Overlaps));

    /// The boxes of the hero standing at <paramref name="at"/> at <paramref name="size"/>: the ones
    /// doors hear (on the entity that carries the controller), or the solid ones that stand on the ground.
    private static IEnumerable<Box> HeroBoxes(Vector2 at, float size, bool heardByDoors)
    {
        var hero = EntityCopier.Copy(HeroTemplate);
        hero.Transform.Position = new Vector3(at, 0);
        hero.Transform.LocalScale = new Vector3(size);
        var boxes = heardByDoors
            ? hero.GetAll<ColliderBox>()
            : hero.SelfAndDescendants().SelectMany(part => part.GetAll<ColliderBox>()).Where(box => !box.Trigger);
        return boxes.Select(Box.Of).ToList();
    }

    private static SceneLoader PersistentLoader()
    {
        using var log = Log.Capture();
        using var world = new World();
        var scene = LevelLayout.Library.LoadScene(world, "Persistent")!;
        return scene.AllEntities(includeInactive: true).Select(entity => entity.Get<SceneLoader>()).OfType<SceneLoader>().Single();
    }
}
