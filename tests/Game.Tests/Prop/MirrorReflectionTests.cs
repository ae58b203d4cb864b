using System.Numerics;
using Errata.Engine.Core;
using Errata.Engine.Rendering;

namespace Errata.Game.Tests.Prop;

/// A mirror's reflection of the hero: where and how its image shows the hero's picture, in time
/// or late, and how it fades at the glass's edges. The mirror stands at (10, 0) with a glass 2 wide
/// and 3 high whose middle is 2 above the mirror's foot (so from x 9 to 11, y 0.5 to 3.5); the
/// hero's picture is 1 wide and 1 high, standing on its foot's middle; the fade takes 0.2. Each
/// frame runs one physics step.
public sealed class MirrorReflectionTests : IDisposable
{
    private readonly PropRig rig = new();
    private readonly SpriteRenderer visual;
    private readonly SpriteRenderer image;
    private readonly Sprite stand = new(16, 16, new uint[256], pivot: new Vector2(0.5f, 0));
    private readonly Sprite walk = new(16, 16, new uint[256], pivot: new Vector2(0.5f, 0));

    public MirrorReflectionTests()
    {
        // One physics step a frame.
        rig.World.Clock.PhysicsStepLength = 1 / 60f;
        var hero = new Entity(PlayerController.HERO_NAME);
        visual = new Entity("Visual").Add<SpriteRenderer>();
        visual.Entity.SetParent(hero);
        visual.Sprite = stand;
        rig.Scene.Add(hero);
        image = new Entity("Image").Add<SpriteRenderer>();
    }

    public void Dispose() => rig.Dispose();

    private MirrorReflection Mirror(int lateSteps, float raise = 0, float scale = 1)
    {
        var mirror = new Entity("Mirror").Add<MirrorReflection>();
        mirror.Transform.Position = new Vector3(10, 0, 0);
        image.Entity.SetParent(mirror.Entity);
        (mirror.image, mirror.glassCentre, mirror.glassSize, mirror.fadeDistance, mirror.lateSteps) = (image, new Vector2(0, 2), new Vector2(2, 3), 0.2f, lateSteps);
        (mirror.offset, mirror.scale, mirror.tint) = (new Vector2(0, raise), scale, new Color(1, 1, 1, 0.8f));
        rig.Scene.Add(mirror.Entity);
        return mirror;
    }

    private void StandAt(float x, float y = 0) => visual.Entity.Parent!.Transform.Position = new Vector3(x, y, 0);

    [Theory]
    // where the hero stands, how much of the tint's alpha shows (0: the image is off)
    [InlineData(10, 0, 1)]
    [InlineData(9.5f, 0, 1)]
    [InlineData(9.4f, 0, 0.5f)]
    [InlineData(10.6f, 0, 0.5f)]
    [InlineData(10.75f, 0, 0)]
    [InlineData(8, 0, 0)]
    [InlineData(10, 2.5f, 1)]
    [InlineData(10, 2.6f, 0.5f)]
    [InlineData(10, 3, 0)]
    [InlineData(10, -5, 1)]
    public void A_true_mirror_shows_the_hero_where_it_stands_fading_at_the_edges_of_the_glass(float x, float y, float shown)
    {
        Mirror(lateSteps: 0);
        StandAt(x, y);
        visual.FlipX = true;
        visual.Transform.LocalScale = Vector3.One;

        rig.Step();

        Assert.Equal(shown > 0, image.Enabled);
        if (shown == 0) return;
        Assert.Same(stand, image.Sprite);
        Assert.True(image.FlipX);
        Assert.Equal(new Vector3(x, y, 0), image.Transform.Position);
        Assert.Equal(0.8f * shown, image.Color.A, 3);
    }

    [Fact]
    public void A_late_mirror_shows_the_hero_as_it_was_its_steps_before_and_nothing_until_then()
    {
        Mirror(lateSteps: 3);
        StandAt(9.8f);
        rig.Step(3);
        Assert.False(image.Enabled);

        StandAt(10.2f);
        visual.Sprite = walk;
        rig.Step();
        Assert.True(image.Enabled);
        Assert.Same(stand, image.Sprite);
        Assert.Equal(9.8f, image.Transform.Position.X);

        rig.Step(2);
        Assert.Same(stand, image.Sprite);
        rig.Step();
        Assert.Same(walk, image.Sprite);
        Assert.Equal(10.2f, image.Transform.Position.X);
    }

    [Fact]
    public void A_mirror_shows_the_hero_further_off_and_grown_with_it_and_one_too_big_for_the_glass_not_at_all()
    {
        Mirror(lateSteps: 0, raise: 0.5f, scale: 0.8f);
        StandAt(10);
        rig.Step();
        Assert.Equal((true, new Vector3(10, 0.5f, 0), new Vector3(0.8f, 0.8f, 0.8f)), (image.Enabled, image.Transform.Position, image.Transform.LocalScale));

        visual.Entity.Parent!.Transform.LocalScale = new Vector3(1.5f, 1.5f, 1.5f);
        rig.Step();
        Assert.True(image.Enabled);
        Assert.Equal(1.2f, image.Transform.LocalScale.X, 4);

        // 2.4 wide, in a glass 2 wide.
        visual.Entity.Parent!.Transform.LocalScale = new Vector3(3, 3, 3);
        rig.Step();
        Assert.False(image.Enabled);
    }
}
