/*
 * Raises the shipped game's duplication channel and checks what follows: where copies stand, what
 * the camera's target group holds, which story blocks start and when control returns. Each test
 * runs on a fresh game, because the test framework builds a new instance per test. The constructor
 * strips the target group down to the hero and starts recording story blocks, so expected counts
 * begin from that state. A test then raises a request, steps enough frames for the slide, and
 * reads the world again through the helper properties.
 */
using System.Numerics;
using Errata.Engine.Camera;
using Errata.Engine.Core;
using Errata.Engine.Diagnostics;
using Errata.Engine.Physics;
using Errata.Engine.Story;

namespace Errata.Game.Tests.Skill;

/// Copies of the hero in the shipped game over the Meadow: the duplication channel raised as the
/// skill raises it, a second (60 frames) and a little for each slide.
public sealed class DuplicationTests : IDisposable
{
    /// <summary>
    /// Sixty frames of slide plus five spare, so assertions after it see a copy that has arrived.
    /// </summary>
    private const int SlideFrames = 65;

    /// <summary>
    /// The initializer runs before the constructor body, so the title is passed and the level has
    /// run 60 frames before anything below attaches.
    /// </summary>
    private readonly ShippedGame game = new ShippedGame().Start();
    /// Blocks started on the persistent flowchart.
    private readonly List<string> startedBlocks = [];

    /// <summary>
    /// Subscribing after the start keeps blocks that the opening of the game starts out of the
    /// list.
    /// </summary>
    public DuplicationTests()
    {
        game.World.Facility<StorySignals>().BlockStarted += block =>
        {
            if (block.Flowchart == PersistentFlowchart.Flowchart) startedBlocks.Add(block.Name);
        };
        // The limit on copies depends on how full this group is, so it must hold the hero alone
        // before the first request.
        Group.Targets.Clear();
        Group.Add(game.Hero.Transform, 1, 1);
    }

    public void Dispose()
    {
        game.Dispose();
    }

    /// <summary>
    /// Looked up on each use, so it still finds the current camera after a scene change.
    /// </summary>
    private TargetGroup Group => game.World.FindEntity("Main Camera")!.Get<TargetGroup>()!;

    private VoidEvent_SO Channel(string name) => game.Library.LoadAsset<VoidEvent_SO>("channels/" + name)!;

    /// <summary>
    /// The hero carries a DuplicatePlayer too, so it is filtered out by name.
    /// </summary>
    private List<Entity> Copies() => game.World.FindAll<DuplicatePlayer>()
        .Select(d => d.Entity).Where(e => e.Name != "MainPlayer").ToList();

    private float HeroX => game.Hero.Transform.Position.X;

    private void Request() => Channel("DuplicatePlayer").RaiseEvent();

    [Fact]
    public void Copies_form_a_row_until_the_group_overflows_then_vanish_together_and_the_story_hears_it_once()
    {
        using var log = Log.Capture();
        for (var made = 1; made <= 3; made++)
        {
            Request();
            game.Step(SlideFrames);
            var copies = Copies();
            Assert.Equal(made, copies.Count);
            Assert.All(copies, copy => Assert.Equal("Characters", copy.Parent!.Name));
            // With two copies made, the expected places are one and two units right of the hero.
            // The actual ones are sorted because the search promises no order by position.
            Assert.Equal(
                Enumerable.Range(1, made).Select(k => HeroX + k),
                copies.Select(copy => copy.Transform.Position.X).Order(),
                new FloatComparer());
            Assert.Equal([game.Hero.Transform, .. copies.Select(c => c.Transform)], Group.Targets.Select(t => t.Transform!).ToHashSet());
            // Skipping one relies on the hero being the first target, as the constructor added it,
            // with radius 1 instead of 5.
            Assert.All(Group.Targets.Skip(1), target => Assert.Equal((1f, 5f), (target.Weight, target.Radius)));
        }
        Assert.Empty(startedBlocks);

        // The group now holds four targets, the hero and three copies. This fourth request leaves
        // only the hero and starts the message block.
        Request();
        game.Step(SlideFrames);
        Assert.Empty(Copies());
        Assert.Equal([game.Hero.Transform], Group.Targets.Select(t => t.Transform));
        Assert.Equal(["TooManyPlayers"], startedBlocks);

        // The removal re-armed the hero: the next request copies it again, beside it.
        Request();
        game.Step(SlideFrames);
        var again = Assert.Single(Copies());
        Assert.Equal(HeroX + 1, again.Transform.Position.X, 3);
        Assert.Equal(["TooManyPlayers"], startedBlocks);
        Assert.DoesNotContain(log.Entries, entry => entry.Level != LogLevel.Info);
    }

    /// <summary>
    /// Four requests still clear the copies as in the overflow above, but the message block does
    /// not start while another block of that flowchart is executing.
    /// </summary>
    [Fact]
    public void No_message_while_the_persistent_flowchart_runs_a_block()
    {
        var flowchart = PersistentFlowchart.Flowchart!;
        var waiting = new Block { Name = "Waiting", Commands = [new WaitForever()] };
        flowchart.Blocks.Add(waiting);
        Assert.True(flowchart.ExecuteBlock(waiting));
        // Drops the waiting block's own start, so an empty list at the end means no message.
        startedBlocks.Clear();

        for (var i = 0; i < 4; i++)
        {
            Request();
            game.Step(SlideFrames);
        }

        Assert.Empty(Copies());
        Assert.Single(Group.Targets);
        Assert.Empty(startedBlocks);
    }

