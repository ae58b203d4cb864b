/*
 * Tests how followers repeat a leader some steps late. A recorder beside the leader queues its
 * inputs (InputRecorder) or positions (PathRecorder) while it moves, and once 30 are queued hands
 * the oldest to its one FollowController in each step. Followers join and leave through event
 * channels that FollowRig shares among the recorders, and a follower with its own recorder leads
 * the next, which makes a chain. The rig fills in an entity's fields before adding it to the
 * scene. Tests then raise channels or set the leader's input and step the world, so the expected
 * values depend on the exact count of steps.
 */
using System.Numerics;
using Errata.Engine.Core;
using Errata.Engine.Diagnostics;
using Errata.Engine.Physics;

namespace Errata.Game.Tests.Player;

/// A leader whose input and moving flag the test sets before each step.
public sealed class TestLeader : Controller
{
    public Vector2 input;
    public bool moving;

    /// <summary>
    /// These overrides return the test's fields as they are, so the recorder sees exactly what was
    /// set before the step.
    /// </summary>
    public override Vector2 GetLastInput() => input;

    public override float GetInputX() => input.X;

    public override float GetInputY() => input.Y;

    public override bool GetIsMoving() => moving;
}

/// A world of one-step frames (0.02 s) with fresh follow, unfollow and teleport channels, a leader
/// on layer 1 and followers without gravity, built the way content builds them.
internal sealed class FollowRig
{
    /// <summary>
    /// The expected speeds build on this length: an acceleration of 10 changes the velocity by 10 *
    /// 0.02 = 0.2 in a step.
    /// </summary>
    public const float StepSeconds = 0.02f;
    public readonly World World = new();
    public readonly Scene Scene;
    /// <summary>
    /// Listeners are held in the channel's OnEventRaised, so channels made per rig keep one test's
    /// recorders from hearing another test's requests.
    /// </summary>
    public readonly FollowEvent_SO Follow = new();
    public readonly VoidEvent_SO UnFollow = new();
    public readonly Vector3Event_SO Teleport = new();
    /// <summary>
    /// The parent that input followers get when they join. It stays at the origin, so a follower's
    /// local and world positions agree.
    /// </summary>
    public readonly Entity Holder;

    public FollowRig()
    {
        Scene = World.CreateScene("Level");
        Holder = new Entity("Followers");
        Scene.Add(Holder);
    }

    public (TestLeader Leader, T Recorder) Leader<T>(Vector2 position) where T : FollowRecorder, new()
    {
        // Layer 1 differs from the followers' default 0, so a test can see that joining takes over
        // the leader's layer.
        var entity = new Entity("Leader") { Layer = 1 };
        entity.Transform.Position = new Vector3(position, 0);
        // No mainController is set by the rig: the recorder has to find this controller itself,
        // which is why both are on one entity.
        var leader = entity.Add<TestLeader>();
        var recorder = entity.Add<T>();
        Wire(recorder);
        Scene.Add(entity);
        return (leader, recorder);
    }

    /// A follower standing with a kinematic body; with a recorder of its own it can lead the next.
    public FollowController Follower(string name, Vector2 position, bool leads = false, float acceleration = 10, float deceleration = 5, float groundSpeed = 100)
    {
        var entity = new Entity(name);
        entity.Transform.Position = new Vector3(position, 0);
        // The body starts kinematic so that the change to dynamic on joining can be seen, and
        // without gravity so that only following changes its velocity.
        var body = entity.Add<PhysicsBody>();
        (body.Kind, body.GravityScale) = (BodyKind.Kinematic, 0);
        var follower = entity.Add<FollowController>();
        (follower.acceleration, follower.deceleration, follower.groundSpeed) = (acceleration, deceleration, groundSpeed);
        follower.followEvent_SO = Follow;
        if (leads)
        {
            var recorder = entity.Add<InputRecorder>();
            Wire(recorder);
            // A channel of its own keeps this recorder from hearing requests on the shared one,
            // where it would be offered its own entity as a follower. Unfollow and teleport stay
            // shared, so the whole chain hears them.
            recorder.followEvent = new FollowEvent_SO();
        }
        Scene.Add(entity);
        return follower;
    }

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++) World.Step(StepSeconds);
    }

    private void Wire(FollowRecorder recorder)
    {
        (recorder.followEvent, recorder.UnFollowEvent, recorder.TeleportEvent_SO) = (Follow, UnFollow, Teleport);
        // Only an InputRecorder is given the holder, so followers of a PathRecorder keep the
        // parent they had.
        if (recorder is InputRecorder input) input.followingTransform = Holder.Transform;
    }
}

