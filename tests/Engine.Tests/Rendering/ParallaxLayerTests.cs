using System.Numerics;
using Errata.Engine.Core;
using Errata.Engine.Rendering;

namespace Errata.Engine.Tests.Rendering;

public class ParallaxLayerTests
{
    private static (World World, ParallaxLayer Layer) NewLayer(Vector3 position, Vector2 follow)
    {
        var world = new World();
        var entity = new Entity("Hills");
        entity.Transform.Position = position;
        var layer = entity.Add<ParallaxLayer>();
        layer.Follow = follow;
        world.CreateScene("Test").Add(entity);
        return (world, layer);
    }

    // anchor x, y; follow x, y; view centre x, y; expected position x, y
    [Theory]
    [InlineData(2f, 1f, 0.5f, 0.25f, 10f, 5f, 6f, 2f)]       // half the camera's way across, a quarter of its way up
    [InlineData(2f, 1f, 0f, 0f, 10f, 5f, 2f, 1f)]            // 0 stays in the world with the level
    [InlineData(2f, 1f, 1f, 1f, 10f, 5f, 10f, 5f)]           // 1 is fixed to the screen
    [InlineData(2f, 1f, 0.5f, 0.5f, 2f, 1f, 2f, 1f)]         // a view centred on the anchor sees it at the anchor
    [InlineData(2f, 1f, 0.5f, 0.5f, -6f, -3f, -2f, -1f)]     // a view left of and below the anchor
    public void A_layer_follows_its_share_of_the_view_from_its_anchor(
        float anchorX, float anchorY, float followX, float followY, float viewX, float viewY, float expectedX, float expectedY)
    {
        var (_, layer) = NewLayer(new Vector3(anchorX, anchorY, 3f), new Vector2(followX, followY));

        layer.FollowView(new Vector2(viewX, viewY));

        Assert.Equal(new Vector3(expectedX, expectedY, 3f), layer.Transform.Position);
    }

    [Fact]
    public void Placing_again_starts_from_the_anchor_not_from_the_last_place()
    {
        var (_, layer) = NewLayer(new Vector3(0f, 0f, 0f), new Vector2(0.5f, 0.5f));

        layer.FollowView(new Vector2(8f, 4f));
        layer.FollowView(new Vector2(8f, 4f));

        Assert.Equal(new Vector3(4f, 2f, 0f), layer.Transform.Position);
    }

    [Fact]
    public void Children_move_with_the_layer_and_the_view_slides_over_them_slower_than_over_the_level()
    {
        var (world, layer) = NewLayer(Vector3.Zero, new Vector2(0.25f, 0f));
        var hill = new Entity("Hill");
        hill.Transform.LocalPosition = new Vector3(1f, 0f, 0f);
        world.Scenes[0].Add(hill, layer.Entity);
        var screen = new Vector2(160f, 90f);

        CameraView ViewAt(float x) => new(new Vector2(x, 0f), 4.5f, screen);
        var before = ViewAt(0f);
        layer.FollowView(before.Center);
        var hillBefore = before.WorldToScreen(new Vector2(hill.Transform.Position.X, 0f)).X;
        var after = ViewAt(4f);
        world.Facility<DrawList>().PlaceParallaxLayers(after.Center);
        var hillAfter = after.WorldToScreen(new Vector2(hill.Transform.Position.X, 0f)).X;

        // The level slides 4 units (40 pixels at 10 pixels a unit); the hill three quarters of that.
        Assert.Equal(-30f, hillAfter - hillBefore, 3);
    }

    [Fact]
    public void A_layer_is_listed_while_live_and_goes_back_to_its_anchor_when_disabled()
    {
        var (world, layer) = NewLayer(new Vector3(2f, 1f, 0f), new Vector2(1f, 1f));
        var list = world.Facility<DrawList>();
        Assert.Equal([layer], list.ParallaxLayers);

        layer.FollowView(new Vector2(10f, 5f));
        layer.Enabled = false;

        Assert.Empty(list.ParallaxLayers);
        Assert.Equal(new Vector3(2f, 1f, 0f), layer.Transform.Position);
        list.PlaceParallaxLayers(new Vector2(-4f, -4f));
        Assert.Equal(new Vector3(2f, 1f, 0f), layer.Transform.Position);
    }
}
