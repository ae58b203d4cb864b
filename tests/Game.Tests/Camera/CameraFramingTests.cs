using System.Numerics;
using Errata.Engine.Camera;
using Errata.Engine.Core;
using Errata.Engine.Rendering;

namespace Errata.Game.Tests.Camera;

/// The camera framing on a camera of half-height 4 (clear middle: 0.7 × 4 = 2.8 units each side of
/// the view's middle) following a hero one unit wide and tall, with things he can use standing on
/// his floor, no damping. The things are characters he can talk to; a thing that is only usable (a
/// sign, a stone) does not lead the view.
public sealed class CameraFramingTests
{
    /// A still thing the hero can use; with an NPCController beside it, a character.
    private sealed class Thing : Component, IInteractable
    {
        public void Interact() { }
    }

    private readonly World world = new();
    private readonly Scene scene;
    private readonly Entity hero;
    private readonly WorldCamera camera;

    public CameraFramingTests()
    {
        scene = world.CreateScene("Level");
        hero = Pictured("MainPlayer", 0f);
        var entity = new Entity("Camera");
        camera = entity.Add<WorldCamera>();
        camera.HalfHeight = 4f;
        var follow = entity.Add<FollowCamera>();
        follow.Target = hero;
        var framing = entity.Add<CameraFraming>();
        (framing.hero, framing.followCamera) = (hero, follow);
        scene.Add(entity);
    }

    /// An entity at x on the floor with a picture one unit square standing on its place.
    private Entity Pictured(string name, float x)
    {
        var entity = scene.CreateEntity(name);
        entity.Transform.Position = new Vector3(x, 0, 0);
        var picture = scene.CreateEntity("Visual", entity);
        picture.Add<SpriteRenderer>().Sprite = new Sprite(16, 16, new uint[16 * 16], 16f, new Vector2(0.5f, 0f));
        return entity;
    }

    private void AddThing(float x)
    {
        var character = Pictured("Character", x);
        character.Add<Thing>();
        character.Add<NPCController>();
    }

    private float Middle
    {
        get
        {
            world.Step(0.02f);
            return camera.Transform.Position.X;
        }
    }

    public static TheoryData<float[], float> Places => new()
    {
        // things' x (the hero at 0, his own half-width 0.5), where the view's middle comes to
        { [], 0f },
        { [2.3f], 0f },          // its far edge 2.8 away: already in the middle part
        { [4f], 1.7f },          // its far edge 4.5 away: the view leads 1.7 towards it
        { [-4f], -1.7f },
        { [4f, 3f], 1.7f },      // the furthest on a side sets the lead
        { [2.2f, -2.2f], 0f },   // one each side, both in the middle part
        { [4f, -3f], -0.7f },    // too far apart for the middle: the nearer one is kept, the other let go
        { [3f, -4f], 0.7f },
        { [5.25f], 0.075f },     // half-way through the fade past the reach: half its lead
        { [7f], 0f },            // past the fade: let be
    };

    [Theory]
    [MemberData(nameof(Places))]
    public void The_view_leads_the_least_that_keeps_the_near_things_in_its_middle_the_nearest_first(float[] things, float middle)
    {
        foreach (var x in things) AddThing(x);

        Assert.Equal(middle, Middle, 3);
    }

    [Fact]
    public void A_thing_that_is_neither_a_character_nor_a_bug_spot_leaves_the_view_on_the_hero()
    {
        Pictured("Sign", 4f).Add<Thing>();

        Assert.Equal(0f, Middle, 3);
    }

    [Theory]
    [InlineData(1f, 4f)]
    [InlineData(3f, 4f)]     // 3 tall and 0.5 headroom still fit in the camera's own half-height
    [InlineData(5f, 5.5f)]
    public void A_grown_hero_widens_the_view_to_his_height_and_headroom_never_below_its_own(float scale, float halfHeight)
    {
        hero.Transform.LocalScale = new Vector3(scale);
        world.Step(0.02f);

        Assert.Equal(halfHeight, camera.HalfHeight, 3);
    }
}
