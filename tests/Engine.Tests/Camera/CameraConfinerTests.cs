/*
 * Checks how a confiner keeps the camera's view inside a collider's bounding box. The rig's step
 * moves the camera entity to its target, and confinement applies only when the view is read, so
 * the tests can change the confiner and read a new centre without another step. The confiner
 * caches its box until it is refreshed or given another collider. The last test skips the camera
 * and checks the box computed from each collider shape.
 */
using System.Numerics;
using Errata.Engine.Camera;
using Errata.Engine.Core;
using Errata.Engine.Physics;
using Errata.Engine.Tests.Physics;

namespace Errata.Engine.Tests.Camera;

/// The view is 160/9 by 10 units (half-height 5 on 1280x720); the level box runs from (-20, -10)
/// to (20, 10) unless a case says otherwise.
public class CameraConfinerTests
{
    private const float W = CameraRig.HalfWidth;

    /// <summary>
    /// The collider joins the scene before the confiner gets it, since a box made by the rig is not
    /// live until then.
    /// </summary>
    private static (CameraRig Rig, CameraConfiner Confiner, ColliderBox Bounds) Confined(Vector2? centre = null, Vector2? size = null)
    {
        var rig = new CameraRig(camera => camera.Add<CameraConfiner>());
        var confiner = rig.Camera.Entity.Get<CameraConfiner>()!;
        var bounds = CameraRig.Box("Bounds", centre ?? Vector2.Zero, size ?? new Vector2(40, 20));
        rig.Scene.Add(bounds.Entity);
        confiner.BoundingCollider = bounds;
        return (rig, confiner, bounds);
    }

    /// <summary>
    /// The centre may move within the box less half the view: x to 20 - 80/9, about 11.11, either
    /// way, and y to 10 - 5 = 5. Each axis is limited separately.
    /// </summary>
    [Theory]
    [InlineData(3f, 2f, 3f, 2f)]                  // inside: untouched
    [InlineData(-30f, 1f, -20f + W, 1f)]          // left edge
    [InlineData(30f, 1f, 20f - W, 1f)]            // right edge
    [InlineData(2f, -30f, 2f, -5f)]               // bottom edge
    [InlineData(2f, 30f, 2f, 5f)]                 // top edge
    [InlineData(-12f, -6f, -20f + W, -5f)]        // just past a corner
    [InlineData(25f, 25f, 20f - W, 5f)]           // far past the other corner
    public void The_view_rectangle_stays_inside_the_box_at_every_edge(float targetX, float targetY, float x, float y)
    {
        var (rig, _, _) = Confined();
        rig.MoveTarget(targetX, targetY);
        rig.Step();

        var view = rig.View();
        Assert.Equal(x, view.Center.X, 4);
        Assert.Equal(y, view.Center.Y, 4);
        Assert.Equal(new Vector2(targetX, targetY), rig.Position); // the follow position is not confined
    }

    /// A box narrower or shorter than the view centres the view on it along that axis; the other
    /// axis is confined as usual.
    [Theory]
    [InlineData(10f, 6f, 30f, 30f, 2f, 1f)]       // smaller both ways
    [InlineData(10f, 40f, 30f, 30f, 2f, 16f)]     // narrower only: y stops at the top edge
    [InlineData(40f, 6f, -30f, 0f, 2f - 20f + W, 1f)] // shorter only: x stops at the left edge
    [InlineData(160f / 9f, 10f, 5f, -4f, 2f, 1f)] // exactly the view's size
    public void A_box_smaller_than_the_view_centres_the_view_on_it(float width, float height, float targetX, float targetY, float x, float y)
    {
        // The box is centred off the origin at (2, 1), so centring on the box cannot pass for
        // centring on zero. In the narrow case the top edge is 1 + 20 = 21, and 21 - 5 = 16.
        var (rig, _, _) = Confined(new Vector2(2, 1), new Vector2(width, height));
        rig.MoveTarget(targetX, targetY);
        rig.Step();

        Assert.Equal(x, rig.Centre.X, 4);
        Assert.Equal(y, rig.Centre.Y, 4);
    }