    [Fact]
    public void Control_is_taken_for_each_slide_and_given_back_on_arrival()
    {
        var manager = SkillActionManager.Instance!;
        Request();
        game.Step(2);
        Assert.False(manager.canUseSkill);
        game.Step(50);
        Assert.False(manager.canUseSkill);
        // Completes 65 frames in all: 2 + 50 + 13.
        game.Step(SlideFrames - 52);
        Assert.True(manager.canUseSkill);
    }

    /// <summary>
    /// One frame is enough for the copy to exist, and the zero case shows that a weightless hero
    /// yields a weightless copy.
    /// </summary>
    [Theory]
    [InlineData(10f)]
    [InlineData(0f)]
    public void A_copy_takes_the_gravity_scale_of_the_one_that_made_it(float gravityScale)
    {
        game.Hero.Get<PhysicsBody>()!.GravityScale = gravityScale;
        Request();
        game.Step(1);
        Assert.Equal(gravityScale, Assert.Single(Copies()).Get<PhysicsBody>()!.GravityScale);
    }

    [Fact]
    public void A_request_during_a_slide_copies_the_sliding_copy_where_it_is_now()
    {
        game.Hero.Get<PhysicsBody>()!.GravityScale = 0;
        Request();
        game.Step(30);
        var first = Assert.Single(Copies());
        var midway = first.Transform.Position;
        // A wide range, since only being partway matters here and not the exact easing of the
        // slide.
        Assert.InRange(midway.X, HeroX + 0.1f, HeroX + 0.99f);

        Request();
        game.Step(1);
        var second = Assert.Single(Copies(), copy => copy != first);
        Assert.Same(Group, second.Get<DuplicatePlayer>()!.targetGroup);

        game.Step(SlideFrames);
        // The second copy lands one unit from where the first was when asked: from 0.5 to 1.5, for
        // example, not from the first copy's destination.
        Assert.Equal(midway.X + 1, second.Transform.Position.X, 2);
        Assert.Equal(3, Group.Count);
    }

    /// <summary>
    /// A hero that has made a copy stays done even when that copy is destroyed directly; the
    /// removal channel is what clears the flag.
    /// </summary>
    [Fact]
    public void A_removal_request_without_copies_only_re_arms_the_hero()
    {
        var hero = game.Hero.Get<DuplicatePlayer>()!;
        Request();
        game.Step(SlideFrames);
        Assert.True(hero.isDone);
        var copy = Assert.Single(Copies());
        game.World.DestroyNow(copy);
        Assert.Single(Group.Targets);

        Channel("DestroyTemp").RaiseEvent();
        game.Step(1);
        Assert.False(hero.isDone);
        Assert.True(game.Hero.IsAlive());
        Assert.Single(Group.Targets);
    }

    [Fact]
    public void A_scene_change_during_a_slide_destroys_the_copies_and_re_arms_every_one_left()
    {
        Request();
        game.Step(SlideFrames);
        Request();
        game.Step(20);
        Assert.Equal(2, Copies().Count);

        var loads = game.Library.LoadAsset<SceneLoadEvent_SO>("channels/SceneLoad")!;
        // Into the Workshop by its bug spot, clear of its live wire and story triggers.
        loads.RaiseLoadRequestEvent(game.Library.LoadAsset<GameScene_SO>("scenes/Workshop")!, new Vector3(3.5f, -2, 0), false);
        // Checked before another frame runs, so the re-arming has to happen while the load request
        // is being raised.
        Assert.All(game.World.FindAll<DuplicatePlayer>(), duplicator => Assert.False(duplicator.isDone));
        // The frame limit lets a load that never ends fail the assertions below instead of hanging
        // the run.
        for (var i = 0; i < 300 && SceneLoader.instance!.IsLoading; i++) game.Step();
        game.Step(10);

        Assert.Empty(Copies());
        Assert.Equal([game.Hero.Transform], Group.Targets.Select(t => t.Transform));
        // The slide was cut off after 20 frames, so control has to come back without an arrival.
        Assert.True(SkillActionManager.Instance!.canUseSkill);

        Request();
        game.Step(SlideFrames);
        var copy = Assert.Single(Copies());
        Assert.Equal("Workshop", copy.Scene!.Name);
        Assert.Equal(2, Group.Count);
    }

    private sealed class WaitForever : Command
    {
        /// <summary>
        /// Does nothing to move on to a next command, which keeps the block executing.
        /// </summary>
        protected override void OnEnter()
        {
        }
    }

    private sealed class FloatComparer : IEqualityComparer<float>
    {
        public bool Equals(float a, float b) => MathF.Abs(a - b) < 1e-3f;

        /// <summary>
        /// Floats equal within the tolerance, such as 1 and 1.0004, must share a hash code, so all
        /// of them get the same one.
        /// </summary>
        public int GetHashCode(float value) => 0;
    }
}
