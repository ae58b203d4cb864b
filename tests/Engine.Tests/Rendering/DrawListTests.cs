/*
 * Follows renderers, texts and cameras as they enter and leave the DrawList that a World keeps for
 * all its scenes. NewWorld supplies the world, a scene and the list; AddSprite puts in a named
 * sprite, and Names turns a list into entity names so that each assertion checks order as well as
 * membership. The tests change entities through the scene, the world or the components and never
 * add to the list themselves. Sprites stay in joining order until SortSprites is called.
 */
using Errata.Engine.Core;
using Errata.Engine.Rendering;

namespace Errata.Engine.Tests.Rendering;

public class DrawListTests
{
    private static readonly Sprite Dot = new(1, 1, [0xFFFFFFFF]);

    private static (World World, Scene Scene, DrawList List) NewWorld()
    {
        var world = new World();
        return (world, world.CreateScene("Test"), world.Facility<DrawList>());
    }

    /// <summary>
    /// The renderer gets its sprite and order before the entity enters the scene, which is when it
    /// joins the list. Without a parent the entity is added at the top of the scene.
    /// </summary>
    private static SpriteRenderer AddSprite(Scene scene, string name, int order = 0, Entity? parent = null)
    {
        var entity = new Entity(name);
        var renderer = entity.Add<SpriteRenderer>();
        renderer.Sprite = Dot;
        renderer.Order = order;
        scene.Add(entity, parent);
        return renderer;
    }

    private static string[] Names<T>(IReadOnlyList<T> list) where T : Component => list.Select(c => c.Entity.Name).ToArray();

    [Fact]
    public void Renderers_join_when_live_and_leave_when_disabled_deactivated_or_destroyed()
    {
        var (world, scene, list) = NewWorld();
        var parent = scene.CreateEntity("Parent");
        var a = AddSprite(scene, "A");
        var b = AddSprite(scene, "B", parent: parent);
        var c = AddSprite(scene, "C");
        var d = AddSprite(scene, "D");
        Assert.Equal(["A", "B", "C", "D"], Names(list.Sprites));

        a.Enabled = false;
        // B is not touched itself; it leaves because its parent is no longer active.
        parent.SetActive(false);
        Assert.Equal(["C", "D"], Names(list.Sprites));

        world.Destroy(c.Entity);
        // Destroy waits for the end of a world step, so C is still listed here and goes with the
        // Step below, while DestroyNow acts at once.
        Assert.Equal(["C", "D"], Names(list.Sprites));
        world.Step(0.016f);
        Assert.Equal(["D"], Names(list.Sprites));

        world.DestroyNow(d);
        Assert.Empty(list.Sprites);

        parent.SetActive(true);
        a.Enabled = true;
        // Coming back means joining anew at the end: B returns first because its parent was
        // activated before A was enabled.
        Assert.Equal(["B", "A"], Names(list.Sprites));
    }

    [Fact]
    public void A_renderer_on_an_inactive_entity_joins_only_when_the_entity_is_activated()
    {
        var (_, scene, list) = NewWorld();
        var entity = new Entity("Hidden");
        // Deactivated before the component is added, so neither adding the text nor entering the
        // scene may list it.
        entity.SetActive(false);
        entity.Add<ScreenText>();
        scene.Add(entity);
        Assert.Empty(list.Texts);

        entity.SetActive(true);
        Assert.Equal(["Hidden"], Names(list.Texts));
    }

    [Fact]
    public void Screen_texts_and_cameras_are_listed_while_live()
    {
        var (world, scene, list) = NewWorld();
        var text = scene.CreateEntity("Label");
        text.Add<ScreenText>();
        var camera = scene.CreateEntity("Camera");
        camera.Add<WorldCamera>();
        Assert.Equal(["Label"], Names(list.Texts));
        Assert.Equal(["Camera"], Names(list.Cameras));

        world.DestroyNow(text);
        camera.SetActive(false);
        Assert.Empty(list.Texts);
        Assert.Empty(list.Cameras);
    }

    [Fact]
    public void Unloading_a_scene_empties_its_part_of_the_list()
    {
        var (world, scene, list) = NewWorld();
        AddSprite(scene, "A");
        var other = world.CreateScene("Other");
        AddSprite(other, "B");

        world.UnloadScene(scene);
        // Both scenes share one list, so unloading one must take out its own sprites only.
        Assert.Equal(["B"], Names(list.Sprites));
    }

    [Fact]
    public void Sprites_sort_by_order_and_keep_joining_order_for_equal_orders()
    {
        var (_, scene, list) = NewWorld();
        AddSprite(scene, "front", order: 5);
        AddSprite(scene, "back", order: -1);
        var late = AddSprite(scene, "middle 1", order: 0);
        AddSprite(scene, "middle 2", order: 0);
        AddSprite(scene, "middle 3", order: 0);

        list.SortSprites();
        Assert.Equal(["back", "middle 1", "middle 2", "middle 3", "front"], Names(list.Sprites));

        // A changed order takes effect through the next sort: 9 puts this one behind "front" with
        // 5, while the two left at 0 keep their places relative to each other, which needs a
        // stable sort.
        late.Order = 9;
        list.SortSprites();
        Assert.Equal(["back", "middle 2", "middle 3", "front", "middle 1"], Names(list.Sprites));
    }

    [Fact]
    public void The_camera_that_became_live_last_draws_and_hands_back_when_it_stops()
    {
        var (_, scene, list) = NewWorld();
        Assert.Null(list.Camera);
        var main = scene.CreateEntity("Main");
        main.Add<WorldCamera>();
        var closeUp = scene.CreateEntity("Close-up");
        var closeUpCamera = closeUp.Add<WorldCamera>();
        Assert.Equal("Close-up", list.Camera!.Entity.Name);

        closeUpCamera.Enabled = false;
        // The earlier camera stayed live all along, so it takes over without being enabled again.
        Assert.Equal("Main", list.Camera!.Entity.Name);
    }
}