    [Fact]
    public void The_cached_box_stays_until_the_shape_is_refreshed_and_another_collider_is_used_at_once()
    {
        var (rig, confiner, bounds) = Confined();
        rig.MoveTarget(100, 0);
        rig.Step();
        Assert.Equal(20 - W, rig.Centre.X, 4);

        // The box now runs from 20 to 80, but the cached one still ends at 20, so the centre stays
        // at 20 - W, even after a step.
        bounds.Entity.Transform.Position = new Vector3(50, 0, 0);
        bounds.Size = new Vector2(60, 20);
        rig.Step();
        Assert.Equal(20 - W, rig.Centre.X, 4);

        confiner.RefreshShape();
        // No step is needed: the follow position is still 100, and reading the view confines it to
        // the rebuilt box.
        Assert.Equal(80 - W, rig.Centre.X, 4);

        // At 10 units wide this box is narrower than the view, so the view centres on x = 100.
        var other = CameraRig.Box("Other", new Vector2(100, 0), new Vector2(10, 20));
        rig.Scene.Add(other.Entity);
        confiner.BoundingCollider = other;
        Assert.Equal(100, rig.Centre.X, 4);

        rig.World.DestroyNow(other.Entity);
        Assert.Equal(100, rig.Centre.X, 4); // unconfined again: the follow position
        // Being centred on the box and following the target both gave 100; moving the target to
        // 300 shows that the destroyed collider no longer holds the view.
        rig.MoveTarget(300, 0);
        rig.Step();
        Assert.Equal(300, rig.Centre.X, 4);
    }

    [Fact]
    public void A_disabled_confiner_or_an_empty_outline_leaves_the_view_unconfined()
    {
        var (rig, confiner, bounds) = Confined();
        rig.MoveTarget(100, 0);
        rig.Step();
        confiner.Enabled = false;
        Assert.Equal(100, rig.Centre.X, 4);

        confiner.Enabled = true;
        // A size of zero leaves no box to confine to. The refresh is needed because the earlier
        // box would otherwise stay cached.
        bounds.Size = Vector2.Zero;
        confiner.RefreshShape();
        Assert.False(confiner.TryGetBox(out _, out _));
        Assert.Equal(100, rig.Centre.X, 4);
    }

    public static TheoryData<string, Collider, Vector2, Vector2> Outlines()
    {
        // The entity joins no scene and has no parent, so its local values are its world values
        // and the outline comes from the transform and the shape alone.
        static T On<T>(Vector3 position, Vector3 scale, float degrees, Vector2 offset) where T : Collider, new()
        {
            var entity = new Entity("Shape");
            entity.Transform.LocalPosition = position;
            entity.Transform.LocalScale = scale;
            entity.Transform.LocalEulerAngles = new Vector3(0, 0, degrees);
            var collider = entity.Add<T>();
            collider.Offset = offset;
            return collider;
        }
        var box = On<ColliderBox>(new(10, 0, 0), new(2, 1, 1), 0, new(1, 1));
        box.Size = new Vector2(4, 2);
        // A quarter turn swaps the sides, so 4 by 2 becomes 2 by 4 around the origin.
        var turned = On<ColliderBox>(new(0, 0, 0), Vector3.One, 90, Vector2.Zero);
        turned.Size = new Vector2(4, 2);
        var polygon = On<ColliderPolygon>(new(1, 1, 0), Vector3.One, 0, Vector2.Zero);
        // The first and third paths span x 0 to 5 and y -1 to 5, moved by (1, 1) to (1, 0) and (6,
        // 6). Counting the two-point path would pull the left edge to -1.
        polygon.Paths = [[new(0, 0), new(3, 0), new(1, 5)], [new(-2, 0), new(-1, 0)], [new(4, -1), new(5, -1), new(5, 0)]];
        // The offset scales per axis, from (0, 1) to (0, 3), but the radius takes the larger scale
        // both ways: 0.5 * 3 = 1.5.
        var circle = On<ColliderCircle>(new(0, 0, 0), new(1, 3, 1), 0, new(0, 1));
        circle.Radius = 0.5f;
        var chain = On<ColliderChain>(new(0, -1, 0), Vector3.One, 0, Vector2.Zero);
        // Two points are enough for a chain, unlike a polygon path.
        chain.Points = [new(-3, 0), new(4, 2)];
        return new()
        {
            // offset (1, 1) scaled by (2, 1): centre (12, 1), half size (4, 1)
            { "scaled box with an offset", box, new(8, 0), new(16, 2) },
            { "box turned a quarter", turned, new(-1, -2), new(1, 2) },
            // the two-point path is no polygon and is left out
            { "polygon of two paths", polygon, new(1, 0), new(6, 6) },
            { "circle under the larger scale", circle, new(-1.5f, 1.5f), new(1.5f, 4.5f) },
            { "chain", chain, new(-3, -1), new(4, 1) },
        };
    }

    [Theory]
    [MemberData(nameof(Outlines))]
    public void The_box_is_built_from_the_colliders_outline_in_world_space(string shape, Collider collider, Vector2 min, Vector2 max)
    {
        Assert.True(OutlineBox.TryGet(collider, out var foundMin, out var foundMax), shape);
        Assert.Equal(min.X, foundMin.X, 4);
        Assert.Equal(min.Y, foundMin.Y, 4);
        Assert.Equal(max.X, foundMax.X, 4);
        Assert.Equal(max.Y, foundMax.Y, 4);
    }
}