/// <summary>
/// Classes in one xUnit collection do not run in parallel, which matters here because a test below
/// sets up the static GameManager.instance.
/// </summary>
[Collection(SharedHeroLibrary.Name)]
public sealed class FollowerTests : IDisposable
{
    private readonly FollowRig rig = new();

    public void Dispose() => rig.World.Dispose();

    /// <summary>
    /// Gives each step an input of its own, so a replayed input tells which step it came from: (1,
    /// 0.07) is step 7. X stays 1, so no input is zero.
    /// </summary>
    private static Vector2 InputOf(int step) => new(1, step * 0.01f);

    private static Vector2 Pos(Entity entity) => new(entity.Transform.Position.X, entity.Transform.Position.Y);

    /// <summary>
    /// A step adds input * 0.2, or without input brakes by 5 * 0.02 = 0.1, and then limits the
    /// length to 2. (3, 4) has length 5, brakes to 4.9 and is cut to 2, giving (1.2, 1.6). (0.05,
    /// 0.05) is shorter than 0.1 and stops at zero without turning round. (1.99, 0) becomes (2.19,
    /// 0.2), length 2.199, and is scaled back to (1.9917, 0.1819).
    /// </summary>
    public static TheoryData<float, float, float, float, float, float> DoFollowCases => new()
    {
        // velocity x, y, input x, y, expected velocity x, y (acceleration 10, deceleration 5, speed 2, dt 0.02)
        { 0, 0, 1, 0, 0.2f, 0 },
        { 1, -1, 0, 1, 1, -0.8f },
        { 3, 4, 0, 0, 1.2f, 1.6f },
        { 0.05f, 0.05f, 0, 0, 0, 0 },
        { 1.99f, 0, 1, 1, 1.9917f, 0.1819f },
    };

    [Theory]
    [MemberData(nameof(DoFollowCases))]
    public void Do_follow_accelerates_brakes_and_limits_the_speed_on_both_axes(float vx, float vy, float ix, float iy, float ex, float ey)
    {
        var follower = rig.Follower("A", Vector2.Zero, acceleration: 10, deceleration: 5, groundSpeed: 2);
        follower.SetBodyType(BodyKind.Dynamic);
        // The large scale must leave no trace: the expected y comes from input, braking and the
        // limit alone.
        follower.rb!.GravityScale = 10;
        follower.rb.Velocity = new Vector2(vx, vy);
        // Starts with a direction that no row has as its input, so a row without input can show
        // that the old direction is kept.
        follower.lastDirection = new Vector2(-1, 0);

        follower.DoFollow(new Vector2(ix, iy));

        Assert.Equal(ex, follower.rb.Velocity.X, 3);
        Assert.Equal(ey, follower.rb.Velocity.Y, 3);
        Assert.Equal(new Vector2(ix, iy), follower.GetLastInput());
        // Last input and direction part here: without input the first becomes zero, while the
        // second still holds the last way the follower went.
        var expectedDirection = ix == 0 && iy == 0 ? new Vector2(-1, 0) : new Vector2(ix, iy);
        Assert.Equal(expectedDirection, new Vector2(follower.GetInputX(), follower.GetInputY()));
        // Holds even for the fourth row, where both the input and the resulting velocity are zero.
        Assert.True(follower.GetIsMoving());
    }

