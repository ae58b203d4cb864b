/*
 * Builds one fixed scene twice and compares what the runs leave behind. Run sets up a fresh
 * PhysicsRig, steps it 300 times and returns two strings: final positions and angles, and what the
 * listeners heard. The test calls it twice in the same process and expects equal pairs. Entities
 * must be created and added in the same order both times, since notifications follow joining
 * order.
 */
using System.Numerics;
using Errata.Engine.Core;
using Errata.Engine.Physics;

namespace Errata.Engine.Tests.Physics;

/// The same scene stepped the same way gives bit-identical positions and the same notifications.
public class DeterminismTests
{
    private static (string Positions, string Heard) Run()
    {
        var rig = new PhysicsRig();
        var level = new Entity("Level");
        var grid = level.Add<TileGrid>();
        TileGridTests.Set(grid, "kinds", new List<TileKind> { new() { symbol = "#", tag = "Ground" } });
        TileGridTests.Set(grid, "rows", new List<string> { "#..........#", "#..........#", "############" });
        rig.Add(level);
        // The regions are 1 wide, centred at x 1.5, 3.5 up to 9.5, and reach up to y 2. The lowest
        // boxes start with their undersides at 2.7, so they enter a region only by falling.
        for (var i = 0; i < 5; i++) rig.Add(rig.Region($"Region{i}", new Vector2(1.5f + 2 * i, 1.5f), new Vector2(1, 1)));
        var bodies = new List<PhysicsBody>();
        for (var i = 0; i < 24; i++)
        {
            var box = new Entity($"Box{i}");
            box.Transform.LocalPosition = new Vector3(1.5f + i % 8 * 1.2f + i * 0.01f, 3 + i / 8 * 1.1f, 0);
            box.Add<PhysicsBody>().Velocity = new Vector2((i % 3 - 1) * 2f, 0);
            box.Add<ColliderBox>().Size = new Vector2(0.8f, 0.6f);
            rig.Listen(box);
            bodies.Add(rig.Add(box).Get<PhysicsBody>()!);
        }

        rig.Run(300);

        // The raw bits of the floats are written as hex, so a difference in the last bit shows,
        // where rounded decimals could hide it.
        var positions = string.Join(" ", bodies.Select(b =>
            $"{BitConverter.SingleToInt32Bits(b.Position.X):x8},{BitConverter.SingleToInt32Bits(b.Position.Y):x8},{BitConverter.SingleToInt32Bits(b.Transform.EulerAngles.Z):x8}"));
        return (positions, rig.Take());
    }

    [Fact]
    public void Two_runs_of_the_same_scene_match_bit_for_bit()
    {
        var first = Run();
        var second = Run();

        Assert.Equal(first.Positions, second.Positions);
        Assert.Equal(first.Heard, second.Heard);
        // Two silent runs would also match, so these two lines prove that the scene produced both
        // contacts and triggers.
        Assert.Contains("contact staying Ground outline", first.Heard);
        Assert.Contains("trigger entered Region", first.Heard);
    }
}
