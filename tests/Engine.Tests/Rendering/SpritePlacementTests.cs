using System.Numerics;
using Errata.Engine.Core;
using Errata.Engine.Rendering;

namespace Errata.Engine.Tests.Rendering;

public class SpritePlacementTests
{
    // A 12x16 sprite at 16 pixels per unit, seen by a camera at the origin with half-height 1.5 on a
    // 1280x720 screen: 240 screen pixels per unit, so 15 screen pixels per sprite pixel.
    private static readonly CameraView View = new(Vector2.Zero, 1.5f, new Vector2(1280, 720));

    // pivot x, y, entity x, y, scale x, y, z degrees -> screen x, y, origin x, y, scale x, y, rotation
    [Theory]
    [InlineData(0.5f, 0f, 0f, -0.5f, 1f, 1f, 0f, 640f, 480f, 6f, 16f, 15f, 15f, 0f)]      // bottom centre pivot on the feet
    [InlineData(0.5f, 0.5f, 0f, 0f, 1f, 1f, 0f, 640f, 360f, 6f, 8f, 15f, 15f, 0f)]        // centre pivot
    [InlineData(0f, 1f, 1f, 1f, 1f, 1f, 0f, 880f, 120f, 0f, 0f, 15f, 15f, 0f)]            // top-left pivot
    [InlineData(0.5f, 0f, 0f, 0f, 2f, 0.5f, 0f, 640f, 360f, 6f, 16f, 30f, 7.5f, 0f)]      // entity scale multiplies
    [InlineData(0.5f, 0f, 0f, 0f, 1f, 1f, 90f, 640f, 360f, 6f, 16f, 15f, 15f, -1.5707964f)] // counter-clockwise in the world
    public void A_sprite_lands_on_its_entity_with_its_pivot(float px, float py, float x, float y, float sx, float sy, float degrees,
        float screenX, float screenY, float originX, float originY, float scaleX, float scaleY, float rotation)
    {
        var sprite = new Sprite(12, 16, new uint[12 * 16], 16f, new Vector2(px, py));
        var entity = new Entity("Tester");
        entity.Transform.LocalPosition = new Vector3(x, y, 0);
        entity.Transform.LocalScale = new Vector3(sx, sy, 1);
        entity.Transform.LocalEulerAngles = new Vector3(0, 0, degrees);

        var placement = SpritePlacement.Of(sprite, entity.Transform, View);

        Assert.Equal(new Vector2(screenX, screenY), Round(placement.Position));
        Assert.Equal(new Vector2(originX, originY), placement.Origin);
        Assert.Equal(new Vector2(scaleX, scaleY), Round(placement.Scale));
        Assert.Equal(rotation, placement.Rotation, 5);
    }

    [Fact]
    public void A_child_sprite_uses_its_world_position_and_scale()
    {
        var sprite = new Sprite(16, 16, new uint[256], 16f);
        var parent = new Entity("Parent");
        parent.Transform.LocalPosition = new Vector3(1, 0, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 1);
        var child = new Entity("Child");
        child.SetParent(parent, keepWorldPosition: false);
        child.Transform.LocalPosition = new Vector3(0.5f, 0, 0);

        var placement = SpritePlacement.Of(sprite, child.Transform, View);

        Assert.Equal(new Vector2(640 + 2 * 240, 360), Round(placement.Position));
        Assert.Equal(new Vector2(30, 30), Round(placement.Scale));
    }

    private static Vector2 Round(Vector2 value) => new(MathF.Round(value.X, 3), MathF.Round(value.Y, 3));
}
