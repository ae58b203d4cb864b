/*
 * Checks both ways a camera gets its bounds: a boundary announces its box on the channel when
 * enabled, or the updater searches for an entity by name during a frame. AddCamera and AddLevel
 * build the two sides, and the order in which a test calls them, with or without a step between,
 * decides which way is used. Results are read as the horizontal centre of the view. With the
 * target far to the right, a confined view rests against the right edge of its box, at that edge
 * minus HalfWidth.
 */
using System.Numerics;
using Errata.Engine.Camera;
using Errata.Engine.Core;
using Errata.Engine.Diagnostics;
using Errata.Engine.Physics;
using Errata.Engine.Rendering;

namespace Errata.Game.Tests.Camera;

/// A camera ("Camera": WorldCamera of half-height 5, FollowCamera, CameraConfiner, BoundUpdater on
/// one bounds channel) following a target far to the right, seen on 1280x720 (the view reaches
/// 80/9 units to each side), and level scenes whose boundaries announce their boxes.
public sealed class BoundsTests
{
    /// <summary>
    /// Half-height times aspect ratio: 5 * 1280 / 720 = 80/9, about 8.89.
    /// </summary>
    private const float HalfWidth = 80f / 9f;
    private static readonly Vector2 Screen = new(1280, 720);

    private readonly World world = new();
    private readonly CameraBoundEvent_SO bounds = new();
    private readonly Scene cameraScene;
    private readonly Entity target;

    public BoundsTests()
    {
        cameraScene = world.CreateScene("Persistent");
        target = cameraScene.CreateEntity("Target");
        // Far outside the boxes used here, so a view centred on 1000 means that nothing confines
        // the camera.
        target.Transform.Position = new Vector3(1000, 0, 0);
    }

    private BoundUpdater AddCamera()
    {
        var entity = new Entity("Camera");
        entity.Add<WorldCamera>();
        entity.Add<FollowCamera>().Target = target;
        entity.Add<CameraConfiner>();
        var updater = entity.Add<BoundUpdater>();
        updater.cameraBoundEvent_SO = bounds;
        cameraScene.Add(entity);
        return updater;
    }

    /// A level with an entity "WorldBoundary" holding a box from x = left to x = left + width.
    private (Scene Level, ColliderBox Box, WorldBoundary? Boundary) AddLevel(string name, float left, float width, bool announces = true, string entityName = BoundUpdater.BoundaryName)
    {
        var level = world.CreateScene(name);
        var entity = new Entity(entityName);
        // The box is centred on its entity: left 0 and width 40 put the centre at 20 and the edges
        // at 0 and 40.
        entity.Transform.Position = new Vector3(left + width / 2, 0, 0);
        var box = entity.Add<ColliderBox>();
        (box.Size, box.Trigger) = (new Vector2(width, 40), true);
        WorldBoundary? boundary = null;
        // The channel is set before the entity enters the level, because entering enables the
        // boundary and raises the event at once.
        if (announces) (boundary = entity.Add<WorldBoundary>()).cameraBoundEvent_SO = bounds;
        level.Add(entity);
        return (level, box, boundary);
    }

    /// <summary>
    /// Works the view out when read, so a test can see the effect of an announcement without
    /// stepping a frame.
    /// </summary>
    private float ViewX => world.FindEntity("Camera")!.Get<WorldCamera>()!.View(Screen).Center.X;

