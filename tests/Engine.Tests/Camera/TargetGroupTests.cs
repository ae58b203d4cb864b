/*
 * Tests the two results a TargetGroup computes from its members: the weighted mean of their
 * positions and the box around their circles. The constructor makes a group in a fresh world, and
 * Member adds entities to it. Weightless and destroyed members stay in Count but are left out of
 * both results, and with nobody taking part both Try methods return false.
 */
using System.Numerics;
using Errata.Engine.Camera;
using Errata.Engine.Core;

namespace Errata.Engine.Tests.Camera;

public class TargetGroupTests
{
    /// <summary>
    /// xUnit creates the class anew for each test, so members do not carry over between tests.
    /// </summary>
    private readonly World world = new();
    private readonly Scene scene;
    private readonly TargetGroup group;

    public TargetGroupTests()
    {
        scene = world.CreateScene("Test");
        group = scene.CreateEntity("Group").Add<TargetGroup>();
    }

    private Transform Member(float x, float y, float weight, float radius)
    {
        var entity = scene.CreateEntity("Member");
        entity.Transform.Position = new Vector3(x, y, 0);
        group.Add(entity.Transform, weight, radius);
        return entity.Transform;
    }

    [Fact]
    public void The_centre_is_the_weighted_mean_and_the_framing_the_box_around_the_members_circles()
    {
        Member(0, 0, 1, 1);
        Member(6, 0, 2, 2);
        Member(4, 9, 3, 0.5f);
        Member(100, 100, 0, 50); // no weight: left out of both

        Assert.True(group.TryGetCentre(out var centre));
        // The sums are x 0*1 + 6*2 + 4*3 = 24 and y 9*3 = 27, each divided by the total weight 6.
        Assert.Equal(new Vector2(4, 4.5f), centre);
        Assert.True(group.TryGetFraming(out var min, out var max));
        Assert.Equal((new Vector2(-1, -2), new Vector2(8, 9.5f)), (min, max));
        Assert.Equal(4, group.Count);
    }

    [Fact]
    public void Members_come_and_go_at_run_time_and_a_destroyed_one_stays_listed_without_taking_part()
    {
        var hero = Member(2, 0, 1, 1);
        var copy = Member(4, 0, 1, 1);
        group.Add(copy, 2, 1); // a second entry for the same transform
        Assert.True(group.TryGetCentre(out var centre));
        // Both entries of copy count: (2*1 + 4*1 + 4*2) / 4 = 3.5.
        Assert.Equal(new Vector2(3.5f, 0), centre);

        // Remove drops all entries of the transform and returns how many there were, or 0 for one
        // that is not listed.
        Assert.Equal(2, group.Remove(copy));
        Assert.False(group.Contains(copy));
        Assert.Equal(1, group.Count);
        Assert.Equal(0, group.Remove(copy));

        var late = Member(8, 2, 1, 0);
        world.DestroyNow(hero.Entity);
        Assert.Equal(2, group.Count);
        Assert.True(group.TryGetCentre(out centre));
        Assert.Equal(new Vector2(8, 2), centre);
        Assert.True(group.TryGetFraming(out var min, out var max));
        Assert.Equal((new Vector2(8, 2), new Vector2(8, 2)), (min, max)); // radius 0: the point itself

        // The destroyed hero is still listed here, but it cannot supply a centre or a box.
        group.Remove(late);
        Assert.False(group.TryGetCentre(out _));
        Assert.False(group.TryGetFraming(out _, out _));
    }
}
