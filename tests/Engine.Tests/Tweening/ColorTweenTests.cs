/*
 * Checks colour tweens by stepping a real world in quarter-second frames and comparing the colour
 * its target holds after each one. The constructor puts one sprite, starting at Color.Clear, into
 * a scene; the tests start blends on it through the world's Tweens facility, and Frames steps the
 * world and collects the colours. Blends do nothing until the world is stepped, so a colour is
 * read only after a step.
 */
using Errata.Engine.Core;
using Errata.Engine.Rendering;
using Errata.Engine.Tweening;

namespace Errata.Engine.Tests.Tweening;

/// Colour blends: each adds its own change, so blends on one target sum up.
public class ColorTweenTests
{
    private readonly World world = new();
    private readonly SpriteRenderer sprite;

    public ColorTweenTests()
    {
        world.Clock.MaxFrameTime = 1f;   // quarter-second frames keep the numbers round
        var entity = new Entity("Fade");
        sprite = entity.Add<SpriteRenderer>();
        sprite.Color = Color.Clear;
        world.CreateScene("main").Add(entity);
    }

    private Tweens Tweens => world.Facility<Tweens>();

    private static Color[] Frames(World world, SpriteRenderer sprite, int count)
    {
        var seen = new Color[count];
        for (var i = 0; i < count; i++)
        {
            world.Step(0.25f);
            seen[i] = sprite.Color;
        }
        return seen;
    }

    /// <summary>
    /// Red gains 0.25 a frame for four frames while green gains 0.5 for two. Green then stays at 1,
    /// because a finished blend leaves its change in place.
    /// </summary>
    [Fact]
    public void Two_blends_started_together_add_their_changes()
    {
        Tweens.BlendColor(sprite, new Color(1, 0, 0, 0), 1f, Easing.Linear);
        Tweens.BlendColor(sprite, new Color(0, 1, 0, 0), 0.5f, Easing.Linear);

        Assert.Equal(
            [new Color(0.25f, 0.5f, 0, 0), new Color(0.5f, 1, 0, 0), new Color(0.75f, 1, 0, 0), new Color(1, 1, 0, 0)],
            Frames(world, sprite, 4));
    }

    /// <summary>
    /// The second blend misses its own target: red ends at 0 + 1 - 0.5 = 0.5, since the first blend
    /// still had half its change to add. One frame in, red is 0.5 + 0.25 - 0.125 = 0.625.
    /// </summary>
    [Fact]
    public void A_later_blend_adds_its_change_from_the_colour_it_started_at()
    {
        Tweens.BlendColor(sprite, new Color(1, 0, 0, 1), 1f, Easing.Linear);
        Frames(world, sprite, 2);

        // From (0.5, 0, 0, 0.5): this one adds (-0.5, 0, 1, -0.5) over its second while the first goes on.
        Tweens.BlendColor(sprite, new Color(0, 0, 1, 0), 1f, Easing.Linear);

        Assert.Equal(
            [new Color(0.625f, 0, 0.25f, 0.625f), new Color(0.75f, 0, 0.5f, 0.75f), new Color(0.625f, 0, 0.75f, 0.625f), new Color(0.5f, 0, 1, 0.5f)],
            Frames(world, sprite, 4));
    }

    /// <summary>
    /// No easing is passed, so the default out-quad applies: halfway through its 0.5 s the first
    /// blend has reached 1 - 0.5 * 0.5 = 0.75. Final alpha is therefore 1 - 0.75 = 0.25.
    /// </summary>
    [Fact]
    public void Blends_toward_black_and_back_in_quick_succession_both_run()
    {
        var completed = new List<string>();

        Tweens.BlendColor(sprite, Color.Black, 0.5f).WhenCompleted(() => completed.Add("to black"));
        Frames(world, sprite, 1);
        Tweens.BlendColor(sprite, Color.Clear, 0.5f).WhenCompleted(() => completed.Add("to clear"));
        var seen = Frames(world, sprite, 2);

        Assert.Equal(["to black", "to clear"], completed);
        // The first adds alpha +1; the second, started at 0.75, adds -0.75.
        Assert.Equal(0.25f, seen[^1].A, 0.0001f);
    }

    [Fact]
    public void A_blend_whose_target_is_destroyed_ends_quietly()
    {
        var started = 0;
        // Start adds 1 and completion adds 10, so a final 1 shows that the start hook ran once and
        // the completion hook did not.
        var handle = Tweens.BlendColor(sprite, Color.White, 1f).WhenStarted(() => started++).WhenCompleted(() => started += 10);
        Frames(world, sprite, 1);

        world.DestroyNow(sprite);
        Frames(world, sprite, 4);

        Assert.Equal(1, started);
        Assert.False(handle.IsRunning);
        Assert.Equal(0, Tweens.Count);
    }

    /// A colour target that is not a sprite, as a UI image will be.
    private sealed class Swatch : IColorTarget
    {
        public Color Color { get; set; } = Color.White;
        public bool IsAlive => true;
    }

    [Fact]
    public void Any_colour_target_can_be_blended()
    {
        var swatch = new Swatch();

        Tweens.BlendColor(swatch, new Color(0, 0, 0, 1), 0.5f, Easing.Linear);
        world.Step(0.25f);

        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1), swatch.Color);
    }
}