    [Fact]
    public void Input_follower_is_placed_on_the_leader_in_step_two_and_replays_step_one_in_step_thirty_one()
    {
        var (leader, recorder) = rig.Leader<InputRecorder>(new Vector2(5, 1));
        var follower = rig.Follower("A", new Vector2(-3, 0));
        recorder.followController = follower;
        // The leader stands still in this step, so nothing is queued and the loop's step 1 is the
        // first recorded input.
        rig.Step();

        leader.moving = true;
        for (var step = 1; step <= 40; step++)
        {
            leader.input = InputOf(step);
            rig.Step();
            // The follower starts at (-3, 0) and is set on the leader once, one step after the
            // first input was queued. Replaying inputs could not close that gap by itself.
            if (step == 2) Assert.Equal(new Vector2(5, 1), Pos(follower.Entity));
            // Thirty inputs fill the queue before the first is taken out, so step 31 replays step
            // 1 and step 40 replays step 10.
            Assert.Equal(step <= 30 ? Vector2.Zero : InputOf(step - 30), follower.lastInput);
        }
        Assert.Equal(30, recorder.inputsQueue.Count);
    }

    [Fact]
    public void Input_follower_brakes_when_the_leader_stops_and_resumes_with_the_inputs_from_before_the_stop()
    {
        var (leader, recorder) = rig.Leader<InputRecorder>(Vector2.Zero);
        var follower = rig.Follower("A", Vector2.Zero);
        rig.Follow.RaiseEvent(follower);
        leader.moving = true;
        // After 35 steps the follower has had inputs 1 to 5, and the queue holds 6 to 35.
        for (var step = 1; step <= 35; step++)
        {
            leader.input = InputOf(step);
            rig.Step();
        }
        var before = follower.rb!.Velocity;

        leader.moving = false;
        // The full queue still gives out input 6 in this step, but the standing leader adds none,
        // which leaves 29. The follower then gets a zero input.
        rig.Step();
        Assert.Equal(Vector2.Zero, follower.lastInput);
        Assert.Equal(29, recorder.inputsQueue.Count);
        // Both happen in the one step: input 6 first adds (1, 0.06) * 0.2, then braking takes 0.1
        // off the length. The ground speed of 100 keeps the limit out of the sum.
        var afterStop = before + InputOf(6) * 10 * 0.02f;
        Assert.Equal((afterStop - Vector2.Normalize(afterStop) * 5 * 0.02f).X, follower.rb.Velocity.X, 4);
        rig.Step(3);
        // A queue of 29 is not full, so nothing is taken out while the leader stands, and inputs 7
        // to 35 wait.
        Assert.Equal(29, recorder.inputsQueue.Count);

        leader.moving = true;
        leader.input = InputOf(100);
        // This step only fills the queue up to 30 again; the next one takes out input 7, the
        // oldest from before the stop.
        rig.Step();
        Assert.Equal(Vector2.Zero, follower.lastInput);
        rig.Step();
        Assert.Equal(InputOf(7), follower.lastInput);
        Assert.Equal(new Vector2(1, 0), new Vector2(follower.GetInputX(), follower.GetInputY()) with { Y = 0 });
    }

    [Fact]
    public void Path_follower_walks_the_leaders_positions_thirty_steps_late()
    {
        var (leader, recorder) = rig.Leader<PathRecorder>(Vector2.Zero);
        var follower = rig.Follower("A", new Vector2(-2, 0));
        rig.Follow.RaiseEvent(follower);
        // The y swings while x grows evenly, so the direction changes from step to step and a
        // wrong delay shows on both axes.
        Vector2 PathAt(int step) => new(step * 0.1f, MathF.Sin(step * 0.3f));

        leader.moving = true;
        for (var step = 1; step <= 45; step++)
        {
            leader.Transform.Position = new Vector3(PathAt(step), 0);
            // Read before the step, because the expected direction is the way from here to the
            // recorded position.
            var from = Pos(follower.Entity);
            rig.Step();
            if (step <= 30)
            {
                // Unlike an input follower, this one is not set on the leader first: it waits
                // where it stood until step 31 takes it to the first recorded position.
                Assert.Equal(new Vector2(-2, 0), Pos(follower.Entity));
                Assert.Equal(Vector2.Zero, follower.lastDirection);
                Assert.False(follower.GetIsMoving());
                continue;
            }
            var target = PathAt(step - 30);
            Assert.Equal(target.X, Pos(follower.Entity).X, 4);
            Assert.Equal(target.Y, Pos(follower.Entity).Y, 4);
            Assert.Equal(Vector2.Normalize(target - from), follower.lastInput);
            Assert.Equal(follower.lastInput, follower.lastDirection);
        }

        leader.moving = false;
        rig.Step(2);
        Assert.Equal(Vector2.Zero, follower.lastDirection);
        // The first of the two steps takes one position out of the full 30 and the second takes
        // none, as the standing leader records nothing.
        Assert.Equal(29, recorder.positionsQueue.Count);
    }

