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

    /// Where a sprite batch puts a texel corner (u, v) of a picture (pixels from its top left):
    /// the quad spans the picture from -Origin, scaled and rotated about the position, and a
    /// mirrored axis reads the texture from its other end without moving the origin (measured on
    /// the graphics library the host uses).
    private static Vector2 BatchPoint(SpritePlacement placement, float u, float v, int width, int height)
    {
        var inQuad = new Vector2(placement.FlipX ? width - u : u, placement.FlipY ? height - v : v);
        var offset = (inQuad - placement.Origin) * placement.Scale;
        var (sin, cos) = MathF.SinCos(placement.Rotation);
        return placement.Position + new Vector2(offset.X * cos - offset.Y * sin, offset.X * sin + offset.Y * cos);
    }

    // A 4x2 sprite at 24 pixels per unit (10 screen pixels per sprite pixel) on the screen centre.
    // pivot x, y, flip x, y -> screen point of the picture's top-left and bottom-right corners
    [Theory]
    [InlineData(0f, 0f, false, false, 640f, 340f, 680f, 360f)]
    [InlineData(0f, 0f, true, false, 640f, 340f, 600f, 360f)]      // mirrored to the left of the pivot
    [InlineData(0f, 0f, false, true, 640f, 380f, 680f, 360f)]      // mirrored below the pivot
    [InlineData(0f, 0f, true, true, 640f, 380f, 600f, 360f)]
    [InlineData(0.5f, 0f, true, false, 660f, 340f, 620f, 360f)]    // a bottom-centre pivot stays on the feet
    [InlineData(1f, 1f, true, false, 680f, 360f, 640f, 380f)]
    [InlineData(0.5f, 0.5f, true, true, 660f, 370f, 620f, 350f)]
    public void A_flipped_sprite_mirrors_about_its_pivot(float px, float py, bool flipX, bool flipY,
        float topLeftX, float topLeftY, float bottomRightX, float bottomRightY)
    {
        var sprite = new Sprite(4, 2, new uint[8], 24f, new Vector2(px, py));
        var entity = new Entity("Tester");

        var placement = SpritePlacement.Of(sprite, entity.Transform, View, flipX, flipY);

        Assert.Equal((flipX, flipY), (placement.FlipX, placement.FlipY));
        Assert.Equal(new Vector2(topLeftX, topLeftY), Round(BatchPoint(placement, 0, 0, 4, 2)));
        Assert.Equal(new Vector2(bottomRightX, bottomRightY), Round(BatchPoint(placement, 4, 2, 4, 2)));
    }

    [Fact]
    public void A_flipped_rotated_sprite_turns_about_the_same_pivot()
    {
        var sprite = new Sprite(4, 2, new uint[8], 24f, new Vector2(0f, 0f));
        var entity = new Entity("Tester");
        entity.Transform.LocalEulerAngles = new Vector3(0, 0, 90);

        var placement = SpritePlacement.Of(sprite, entity.Transform, View, flipX: true);

        // Facing left, the picture's left edge stays on the pivot and its right edge points down the
        // screen after a quarter turn counter-clockwise in the world.
        Assert.Equal(new Vector2(640, 360), Round(BatchPoint(placement, 0, 2, 4, 2)));
        Assert.Equal(new Vector2(640, 400), Round(BatchPoint(placement, 4, 2, 4, 2)));
    }

    private static Vector2 Round(Vector2 value) => new(MathF.Round(value.X, 3), MathF.Round(value.Y, 3));
}