    private void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++) world.Step(0.02f);
    }

    [Fact]
    public void A_boundary_enabled_later_hands_its_box_to_the_camera_and_each_announcement_refreshes_the_cached_shape()
    {
        var updater = AddCamera();
        // The updater starts listening in its first frame. Without this step the announcement
        // below would be missed and only the search by name would find the box.
        Step();
        Assert.Equal(1000, ViewX, 3);

        var (_, box, boundary) = AddLevel("Level1", 0, 40);
        Assert.Same(box, updater.confiner2D!.BoundingCollider);
        Step();
        Assert.Equal(40 - HalfWidth, ViewX, 3);

        box.Size = new Vector2(100, 40); // reaches x = 70 now; the cached box does not know yet
        Step();
        Assert.Equal(40 - HalfWidth, ViewX, 3);

        // Enabling it again announces the same box, which drops the cached shape. The box is still
        // centred on 20, so its edge is now 20 + 50 = 70, and the view follows without another
        // frame.
        boundary!.Enabled = false;
        boundary.Enabled = true;
        Assert.Equal(70 - HalfWidth, ViewX, 3);
    }

    [Fact]
    public void A_boundary_enabled_before_the_cameras_first_frame_is_found_by_name()
    {
        var updater = AddCamera();
        var (_, box, _) = AddLevel("Level1", 0, 40); // raised before the updater listens
        Assert.Null(updater.confiner2D!.BoundingCollider);

        Step();

        Assert.Same(box, updater.confiner2D.BoundingCollider);
        Assert.Equal(40 - HalfWidth, ViewX, 3);
    }

    [Fact]
    public void Without_a_boundary_the_camera_is_unconfined_and_searches_every_frame_until_the_next_level_brings_one()
    {
        var updater = AddCamera();
        var (level1, _, _) = AddLevel("Level1", 0, 40);
        Step();
        Assert.Equal(40 - HalfWidth, ViewX, 3);

        world.UnloadScene(level1);
        Step(3);
        // The confiner still refers to the unloaded level's collider, so the check is for a dead
        // one, not for null. A dead collider no longer confines the view.
        Assert.False(updater.confiner2D!.BoundingCollider.IsAlive());
        Assert.Equal(1000, ViewX, 3);

        // Neither announced nor carrying the expected name, so the updater has no way to find this
        // box yet.
        var (_, other, _) = AddLevel("Level2", 200, 40, announces: false, entityName: "Somewhere");
        Step(3);
        Assert.Equal(1000, ViewX, 3);

        other.Entity.Name = BoundUpdater.BoundaryName; // no announcement: only the search finds it
        Step();
        Assert.Same(other, updater.confiner2D.BoundingCollider);
        Assert.Equal(240 - HalfWidth, ViewX, 3);
    }

    [Fact]
    public void The_bounds_channel_keeps_reaching_a_disabled_updater()
    {
        var updater = AddCamera();
        Step();
        // Disabling stops the updater's frames but not its subscription, so a level that arrives
        // meanwhile still hands over its box.
        updater.Enabled = false;

        var (_, box, _) = AddLevel("Level1", 0, 40);

        Assert.Same(box, updater.confiner2D!.BoundingCollider);
    }

    [Fact]
    public void A_boundary_announces_itself_every_time_it_is_enabled()
    {
        var raised = new List<Collider>();
        bounds.OnEventRaised += raised.Add;
        var (_, box, boundary) = AddLevel("Level1", 0, 40);
        boundary!.Entity.SetActive(false);
        boundary.Entity.SetActive(true);
        boundary.Enabled = false;
        boundary.Enabled = true;

        // Three announcements: on entering the scene, on reactivating the entity and on enabling
        // the component. Switching off raises nothing.
        Assert.Equal([box, box, box], raised);
    }

    [Fact]
    public void Missing_parts_are_reported_and_leave_the_camera_unconfined()
    {
        using var log = Log.Capture();
        var entity = new Entity("Camera");
        entity.Add<WorldCamera>();
        entity.Add<BoundUpdater>();
        cameraScene.Add(entity);
        var level = world.CreateScene("Level1");
        var lonely = new Entity(BoundUpdater.BoundaryName);
        // Lacks a channel and a collider, yet only the channel is reported, so that check comes
        // first.
        lonely.Add<WorldBoundary>();
        level.Add(lonely);
        var silent = new Entity("Edge");
        silent.Add<WorldBoundary>().cameraBoundEvent_SO = bounds;
        level.Add(silent);
        Step(2);

        // The order shows when the checks run: the confiner's as the camera enters, the
        // boundaries' as they enter, and the updater's channel check only in its first frame. The
        // second frame repeats no warning.
        Assert.Equal(
        [
            "[Warning] BoundUpdater on 'Camera': confiner2D has no CameraConfiner on the entity; the camera stays unconfined",
            "[Warning] WorldBoundary on 'WorldBoundary': cameraBoundEvent_SO has no channel; it raises nothing",
            "[Warning] WorldBoundary on 'Edge': the entity has no collider; it raises nothing",
            "[Warning] BoundUpdater on 'Camera': cameraBoundEvent_SO has no channel; it finds bounds only by name",
        ], log.Lines);
    }
}