    [Fact]
    public void Input_follower_repeats_the_walking_heros_keyboard_input_thirty_steps_late()
    {
        using var hero = new HeroRig();
        var recorderEntity = new Entity("HeroRecorder");
        // This recorder is not on the hero's entity, so it is told whom to record.
        var recorder = recorderEntity.Add<InputRecorder>();
        (recorder.mainController, recorder.inputCount) = (hero.Hero, 30);
        (recorder.followEvent, recorder.UnFollowEvent, recorder.TeleportEvent_SO) = (rig.Follow, rig.UnFollow, hero.Teleport);
        hero.Scene.Add(recorderEntity);
        var follower = new Entity("A");
        follower.Add<PhysicsBody>().GravityScale = 0;
        var controller = follower.Add<FollowController>();
        (controller.acceleration, controller.deceleration, controller.groundSpeed) = (80, 100, 7);
        hero.Scene.Add(follower);
        rig.Follow.RaiseEvent(controller);

        var heard = new List<Vector2>();
        // Keys by step, "=1" pressing and "=0" releasing. A goes down in the very step in which D
        // comes up, so the hero never stops, the queue gains one input a step and the delay stays
        // at exactly 30.
        var keys = new Dictionary<int, string[]> { [0] = ["d=1"], [10] = ["w=1"], [20] = ["w=0"], [30] = ["d=0", "a=1"], [45] = ["s=1"], [50] = ["s=0"] };
        for (var step = 0; step < 80; step++)
        {
            if (keys.TryGetValue(step, out var changes)) hero.Keys(changes);
            hero.Step();
            Assert.True(hero.Hero.GetIsMoving());
            heard.Add(hero.Hero.GetLastInput());
            Assert.Equal(step < 30 ? Vector2.Zero : heard[step - 30], controller.lastInput);
        }
        // The last input replayed is that of step 49. A has been held since step 30, so the
        // follower has had time to turn from right to left.
        Assert.True(controller.rb!.Velocity.X < 0);
    }

    [Fact]
    public void Chain_of_two_input_followers_repeats_the_leader_thirty_and_sixty_steps_late()
    {
        var (leader, recorder) = rig.Leader<InputRecorder>(new Vector2(4, 2));
        var a = rig.Follower("A", new Vector2(-2, 0), leads: true);
        var b = rig.Follower("B", new Vector2(-4, 0));
        using (var log = Log.Capture())
        {
            // A must join first: the leader's recorder has room for one, so B's request goes on to
            // the recorder A carries.
            a.OnInvokeFollow();
            b.OnInvokeFollow();
            Assert.Equal(["[Info] FollowController on 'A'", "[Info] FollowController on 'B'"], log.Lines);
        }
        Assert.Same(a, recorder.followController);
        Assert.Same(b, a.Entity.Get<InputRecorder>()!.followController);
        rig.Step();

        leader.moving = true;
        for (var step = 1; step <= 70; step++)
        {
            leader.input = InputOf(step);
            rig.Step();
            Assert.Equal(step <= 30 ? Vector2.Zero : InputOf(step - 30), a.lastInput);
            // The delays add up: A gets input 1 in step 31, its own recorder queues it there, and
            // B gets it 30 steps later, in step 61.
            Assert.Equal(step <= 60 ? Vector2.Zero : InputOf(step - 60), b.lastInput);
        }
    }

