using System.Numerics;
using Errata.Engine.Core;
using Errata.Engine.Diagnostics;
using Errata.Engine.Physics;
using Errata.Engine.Scenes;

namespace Errata.Game.Tests.Levels;

/// The hero dropped from the highest point it fits at above every point a door puts it at (just
/// under the ceiling there, or the top of the level's camera area), falls at the full speed that
/// height gives and lands on the first ground under it: it neither passes through nor sinks into it. The physics sweeps a landing itself, and only in the
/// steps that need it, so this is what shows those steps are found and the sweep holds.
public sealed class HeroDropTests
{
    /// The hero's height from its soles, where its position is, to the top of its body, and a little more.
    private const float HeroHeight = 1f;

    /// Each level with every point a door of any level puts the hero at there.
    public static TheoryData<string, float, float> Drops()
    {
        var drops = new TheoryData<string, float, float>();
        foreach (var door in LevelLayout.LevelNames.Select(LevelLayout.Of).SelectMany(level => level.Doors))
            if (door.To is { } to && LevelLayout.LevelNames.Contains(to)) drops.Add(to, door.Arrival.X, door.Arrival.Y);
        return drops;
    }

    [Theory]
    [MemberData(nameof(Drops))]
    public void The_hero_dropped_from_the_highest_point_above_an_arrival_lands_on_the_first_ground_under_it(string level, float x, float y)
    {
        var layout = LevelLayout.Of(level);
        Assert.True(layout.Boundary is not null, $"{level} has no WorldBoundary");
        var column = layout.Solids.Where(box => box.Min.X < x + 0.3f && box.Max.X > x - 0.3f).ToList();
        var ceiling = column.Where(box => box.Min.Y >= y + HeroHeight).Select(box => box.Min.Y).DefaultIfEmpty(layout.Boundary.Value.Max.Y).Min();
        var start = new Vector2(x, ceiling - HeroHeight);
        var ground = column.Where(box => box.Max.Y <= start.Y).Max(box => box.Max.Y);
        using var log = Log.Capture();
        using var world = new World();
        PhysicsSettings.LoadFrom(LevelLayout.Library).ApplyTo(world);
        var scene = LevelLayout.Library.LoadScene(world, level)!;
        var hero = world.Spawn(LevelLayout.Library.LoadTemplate("MainPlayer")!.Root, scene);
        hero.Transform.Position = new Vector3(start, 0);
        var body = hero.Get<PhysicsBody>()!;

        var (lowest, fastest) = (float.MaxValue, 0f);
        for (var step = 0; step < 240; step++)
        {
            world.Step(world.Clock.PhysicsStepLength);
            lowest = MathF.Min(lowest, hero.Transform.Position.Y);
            fastest = MathF.Max(fastest, -body.Velocity.Y);
        }

        // The fall is a real one: the hero reached at least the speed of a fall of half the height.
        Assert.True(fastest >= MathF.Sqrt(2 * 98.1f * (start.Y - ground) / 2), $"the hero fell at {fastest} at most");
        Assert.InRange(lowest, ground - 0.03f, start.Y);
        Assert.InRange(hero.Transform.Position.Y, ground - 0.03f, ground + 0.03f);
    }
}
