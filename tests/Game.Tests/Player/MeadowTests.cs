using System.Numerics;
using Errata.Engine.Audio;
using Errata.Engine.Diagnostics;
using Errata.Engine.Physics;
using Errata.Engine.Storage;
using Errata.Engine.Story;

namespace Errata.Game.Tests.Player;

/// The draft meadow level as shipped, loaded by the scene loader beside the persistent scene as at
/// start: the hero lands on grass, walks onto stone with the stone footsteps with the companion walking its
/// path 30 steps behind, and talks to the villager with the interact key.
public sealed class MeadowTests
{
    [Fact]
    public void The_hero_walks_from_grass_to_stone_and_starts_talking_to_the_villager()
    {
        using var log = Log.Capture();
        // The intro has been seen, so its trigger on the path stays out of the walk.
        using var game = new ShippedGame().Start(world => world.Facility<Storage>().Settings.SetInt("Meadow.Intro", 1));
        var world = game.World;
        // From here frames last one physics step, so the hero's path recorder reads it once a frame.
        void Step(int frames)
        {
            for (var i = 0; i < frames; i++) world.Step(HeroRig.StepSeconds);
        }

        var hero = world.FindEntity("MainPlayer")!.Get<PlayerController>()!;
        var footsteps = hero.Entity.FindChild("Footsteps")!.Get<PlayWalkingSFX>()!;
        Assert.True(hero.feetTouchingSouth);
        Assert.Same(game.Library.LoadSound("footstep_grass"), footsteps.audioSource!.Clip);
        Assert.Equal(-5f, hero.Transform.Position.X, 2);

        var companion = world.FindEntity("Companion")!;
        Assert.Same(companion.Get<FollowController>(), hero.Entity.Get<PathRecorder>()!.followController);
        Assert.Equal(BodyKind.Dynamic, companion.Get<PhysicsBody>()!.Kind);

        game.Hold("d", true);
        var heroAt = new List<Vector3>();
        for (var frame = 0; frame < 100; frame++)
        {
            heroAt.Add(hero.Transform.Position); // where the recorder reads it in this frame's step
            Step(1);
        }
        var trail = heroAt[^31];
        Assert.True(hero.Transform.Position.X - companion.Transform.Position.X > 2, $"the companion is at {companion.Transform.Position}");
        Assert.Equal(trail.X, companion.Transform.Position.X, 3);
        Assert.Equal(trail.Y, companion.Transform.Position.Y, 3);
        Assert.True(companion.Get<FollowController>()!.GetIsMoving());
        Assert.Same(game.Library.LoadSound("footstep_stone"), footsteps.audioSource.Clip);
        Assert.True(footsteps.audioSource.IsPlaying);
        game.Hold("d", false);

        hero.rb!.Teleport(new Vector2(3, -2));
        Step(3);
        game.Hold("e", true);
        Step(2);

        var saves = Path.Combine(game.DataFolder, "SaveData");
        Assert.Equal(
            [
                // At start: the restart button, the skill manager with no skills yet and every
                // wheel slot hidden, from the wheel's left (Slot1 is at its right); then the title's
                // continue: the scene loader's load request (no save yet); then the Meadow loaded:
                // the load request, the hero placed at the start, the save.
                "[Info] 重启按钮事件已绑定",
                "[Info] 已收集到 0 个技能", "[Info] 按钮事件绑定完成",
                .. new[] { 4, 3, 5, 2, 6, 1 }.Select(slot => $"[Info] 按钮 Slot{slot} 已隐藏，无技能分配"),
                $"[Info] Load from {saves}",
                $"[Info] Load from {saves}", "[Info] (-5, -2, 0)", $"[Info] Saved to {saves}",
                "[Info] FollowController on 'Companion'",
            ],
            log.Lines);
        Assert.True(world.FindEntity("Flowchart")!.Get<Flowchart>()!.FindBlock("Villager")!.IsExecuting);
    }
}