    [Fact]
    public void Joining_takes_the_leaders_layer_the_holder_and_a_dynamic_body_and_a_full_recorder_refuses_the_next()
    {
        var (_, recorder) = rig.Leader<InputRecorder>(Vector2.Zero);
        var (_, path) = rig.Leader<PathRecorder>(Vector2.Zero);
        // Both recorders listen to the shared channel; this one is taken off so that the raises
        // below reach the input recorder only.
        rig.Follow.OnEventRaised -= path.AddFollow;
        var a = rig.Follower("A", new Vector2(1, 0));
        var b = rig.Follower("B", new Vector2(2, 0));
        var c = rig.Follower("C", new Vector2(3, 0));
        using var log = Log.Capture();

        rig.Follow.RaiseEvent(a);
        rig.Follow.RaiseEvent(b);
        path.AddFollow(c);
        // The path recorder already has C, so B is refused again. A refusal logs a line, while
        // taking C directly logs nothing.
        path.AddFollow(b);

        Assert.Equal(["[Info] FollowController on 'A'", "[Info] FollowController on 'B'", "[Info] AddFollow失败", "[Info] AddFollow失败"], log.Lines);
        Assert.Same(a, recorder.followController);
        (int, Entity?, BodyKind) State(FollowController f) => (f.Entity.Layer, f.Entity.Parent, f.rb!.Kind);
        Assert.Equal((1, rig.Holder, BodyKind.Dynamic), State(a));
        // A refused follower keeps its layer, parent and kinematic body, as if it had never asked.
        Assert.Equal((0, (Entity?)null, BodyKind.Kinematic), State(b));
        Assert.Same(c, path.followController);
        Assert.Equal((1, (Entity?)null, BodyKind.Dynamic), State(c));
        // Moving A under the holder must not shift it in the world.
        Assert.Equal(new Vector3(1, 0, 0), a.Transform.Position);
    }

    [Fact]
    public void Unfollow_releases_the_last_follower_of_the_chain_first()
    {
        var (_, recorder) = rig.Leader<InputRecorder>(Vector2.Zero);
        var a = rig.Follower("A", Vector2.Zero, leads: true);
        var b = rig.Follower("B", Vector2.Zero);
        rig.Follow.RaiseEvent(a);
        rig.Follow.RaiseEvent(b);
        var chained = a.Entity.Get<InputRecorder>()!;

        // Both recorders hear this raise, yet only the end of the chain may let go: the leader's
        // recorder keeps A while B is freed.
        rig.UnFollow.RaiseEvent();
        Assert.Same(a, recorder.followController);
        Assert.Null(chained.followController);
        Assert.Equal((0, (Entity?)null, BodyKind.Kinematic), (b.Entity.Layer, b.Entity.Parent, b.rb!.Kind));
        Assert.Equal(rig.Holder, a.Entity.Parent);

        rig.UnFollow.RaiseEvent();
        Assert.Null(recorder.followController);
        Assert.Equal((0, (Entity?)null, BodyKind.Kinematic), (a.Entity.Layer, a.Entity.Parent, a.rb!.Kind));

        // With nobody left to release, a further raise and the steps after it must pass without an
        // exception.
        rig.UnFollow.RaiseEvent();
        rig.Step(3);
        Assert.Equal(Vector2.Zero, a.lastInput);
    }

