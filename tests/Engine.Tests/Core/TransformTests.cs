using System.Numerics;
using Errata.Engine.Core;

namespace Errata.Engine.Tests.Core;

/// World position, rotation and scale through a parent chain.
public class TransformTests
{
    /// One level of a chain: local position (x, y), z rotation in degrees, local scale (x, y).
    public readonly record struct Level(float X, float Y, float Degrees = 0, float ScaleX = 1, float ScaleY = 1)
    {
        public override string ToString() => $"({X}, {Y}) {Degrees}° ×({ScaleX}, {ScaleY})";
    }

    private static Entity Chain(params Level[] levels)
    {
        Entity? parent = null;
        Entity? entity = null;
        foreach (var level in levels)
        {
            entity = new Entity();
            entity.SetParent(parent, keepWorldPosition: false);
            entity.Transform.LocalPosition = new Vector3(level.X, level.Y, 0);
            entity.Transform.LocalEulerAngles = new Vector3(0, 0, level.Degrees);
            entity.Transform.LocalScale = new Vector3(level.ScaleX, level.ScaleY, 1);
            parent = entity;
        }
        return entity!;
    }

    private static void Near(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
    }

    public static TheoryData<string, Level[], Vector3> WorldPositions => new()
    {
        { "a root's world position is its local position", [new(3, 4)], new(3, 4, 0) },
        { "translations add up", [new(1, 2), new(3, 4), new(-1, 1)], new(3, 7, 0) },
        { "a parent's scale scales the child's offset", [new(1, 0, 0, 2, 2), new(1, 1)], new(3, 2, 0) },
        { "a parent's z rotation turns the child's offset counter-clockwise", [new(1, 1, 90), new(2, 0)], new(1, 3, 0) },
        { "rotations add up along the chain", [new(0, 0, 45), new(0, 0, 45), new(1, 0)], new(0, 1, 0) },
        { "a parent scales in its own axes, then rotates", [new(0, 0, 90, 2, 1), new(1, 0)], new(0, 2, 0) },
        { "a mirrored parent mirrors a rotated child's offset", [new(0, 0, 0, -1, 1), new(0, 0, 30), new(1, 0)], new(-MathF.Cos(MathF.PI / 6), MathF.Sin(MathF.PI / 6), 0) },
        { "an unevenly scaled parent stretches a rotated child's offset", [new(0, 0, 0, 2, 1), new(0, 0, 90), new(1, 0)], new(0, 1, 0) },
        { "scale, rotation and translation at every level", [new(5, 0, 90, 2, 2), new(1, 0, -90, 0.5f, 0.5f), new(4, 0)], new(9, 2, 0) },
    };

    [Theory]
    [MemberData(nameof(WorldPositions))]
    public void World_position_through_the_parent_chain(string rule, Level[] chain, Vector3 expected)
    {
        _ = rule;
        Near(expected, Chain(chain).Transform.Position);
    }

    public static TheoryData<string, Level[], Vector3> ParentsForSetting => new()
    {
        { "under a rotated parent", [new(2, 0, 90)], new(0, 0, 0) },
        { "under a rotated, scaled parent", [new(1, 1, 30, 2, 3)], new(-1, 4, 0) },
        { "under a mirrored, rotated chain", [new(0, 0, 0, -1, 1), new(3, 1, 45)], new(2, -2, 0) },
        { "under a parent with a zero scale axis, the other axes still land", [new(0, 0, 0, 0, 1)], new(0, 5, 0) },
    };

    [Theory]
    [MemberData(nameof(ParentsForSetting))]
    public void Setting_the_world_position_under_a_parent_reads_back_the_same(string rule, Level[] parents, Vector3 target)
    {
        _ = rule;
        var child = new Entity("child");
        child.SetParent(Chain(parents), keepWorldPosition: false);
        child.Transform.LocalEulerAngles = new Vector3(0, 0, 15);

        child.Transform.Position = target;

        Near(target, child.Transform.Position);
    }

    [Fact]
    public void Setting_the_world_position_under_a_rotated_parent_sets_the_local_offset_in_the_parents_axes()
    {
        var child = new Entity("child");
        child.SetParent(Chain(new Level(2, 0, 90, 2, 2)), keepWorldPosition: false);

        child.Transform.Position = new Vector3(2, 4, 0);

        Near(new Vector3(2, 0, 0), child.Transform.LocalPosition);
    }

    [Theory]
    [MemberData(nameof(ParentsForSetting))]
    public void Reparenting_keeps_the_world_position_unless_told_otherwise(string rule, Level[] parents, Vector3 start)
    {
        _ = rule;
        var child = new Entity("child");
        child.Transform.LocalPosition = start;
        var parent = Chain(parents);

        child.SetParent(parent);
        Near(start, child.Transform.Position);

        child.SetParent(null);
        Near(start, child.Transform.Position);
        Near(start, child.Transform.LocalPosition);

        child.SetParent(parent, keepWorldPosition: false);
        Near(start, child.Transform.LocalPosition);
    }

    [Fact]
    public void World_rotation_adds_the_z_angles_and_setting_it_sets_the_local_angle()
    {
        var child = Chain(new Level(0, 0, 30), new Level(1, 0, 45));

        Assert.Equal(75f, child.Transform.EulerAngles.Z, 1e-3f);
        child.Transform.EulerAngles = new Vector3(0, 0, 100);
        Assert.Equal(70f, child.Transform.LocalEulerAngles.Z, 1e-3f);
        Assert.Equal(100f, child.Transform.EulerAngles.Z, 1e-3f);
    }

    [Fact]
    public void Lossy_scale_multiplies_the_local_scales()
    {
        var child = Chain(new Level(0, 0, 0, 2, 3), new Level(0, 0, 0, -1, 0.5f));

        Assert.Equal(new Vector3(-2, 1.5f, 1), child.Transform.LossyScale);
    }

    /// A turn about z alone is worked out the short way; it must give the very numbers of the full
    /// product of the three turns, or poses would drift from what a designer typed.
    [Theory]
    [InlineData(0f)]
    [InlineData(30f)]
    [InlineData(-0.001f)]
    [InlineData(179.99f)]
    [InlineData(-270f)]
    [InlineData(1234.5f)]
    public void A_z_only_turn_gives_the_rotation_of_the_full_product(float degrees)
    {
        var entity = new Entity("Turned");
        entity.Transform.LocalEulerAngles = new Vector3(0, 0, degrees);
        var full = Quaternion.CreateFromYawPitchRoll(0, 0, degrees * (MathF.PI / 180f));
        Assert.Equal(full, entity.Transform.LocalRotation);
        Assert.Equal(BitConverter.SingleToInt32Bits(full.Z), BitConverter.SingleToInt32Bits(entity.Transform.LocalRotation.Z));
        Assert.Equal(BitConverter.SingleToInt32Bits(full.W), BitConverter.SingleToInt32Bits(entity.Transform.LocalRotation.W));
    }
}
