using System.Globalization;
using System.Numerics;
using Errata.Engine.Content;
using Errata.Engine.Core;
using Errata.Engine.Diagnostics;
using Errata.Engine.Physics;
using Errata.Engine.Scenes;

namespace Errata.Game.Tests.Levels;

/// An axis-aligned box in world units.
public readonly record struct Box(Vector2 Min, Vector2 Max)
{
    /// Closer than this counts as touching, not overlapping: a hero standing on a floor touches it.
    private const float Touching = 0.001f;

    public bool Overlaps(Box other) =>
        Min.X < other.Max.X - Touching && other.Min.X < Max.X - Touching
        && Min.Y < other.Max.Y - Touching && other.Min.Y < Max.Y - Touching;

    public bool Inside(Box other) =>
        Min.X >= other.Min.X - Touching && Max.X <= other.Max.X + Touching
        && Min.Y >= other.Min.Y - Touching && Max.Y <= other.Max.Y + Touching;

    public static Box Of(ColliderBox collider)
    {
        var half = collider.Size / 2;
        var a = collider.ToWorld(-half);
        var b = collider.ToWorld(half);
        return new Box(Vector2.Min(a, b), Vector2.Max(a, b));
    }

    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"x {Min.X:0.###}..{Max.X:0.###}, y {Min.Y:0.###}..{Max.Y:0.###}");
}

/// A door of a level as its content builds it: its trigger boxes, the level it leads to and the
/// point the hero arrives at there.
public sealed record Door(string Name, IReadOnlyList<Box> Triggers, string? To, Vector2 Arrival);

/// A level scene of the shipped content laid out as boxes, read once from a world of its own that
/// runs no frame: its doors, the solid ground the hero stands on and bumps into (tiles and solid
/// boxes, the lever doors whatever the levers say), the area its camera may show, and its save
/// stones, which a continued game puts the hero at.
public sealed class LevelLayout
{
    public required string Name { get; init; }

    public required IReadOnlyList<Door> Doors { get; init; }

    public required IReadOnlyList<Box> Solids { get; init; }

    /// The WorldBoundary's box; none in a level without one.
    public required Box? Boundary { get; init; }

    public required IReadOnlyList<Vector2> SaveStones { get; init; }

    public static readonly ContentLibrary Library = NewLibrary();

    private static readonly Dictionary<string, LevelLayout> read = [];

    /// The scene of every level asset (assets/scenes), the levels the scene loader opens.
    public static IReadOnlyList<string> LevelNames { get; } =
        Directory.GetFiles(Path.Combine(Library.ContentRoot, "assets", "scenes"), "*.yaml")
            .Select(file => Library.LoadAsset<GameScene_SO>("scenes/" + Path.GetFileNameWithoutExtension(file))?.sceneAsset?.Name)
            .OfType<string>().Order(StringComparer.Ordinal).ToList();

    public static LevelLayout Of(string level)
    {
        lock (read)
        {
            if (!read.TryGetValue(level, out var layout)) read[level] = layout = Read(level);
            return layout;
        }
    }

    private static ContentLibrary NewLibrary()
    {
        var library = ShippedContent.NewLibrary();
        PhysicsSettings.LoadFrom(library);
        return library;
    }

    private static LevelLayout Read(string level)
    {
        using var log = Log.Capture();
        using var world = new World();
        var scene = Library.LoadScene(world, level) ?? throw new InvalidOperationException($"no scene '{level}'");
        var entities = scene.AllEntities(includeInactive: true).ToList();
        var boxes = entities.SelectMany(entity => entity.GetAll<ColliderBox>()).ToList();
        return new LevelLayout
        {
            Name = level,
            Doors = entities.Select(entity => entity.Get<SceneTransition>()).OfType<SceneTransition>()
                .Select(door => new Door(door.Entity.Name,
                    door.Entity.GetAll<ColliderBox>().Where(box => box.Trigger).Select(Box.Of).ToList(),
                    door.sceneToGo?.sceneAsset?.Name,
                    new Vector2(door.positionToGo.X, door.positionToGo.Y)))
                .ToList(),
            Solids = boxes.Where(box => !box.Trigger && box.Entity.FindInParents<PhysicsBody>(includeInactive: true) is null).Select(Box.Of)
                .Concat(entities.SelectMany(entity => entity.GetAll<TileGrid>()).SelectMany(SolidCells))
                .ToList(),
            Boundary = entities.FirstOrDefault(entity => entity.Get<WorldBoundary>() is not null)?.Get<ColliderBox>() is { } boundary
                ? Box.Of(boundary)
                : null,
            SaveStones = entities.Where(entity => entity.Get<Checkpoint>() is not null)
                .Select(entity => new Vector2(entity.Transform.Position.X, entity.Transform.Position.Y)).ToList(),
        };
    }

    /// One box per solid cell; the grid's bottom-left corner is at its entity and row 0 at its top.
    private static IEnumerable<Box> SolidCells(TileGrid grid)
    {
        var corner = new Vector2(grid.Transform.Position.X, grid.Transform.Position.Y);
        var size = grid.TileSize;
        for (var row = 0; row < grid.Height; row++)
            for (var column = 0; column < grid.Width; column++)
                if (grid.KindAt(column, row) is { solid: true })
                {
                    var min = corner + new Vector2(column, grid.Height - 1 - row) * size;
                    yield return new Box(min, min + new Vector2(size));
                }
    }
}