    [Fact]
    public void Teleport_carries_the_chain_along_and_the_follower_is_placed_on_the_leader_again_after_the_first_input()
    {
        var (leader, recorder) = rig.Leader<InputRecorder>(Vector2.Zero);
        var a = rig.Follower("A", Vector2.Zero, leads: true);
        var b = rig.Follower("B", Vector2.Zero);
        rig.Follow.RaiseEvent(a);
        rig.Follow.RaiseEvent(b);
        leader.moving = true;
        leader.input = new Vector2(1, 0);
        rig.Step(40);

        rig.Teleport.RaiseEvent(new Vector3(20, 5, 0));
        // The queues are emptied so that inputs made at the old place are not replayed at the new
        // one.
        Assert.Empty(recorder.inputsQueue);
        Assert.Empty(a.Entity.Get<InputRecorder>()!.inputsQueue);
        Assert.Equal(new Vector3(20, 5, 0), a.Transform.Position);
        Assert.Equal(new Vector3(20, 5, 0), b.Transform.Position);

        leader.Transform.Position = new Vector3(21, 5, 0);
        rig.Step(2);
        // As after joining, the first step queues an input and the second sets A on the leader at
        // 21. The body then still moves by its velocity in that same step, hence the added v *
        // 0.02.
        Assert.Equal(21 + a.rb!.Velocity.X * FollowRig.StepSeconds, a.Transform.Position.X, 4);
        Assert.Equal(5, a.Transform.Position.Y, 4);
    }

    /// <summary>
    /// The place is the arrival minus the last direction: (10, 3) - (0.6, -0.8) = (9.4, 3.8).
    /// Without a direction the follower lands on the arrival itself.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 9f, 3f)]
    [InlineData(0f, 0f, 10f, 3f)]
    [InlineData(0.6f, -0.8f, 9.4f, 3.8f)]
    public void Path_follower_lands_one_unit_behind_the_arrival_along_its_last_direction(float dx, float dy, float x, float y)
    {
        var (leader, recorder) = rig.Leader<PathRecorder>(Vector2.Zero);
        var follower = rig.Follower("A", Vector2.Zero);
        rig.Follow.RaiseEvent(follower);
        leader.moving = true;
        rig.Step(31);
        // Replaces the direction the steps left behind, so that the landing place depends on the
        // row alone.
        follower.lastDirection = new Vector2(dx, dy);

        rig.Teleport.RaiseEvent(new Vector3(10, 3, 2));

        Assert.Empty(recorder.positionsQueue);
        Assert.Equal(x, follower.Transform.Position.X, 5);
        Assert.Equal(y, follower.Transform.Position.Y, 5);
        Assert.Equal(2, follower.Transform.Position.Z);
        // A further step must leave the follower there, since the emptied queue has no old
        // position to pull it back to.
        rig.Step();
        Assert.Equal(x, follower.Transform.Position.X, 5);
    }

    [Theory]
    [InlineData(Storyline.Story1, Storyline.Story1, true)]
    [InlineData(Storyline.Story2, Storyline.Story2, true)]
    [InlineData(Storyline.Story1, Storyline.Story2, false)]
    public void Make_hero_follow_joins_on_its_first_frame_only_in_its_storyline(Storyline current, Storyline own, bool joins)
    {
        var (_, recorder) = rig.Leader<InputRecorder>(Vector2.Zero);
        var managerEntity = new Entity("Managers");
        var manager = managerEntity.Add<GameManager>();
        manager.TurnLeverEvent_SO = new BoolEvent_SO();
        manager.storyline = current;
        // The manager enters the scene before the companion, whose MakeHeroFollow reads
        // GameManager.instance to compare the storylines.
        rig.Scene.Add(managerEntity);
        var entity = new Entity("Companion");
        entity.Add<PhysicsBody>().Kind = BodyKind.Kinematic;
        entity.Add<FollowController>();
        var make = entity.Add<MakeHeroFollow>();
        (make.storyline, make.followEvent_SO) = (own, rig.Follow);
        using var log = Log.Capture();

        rig.Scene.Add(entity);
        // Adding the companion must not raise the request yet; that happens in the steps that
        // follow.
        Assert.Null(recorder.followController);
        rig.Step(2);

        // Comparing the whole log also fails on a stray warning, or on a second request in the
        // second step.
        Assert.Equal(joins ? ["[Info] FollowController on 'Companion'"] : [], log.Lines);
        Assert.Equal(joins ? entity.Get<FollowController>() : null, recorder.followController);
    }

