/*
 * Measures what the tween system allocates while the world is stepped, first with many long tweens
 * running and then with short moves that start and end continually. Both tests run ten steps
 * before measuring, so that first-time costs such as growing lists and creating tween objects fall
 * outside the measured part.
 */
using System.Numerics;
using Errata.Engine.Core;
using Errata.Engine.Rendering;
using Errata.Engine.Tweening;

namespace Errata.Engine.Tests.Tweening;

/// Running tweens cost no garbage per frame; tweens that end are reused by later ones.
public class TweenAllocationTests
{
    [Fact]
    public void Running_moves_and_blends_allocate_nothing_per_frame()
    {
        var world = new World();
        var scene = world.CreateScene("main");
        var tweens = world.Facility<Tweens>();
        var moved = 0;
        for (var i = 0; i < 100; i++)
        {
            var entity = new Entity($"Mover {i}");
            var sprite = entity.Add<SpriteRenderer>();
            scene.Add(entity);
            // A duration of 1000 s keeps the tweens alive through the 110 frames, under two
            // seconds of game time. The hook is created here, before measuring starts.
            tweens.Move(entity, new Vector3(i, 10, 0), 1000f, i % 2 == 0 ? MoveSpace.World : MoveSpace.Local).WhenMoved(_ => moved++);
            tweens.BlendColor(sprite, Color.Black, 1000f);
        }
        for (var i = 0; i < 10; i++) world.Step(1f / 60);

        var allocated = ThreadAllocations.During(() =>
        {
            for (var i = 0; i < 100; i++) world.Step(1f / 60);
        });

        Assert.Equal(0, allocated);
        Assert.Equal(200, tweens.Count);
        // The 10 warm-up frames count as well as the 100 measured ones, for 100 movers each.
        Assert.Equal(110 * 100, moved);
    }

    [Fact]
    public void A_move_started_every_physics_step_reuses_the_ones_that_ended()
    {
        var world = new World();
        var mover = world.CreateScene("main").Add(new Entity("Follower"));
        var tweens = world.Facility<Tweens>();
        for (var i = 0; i < 10; i++)
        {
            // The duration equals the step, so the move ends within the step that follows and its
            // tween is free for the next round.
            tweens.Move(mover, new Vector3(i, 0, 0), 0.02f);
            world.Step(0.02f);
        }

        var allocated = ThreadAllocations.During(() =>
        {
            for (var i = 0; i < 100; i++)
            {
                tweens.Move(mover, new Vector3(i, 0, 0), 0.02f);
                world.Step(0.02f);
            }
        });

        Assert.Equal(0, allocated);
        Assert.Equal(new Vector3(99, 0, 0), mover.Transform.Position);
    }
}
