/*
 * Checks how local position, rotation and scale combine through parents, in both directions:
 * reading world values from local ones, and setting world values that must be turned back into
 * local ones. Most tests build a line of entities with Chain and compare within the tolerance of
 * Near, because sines and cosines round. The tests built on KeptRig are stricter: they read world
 * values, change something on the chain, and demand the same bits as an identical tree built
 * afterwards. That catches a world value that outlives the change that made it wrong.
 */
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

    /// <summary>
    /// Builds one entity per level, outermost first, and returns the innermost; the others are
    /// reached through its Parent. At least one level is needed, since an empty list leaves nothing
    /// to return.
    /// </summary>
    private static Entity Chain(params Level[] levels)
    {
        Entity? parent = null;
        Entity? entity = null;
        foreach (var level in levels)
        {
            entity = new Entity();
            // Linking without keeping the world position leaves the local values alone, so the
            // level's numbers go in unaltered. The first pass links to null and so makes a root.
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
        // Measures the distance between the points rather than each axis, so the error of all
        // three axes together must stay below 0.0001.
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
    }

    /// <summary>
    /// An offset is scaled by its parent, then turned, then shifted, and the result goes through
    /// the same steps one level up. In the last row (4, 0) is halved to (2, 0), turned by -90° to
    /// (0, -2) and shifted to (1, -2); the root doubles that to (2, -4), turns it by 90° to (4, 2)
    /// and shifts it to (9, 2). The row before it shows the order between levels: the child's turn
    /// makes (0, 1) first, so the outer x scale of 2 finds nothing to stretch.
    /// </summary>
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
        // The innermost entity of the chain is the one measured; its own rotation and scale have
        // no part in where it stands.
        Near(expected, Chain(chain).Transform.Position);
    }

    /// <summary>
    /// Each target must be a place the child can reach. Under a zero x scale every local x lands on
    /// the parent's own x, here 0, so that row asks for x = 0 and tests that y still arrives at 5.
    /// </summary>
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
        // The child's own turn must not enter the conversion, which depends on the parents alone;
        // 15° would show up as an error if it did.
        child.Transform.LocalEulerAngles = new Vector3(0, 0, 15);

        child.Transform.Position = target;

        Near(target, child.Transform.Position);
    }

    [Fact]
    public void Setting_the_world_position_under_a_rotated_parent_sets_the_local_offset_in_the_parents_axes()
    {
        var child = new Entity("child");
        // The parent stands at (2, 0), turned by 90° and doubled. Undoing that for the target (2,
        // 4) takes off the shift to give (0, 4), turns back to (4, 0) and halves to (2, 0), the
        // local offset expected below.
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

        // The default call keeps the world position, so the local position has to be worked out
        // anew from the parent's pose.
        child.SetParent(parent);
        Near(start, child.Transform.Position);

        // Leaving the parent keeps the world position too, and for a root that is the local
        // position, so both are checked.
        child.SetParent(null);
        Near(start, child.Transform.Position);
        Near(start, child.Transform.LocalPosition);

        // The local position equals the start again at this point, so finding it unchanged after
        // this link shows that nothing was converted.
        child.SetParent(parent, keepWorldPosition: false);
        Near(start, child.Transform.LocalPosition);
    }

    [Fact]
    public void World_rotation_adds_the_z_angles_and_setting_it_sets_the_local_angle()
    {
        var child = Chain(new Level(0, 0, 30), new Level(1, 0, 45));

        // The angles add up as 30 + 45 = 75. Setting the world angle to 100 then has to take the
        // parent's 30 off, which leaves 70 as the local angle.
        Assert.Equal(75f, child.Transform.EulerAngles.Z, 1e-3f);
        child.Transform.EulerAngles = new Vector3(0, 0, 100);
        Assert.Equal(70f, child.Transform.LocalEulerAngles.Z, 1e-3f);
        Assert.Equal(100f, child.Transform.EulerAngles.Z, 1e-3f);
    }

    [Fact]
    public void Lossy_scale_multiplies_the_local_scales()
    {
        var child = Chain(new Level(0, 0, 0, 2, 3), new Level(0, 0, 0, -1, 0.5f));

        // Scales multiply axis by axis: 2 × -1 = -2 and 3 × 0.5 = 1.5. Neither level is turned,
        // and these products are exact in floating point, so no tolerance is needed.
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
        // The roll argument is the turn about z. The conversion to radians is written as one
        // factor because another order of multiplying and dividing could round differently, and
        // the results are compared exactly.
        var full = Quaternion.CreateFromYawPitchRoll(0, 0, degrees * (MathF.PI / 180f));
        Assert.Equal(full, entity.Transform.LocalRotation);
        // Comparing floats as numbers takes 0 and -0 for equal, so the parts that a z turn fills
        // are compared by their bits as well.
        Assert.Equal(BitConverter.SingleToInt32Bits(full.Z), BitConverter.SingleToInt32Bits(entity.Transform.LocalRotation.Z));
        Assert.Equal(BitConverter.SingleToInt32Bits(full.W), BitConverter.SingleToInt32Bits(entity.Transform.LocalRotation.W));
    }

    /// A grandparent, parent and child chain, another root to move the child under, and a chain
    /// built afresh from their local values, whose world values have never been kept.
    public sealed class KeptRig
    {
        public readonly Entity Grandparent = new("grandparent");
        public readonly Entity Parent = new("parent");
        public readonly Entity Child = new("child");
        public readonly Entity Other = new("other");

        /// <summary>
        /// The links come first and keep local values, then the poses are set. Uneven scales, a
        /// mirrored axis and odd angles make each level matter to the child's world values, so a
        /// stale one is unlikely to look right by chance.
        /// </summary>
        public KeptRig()
        {
            Parent.SetParent(Grandparent, keepWorldPosition: false);
            Child.SetParent(Parent, keepWorldPosition: false);
            Set(Grandparent, new Level(1, 2, 30, 2, 1));
            Set(Parent, new Level(-3, 0.5f, -50, 0.5f, -1));
            Set(Child, new Level(0.25f, 4, 10, 3, 3));
            Set(Other, new Level(7, -1, 120, 1, 2));
        }

        /// <summary>
        /// The order is fixed, and Afresh returns its copies in the same order, so equal indexes
        /// mean an entity and its copy.
        /// </summary>
        public Entity[] All => [Grandparent, Parent, Child, Other];

        public static void Set(Entity entity, Level level)
        {
            entity.Transform.LocalPosition = new Vector3(level.X, level.Y, 0);
            entity.Transform.LocalEulerAngles = new Vector3(0, 0, level.Degrees);
            entity.Transform.LocalScale = new Vector3(level.ScaleX, level.ScaleY, 1);
        }

        /// <summary>
        /// The values are thrown away; the reads matter because they let a transform keep its world
        /// values before the next change comes.
        /// </summary>
        public static void ReadAll(Entity entity)
        {
            _ = entity.Transform.Position;
            _ = entity.Transform.Rotation;
            _ = entity.Transform.EulerAngles;
            _ = entity.Transform.LossyScale;
        }

        /// The same trees made again from the local values and parents as they are now.
        public Entity[] Afresh()
        {
            // All copies exist before any is linked, because a parent can come later in the list
            // than its child: one change puts the grandparent under "other", which is last.
            var copies = All.ToDictionary(entity => entity, entity => new Entity(entity.Name));
            foreach (var (original, copy) in copies)
            {
                // The parent is looked up among the copies, so an entity linked to something
                // outside the rig would throw here. Roots are left as they are.
                if (original.Parent is { } parent) copy.SetParent(copies[parent], keepWorldPosition: false);
                copy.Transform.LocalPosition = original.Transform.LocalPosition;
                copy.Transform.LocalEulerAngles = original.Transform.LocalEulerAngles;
                copy.Transform.LocalScale = original.Transform.LocalScale;
            }
            return [.. All.Select(entity => copies[entity])];
        }
    }

    /// <summary>
    /// Each change runs on a rig whose world values have all been read once. Some rows read again
    /// between two changes, so that part of the chain is up to date and part is not when the second
    /// change arrives.
    /// </summary>
    public static TheoryData<string, Action<KeptRig>> ChangesAfterReading => new()
    {
        { "the parent moves", rig => rig.Parent.Transform.LocalPosition = new Vector3(5, 5, 1) },
        { "the grandparent turns", rig => rig.Grandparent.Transform.LocalEulerAngles = new Vector3(0, 0, 95) },
        { "the grandparent turns about x", rig => rig.Grandparent.Transform.LocalEulerAngles = new Vector3(40, 0, 30) },
        { "the grandparent is scaled", rig => rig.Grandparent.Transform.LocalScale = new Vector3(-4, 0.25f, 1) },
        { "the grandparent's world position is set", rig => rig.Grandparent.Transform.Position = new Vector3(-8, 3, 0) },
        { "the parent's world rotation is set", rig => rig.Parent.Transform.EulerAngles = new Vector3(0, 0, 200) },
        { "the child moves under another root, keeping its world position", rig => rig.Child.SetParent(rig.Other) },
        { "the child moves under another root, keeping its local values", rig => rig.Child.SetParent(rig.Other, keepWorldPosition: false) },
        { "the parent becomes a root", rig => rig.Parent.SetParent(null, keepWorldPosition: false) },
        { "the grandparent goes under another root", rig => rig.Grandparent.SetParent(rig.Other, keepWorldPosition: false) },
        {
            "a position of zero turns to negative zero", rig =>
            {
                // The zero is set and read first, so that the only difference left is the sign. A
                // check for "nothing changed" that compares by value would take -0 for 0 and keep
                // the old result.
                rig.Grandparent.Transform.LocalPosition = new Vector3(0, 2, 0);
                KeptRig.ReadAll(rig.Grandparent);
                rig.Grandparent.Transform.LocalPosition = new Vector3(-0f, 2, 0);
            }
        },
        { "the same values are set again", rig => KeptRig.Set(rig.Parent, new Level(-3, 0.5f, -50, 0.5f, -1)) },
        {
            "the parent is read between two changes of the grandparent", rig =>
            {
                rig.Grandparent.Transform.LocalPosition = new Vector3(9, 9, 0);
                // Reading the parent brings it and what lies above it up to date while the child
                // is still behind. The second change must reach the child even so.
                KeptRig.ReadAll(rig.Parent);
                rig.Grandparent.Transform.LocalScale = new Vector3(3, 3, 1);
            }
        },
        {
            "the child is read, then the parent changes under it", rig =>
            {
                rig.Grandparent.Transform.LocalPosition = new Vector3(9, 9, 0);
                // The child is up to date with the grandparent's move here, so only the parent's
                // later turn can tell it that its values are old again.
                KeptRig.ReadAll(rig.Child);
                rig.Parent.Transform.LocalEulerAngles = new Vector3(0, 0, 33);
            }
        },
        {
            "only the child's position is read, then the parent moves", rig =>
            {
                rig.Grandparent.Transform.LocalPosition = new Vector3(9, 9, 0);
                // Only one of the child's world values is renewed by this read; the others still
                // have to come out right when they are asked for after the next change.
                _ = rig.Child.Transform.Position;
                rig.Parent.Transform.LocalPosition = new Vector3(-2, 6, 0);
            }
        },
    };

    [Theory]
    [MemberData(nameof(ChangesAfterReading))]
    public void Kept_world_values_are_those_of_a_fresh_walk_after_a_change_on_the_chain(string change, Action<KeptRig> apply)
    {
        _ = change;
        var rig = new KeptRig();
        // Without these reads there would be no earlier world values to go stale, and the
        // comparison would prove little.
        foreach (var entity in rig.All) KeptRig.ReadAll(entity);

        apply(rig);

        // The copies are made after the change, from the local values and parents it left behind,
        // so they hold the answer of a first reading.
        var fresh = rig.Afresh();
        for (var i = 0; i < fresh.Length; i++)
        {
            var (kept, made) = (rig.All[i].Transform, fresh[i].Transform);
            // No tolerance is allowed: a kept value must come from the same arithmetic as a fresh
            // one, down to the sign of a zero.
            Assert.Equal(Bits(made.Position), Bits(kept.Position));
            Assert.Equal(Bits(made.LossyScale), Bits(kept.LossyScale));
            Assert.Equal(Bits(made.EulerAngles), Bits(kept.EulerAngles));
            Assert.Equal(made.Rotation, kept.Rotation);
        }
    }

    /// <summary>
    /// Turns the floats into their raw bits, so that 0 and -0 differ, which ordinary equality would
    /// hide.
    /// </summary>
    private static (int, int, int) Bits(Vector3 value) =>
        (BitConverter.SingleToInt32Bits(value.X), BitConverter.SingleToInt32Bits(value.Y), BitConverter.SingleToInt32Bits(value.Z));

    [Fact]
    public void Negative_zero_set_over_zero_is_kept_and_reaches_the_world_position()
    {
        var entity = new Entity();
        // Read while x is still 0, so that a world position exists before the sign changes.
        _ = entity.Transform.Position;

        entity.Transform.LocalPosition = new Vector3(-0f, 0, 0);

        // IsNegative looks at the sign bit; -0 < 0 is false and could not tell the two zeros
        // apart.
        Assert.True(float.IsNegative(entity.Transform.LocalPosition.X));
        Assert.True(float.IsNegative(entity.Transform.Position.X));
    }

    [Fact]
    public void A_destroyed_subtree_s_root_answers_its_local_values_as_world_values()
    {
        var (world, scene) = Fixtures.Tree.NewWorld();
        var parent = scene.Add(new Entity("parent"));
        var child = new Entity("child");
        child.SetParent(parent, keepWorldPosition: false);
        parent.Transform.LocalPosition = new Vector3(10, 0, 0);
        child.Transform.LocalPosition = new Vector3(1, 2, 0);
        // Besides checking 10 + 1 = 11, this reads the child's world position under its parent, so
        // an old value is there to be wrongly returned after the destroy.
        Assert.Equal(new Vector3(11, 2, 0), child.Transform.Position);

        world.DestroyNow(child);

        // Destroying the child also unlinks it, so its world position falls back to the local (1,
        // 2) without the parent's 10.
        Assert.Null(child.Parent);
        Assert.Equal(new Vector3(1, 2, 0), child.Transform.Position);
    }
}