    [Fact]
    public void Missing_references_log_one_warning_each_and_leave_the_component_idle()
    {
        using var log = Log.Capture();
        var lone = new Entity("Lone");
        var recorder = lone.Add<PathRecorder>();
        var make = lone.Add<MakeHeroFollow>();
        rig.Scene.Add(lone);
        var follower = rig.Follower("A", Vector2.Zero);
        // Removed after the entity was built; the lack is reported when the follower asks to
        // follow.
        follower.followEvent_SO = null;
        recorder.followController = follower;
        // Three steps, so that a warning repeated in each step would show up as extra lines.
        rig.Step(3);
        follower.OnInvokeFollow();
        recorder.AddFollow(null!);

        Assert.Equal(
        [
            "[Warning] PathRecorder on 'Lone': TeleportEvent_SO has no channel; it does not carry its follower along on a teleport",
            "[Warning] PathRecorder on 'Lone': followEvent has no channel; it hears no follow requests",
            "[Warning] PathRecorder on 'Lone': UnFollowEvent has no channel; it hears no unfollow requests",
            "[Warning] PathRecorder on 'Lone': mainController has no Controller; it stands idle",
            "[Warning] MakeHeroFollow on 'Lone': GameManager.instance has no GameManager; it raises nothing",
            "[Warning] FollowController on 'A': followEvent_SO has no channel; it cannot ask to follow",
            "[Warning] PathRecorder on 'Lone': a follow request came without a FollowController; nothing changes",
        ], log.Lines);
        // The idle recorder had this follower assigned from the start, yet must not have moved it.
        Assert.Equal(Vector3.Zero, follower.Transform.Position);
    }

    [Fact]
    public void Follower_without_a_body_warns_once_and_still_takes_its_inputs()
    {
        var (leader, recorder) = rig.Leader<InputRecorder>(new Vector2(2, 0));
        var entity = new Entity("Ghost");
        var follower = entity.Add<FollowController>();
        using var log = Log.Capture();
        rig.Scene.Add(entity);
        rig.Follow.OnEventRaised -= recorder.AddFollow;
        // Called directly, because a raise on the channel would log an Info line and upset the
        // exact comparison below.
        recorder.AddFollow(follower);
        leader.moving = true;
        leader.input = new Vector2(0, 1);

        rig.Step(31);
        rig.UnFollow.RaiseEvent();

        Assert.Equal(["[Warning] FollowController on 'Ghost': rb has no PhysicsBody on the entity; it stands idle"], log.Lines);
        Assert.Equal(new Vector2(0, 1), follower.lastInput);
        // Placing on the leader works through the transform and needs no body. Without a velocity
        // to carry it, the entity then stays at (2, 0).
        Assert.Equal(new Vector3(2, 0, 0), entity.Transform.Position);
        Assert.Null(recorder.followController);
    }

    [Fact]
    public void Follow_channel_logs_the_follower_or_none_on_every_raise_even_with_no_listeners()
    {
        var channel = new FollowEvent_SO();
        var follower = rig.Follower("Companion", Vector2.Zero);
        using var log = Log.Capture();

        channel.RaiseEvent(follower);
        // A raise without a follower is logged as well, as "(none)".
        channel.RaiseEvent(null!);

        Assert.Equal(["[Info] FollowController on 'Companion'", "[Info] (none)"], log.Lines);
    }

    [Fact]
    public void Destroyed_recorder_leaves_its_channels_and_forgets_its_queue()
    {
        var (leader, recorder) = rig.Leader<InputRecorder>(Vector2.Zero);
        var follower = rig.Follower("A", Vector2.Zero);
        rig.Follow.RaiseEvent(follower);
        leader.moving = true;
        // Leaves inputs in the queue, so that finding it empty after the destruction means
        // something.
        rig.Step(5);

        rig.World.DestroyNow(leader.Entity);

        Assert.Empty(recorder.inputsQueue);
        // A C# delegate becomes null when its last handler is removed, so null shows that the
        // recorder has unsubscribed.
        Assert.Null(rig.Follow.OnEventRaised);
        Assert.Null(rig.UnFollow.OnEventRaised);
        Assert.Null(rig.Teleport.OnEventRaised);
    }
}
