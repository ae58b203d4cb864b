/*
 * Drives move tweens through a real world and checks positions, hook order and the handles that
 * Move returns. Tests place entities with Add, start moves through the world's Tweens facility and
 * advance time with Frames, a quarter second a step unless told otherwise. A move only changes its
 * entity while the world is stepped, so expected values follow from the frame count, the duration
 * and the easing. Hooks write into local lists or counters, which are compared after the last
 * frame.
 */
using System.Numerics;
using Errata.Engine.Core;
using Errata.Engine.Diagnostics;
using Errata.Engine.Tweening;

namespace Errata.Engine.Tests.Tweening;

/// Move tweens: where the entity is at each frame, in which space, and which hooks run when.
public class MoveTweenTests
{
    private readonly World world = new();
    private readonly Scene scene;

    public MoveTweenTests()
    {
        world.Clock.MaxFrameTime = 1f;   // quarter-second frames keep the numbers round
        scene = world.CreateScene("main");
    }

    private Tweens Tweens => world.Facility<Tweens>();

    /// <summary>
    /// The position is set after the entity has joined the scene and its parent, and it is local:
    /// under a parent at (5, 0, 0), Vector3.Zero means the world point (5, 0, 0). Without a parent
    /// it is the world position.
    /// </summary>
    private Entity Add(string name, Vector3 position, Entity? parent = null)
    {
        var entity = scene.Add(new Entity(name), parent);
        entity.Transform.LocalPosition = position;
        return entity;
    }

    private void Frames(int count, float seconds = 0.25f)
    {
        for (var i = 0; i < count; i++) world.Step(seconds);
    }

    /// <summary>
    /// The expected values follow from the curves: out-quad at 0.25 is 1 - 0.75 * 0.75 = 0.4375,
    /// in-out-cubic at 0.25 is 4 * 0.25^3 = 0.0625, and in-out-sine there is (1 - cos 45°) / 2 =
    /// 0.1464466. The two further asserts pin both ends, so that a move starts where the entity is
    /// and arrives exactly.
    /// </summary>
    [Theory]
    [InlineData(Easing.Linear, 0.25f, 0.25f)]
    [InlineData(Easing.Linear, 0.5f, 0.5f)]
    [InlineData(Easing.InQuad, 0.5f, 0.25f)]
    [InlineData(Easing.OutQuad, 0.25f, 0.4375f)]
    [InlineData(Easing.OutQuad, 0.5f, 0.75f)]
    [InlineData(Easing.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Easing.InOutQuad, 0.75f, 0.875f)]
    [InlineData(Easing.InCubic, 0.5f, 0.125f)]
    [InlineData(Easing.OutCubic, 0.5f, 0.875f)]
    [InlineData(Easing.InOutCubic, 0.25f, 0.0625f)]
    [InlineData(Easing.InOutSine, 0.25f, 0.1464466f)]
    [InlineData(Easing.InOutSine, 0.5f, 0.5f)]
    public void Each_easing_maps_progress_its_own_way(Easing easing, float t, float eased)
    {
        Assert.Equal(eased, Easings.Apply(easing, t), 0.00001f);
        Assert.Equal(0f, Easings.Apply(easing, 0f), 0.00001f);
        Assert.Equal(1f, Easings.Apply(easing, 1f), 0.00001f);
    }

    /// <summary>
    /// The way is 8 long, so x is 2 + 8 * eased progress: out-quad after one frame gives 2 + 8 *
    /// 0.4375 = 5.5. The nine-frame case runs past the one-second duration and must still rest at
    /// 10.
    /// </summary>
    [Theory]
    // easing, frames of 0.25 s into a 1 s move from x = 2 to x = 10, x then
    [InlineData(Easing.Linear, 1, 4f)]
    [InlineData(Easing.Linear, 3, 8f)]
    [InlineData(Easing.OutQuad, 1, 5.5f)]
    [InlineData(Easing.OutQuad, 2, 8f)]
    [InlineData(Easing.InQuad, 2, 4f)]
    [InlineData(Easing.InOutCubic, 1, 2.5f)]
    [InlineData(Easing.OutCubic, 4, 10f)]
    [InlineData(Easing.InQuad, 9, 10f)]
    public void A_move_is_at_the_eased_point_of_its_way_each_frame(Easing easing, int frames, float x)
    {
        var mover = Add("Mover", new Vector3(2, 1, 0));

        Tweens.Move(mover, new Vector3(10, 1, 0), 1f, easing: easing);
        Frames(frames);

        Assert.Equal(new Vector3(x, 1, 0), mover.Transform.Position);
    }

    [Fact]
    public void The_default_easing_is_out_quad_in_scaled_game_time()
    {
        var mover = Add("Mover", Vector3.Zero);

        Tweens.Move(mover, new Vector3(8, 0, 0), 1f);
        Frames(1);
        // With the time scale at 0 the next three frames add no progress, so x keeps the value of
        // the first frame, 8 * 0.4375 = 3.5. A tween on unscaled time would have arrived at 8.
        world.Clock.TimeScale = 0;
        Frames(3);

        Assert.Equal(Easing.OutQuad, Tweens.DefaultEasing);
        Assert.Equal(8 * 0.4375f, mover.Transform.Position.X, 0.0001f);
    }

    /// <summary>
    /// The parent sits at x 5 with scale 2, so the two spaces give different results. World point
    /// (9, 4) is local ((9 - 5) / 2, 4 / 2) = (2, 2), while local point (1, 2) is world (5 + 1 * 2,
    /// 2 * 2) = (7, 4).
    /// </summary>
    [Fact]
    public void A_world_move_ends_at_the_world_point_and_a_local_one_at_the_point_in_the_parent()
    {
        var parent = Add("Parent", new Vector3(5, 0, 0));
        parent.Transform.LocalScale = new Vector3(2, 2, 1);
        var inWorld = Add("World", Vector3.Zero, parent);
        var inParent = Add("Local", Vector3.Zero, parent);

        Tweens.Move(inWorld, new Vector3(9, 4, 0), 1f, MoveSpace.World);
        Tweens.Move(inParent, new Vector3(1, 2, 0), 1f, MoveSpace.Local);
        Frames(2);
        // Two of four frames are eased to 0.75 by the default out-quad, and the move began at the
        // parent's origin, x 5: the point is (8, 3).
        Assert.Equal(new Vector3(5 + 4 * 0.75f, 4 * 0.75f, 0), inWorld.Transform.Position);
        Frames(2);

        Assert.Equal((new Vector3(9, 4, 0), new Vector3(2, 2, 0)), (inWorld.Transform.Position, inWorld.Transform.LocalPosition));
        Assert.Equal((new Vector3(7, 4, 0), new Vector3(1, 2, 0)), (inParent.Transform.Position, inParent.Transform.LocalPosition));
    }

    [Fact]
    public void Hooks_run_in_the_tween_pass_start_once_each_move_and_completion_once()
    {
        var mover = Add("Mover", Vector3.Zero);
        var heard = new List<string>();

        Tweens.Move(mover, new Vector3(4, 0, 0), 0.5f, easing: Easing.Linear)
            .WhenStarted(() => heard.Add($"start at {mover.Transform.Position.X}"))
            .WhenMoved(p => heard.Add($"moved {p.X}"))
            .WhenCompleted(() => heard.Add($"completed at {mover.Transform.Position.X}"));
        // Nothing is heard before the first step, because starting a move calls no hook by itself;
        // hooks can thus be chained after Move returns without missing the start.
        Assert.Empty(heard);
        // The move needs two frames. The two extra ones would expose a hook that runs again after
        // completion.
        Frames(4);

        Assert.Equal(["start at 0", "moved 2", "moved 4", "completed at 4"], heard);
        Assert.Equal(0, Tweens.Count);
    }

    /// <summary>
    /// A zero duration counts as fully progressed at the first advance, so the single move hook
    /// already gets the end point and completion follows in the same frame.
    /// </summary>
    [Fact]
    public void A_move_of_no_duration_arrives_at_its_first_advance()
    {
        var mover = Add("Mover", Vector3.Zero);
        var heard = new List<string>();

        Tweens.Move(mover, new Vector3(3, 0, 0), 0f).WhenMoved(p => heard.Add($"moved {p.X}")).WhenCompleted(() => heard.Add("completed"));
        Frames(1);

        Assert.Equal(["moved 3", "completed"], heard);
    }

    /// Starts a move in its every-frame hook on the frame it is told to.
    private sealed class Starter : Component
    {
        /// <summary>
        /// Counted from 1, because the counter is raised before it is compared; a value of 0 would
        /// never match.
        /// </summary>
        public int OnFrame;
        public Vector3 To;
        public float Seconds;
        /// <summary>
        /// Read when the move completes, not when it starts, so a test may set it after the
        /// component is built. Null means nothing is called.
        /// </summary>
        public Action? Completed;
        private int frames;

        protected override void EveryFrame()
        {
            if (++frames == OnFrame) World!.Facility<Tweens>().Move(Entity, To, Seconds).WhenCompleted(() => Completed?.Invoke());
        }
    }

    /// <summary>
    /// Frame 1 does nothing. In frame 2 the component starts a 0.02 s move before the tween pass,
    /// which finishes it in that frame's 0.02 s. Its completion hook starts the second move from
    /// inside the pass, so that one first advances in frame 3, even though its duration is 0.
    /// </summary>
    [Fact]
    public void A_move_started_before_the_pass_moves_that_frame_and_one_started_in_a_hook_waits_for_the_next()
    {
        var mover = new Entity("Mover");
        var starter = mover.Add<Starter>();
        (starter.OnFrame, starter.To, starter.Seconds) = (2, new Vector3(1, 0, 0), 0.02f);
        scene.Add(mover);
        starter.Completed = () => Tweens.Move(mover, new Vector3(1, 5, 0), 0f);

        Frames(1, 0.02f);
        Assert.Equal(Vector3.Zero, mover.Transform.Position);
        Frames(1, 0.02f);
        Assert.Equal(new Vector3(1, 0, 0), mover.Transform.Position);   // a one-step move is done in its own frame
        Frames(1, 0.02f);

        Assert.Equal(new Vector3(1, 5, 0), mover.Transform.Position);
    }

    /// <summary>
    /// The first move is at x 4 after two frames, and the second starts there: halfway to (4, 4) is
    /// (4, 2). If the first still ran, x would go on growing.
    /// </summary>
    [Fact]
    public void A_new_move_replaces_the_running_one_which_never_completes()
    {
        var mover = Add("Mover", Vector3.Zero);
        var completed = new List<string>();
        var first = Tweens.Move(mover, new Vector3(8, 0, 0), 1f, easing: Easing.Linear).WhenCompleted(() => completed.Add("first"));
        Frames(2);

        var second = Tweens.Move(mover, new Vector3(4, 4, 0), 0.5f, MoveSpace.Local, Easing.Linear).WhenCompleted(() => completed.Add("second"));
        Assert.False(first.IsRunning);
        Frames(1);
        Assert.Equal(new Vector3(4, 2, 0), mover.Transform.Position);     // halfway from where the first one left it
        // Long enough for the first move to have completed too, had it only been hidden rather
        // than replaced.
        Frames(5);

        Assert.Equal(["second"], completed);
        Assert.Equal(new Vector3(4, 4, 0), mover.Transform.Position);
        Assert.False(second.IsRunning);
    }

    /// <summary>
    /// A is stopped after a quarter of its way, at x 1, and stays there without completing, so the
    /// counter ends at 1 from B alone.
    /// </summary>
    [Fact]
    public void Moves_of_different_entities_run_side_by_side_and_a_stopped_one_stays_where_it_is()
    {
        var a = Add("A", Vector3.Zero);
        var b = Add("B", Vector3.Zero);
        var completed = 0;

        var stopped = Tweens.Move(a, new Vector3(4, 0, 0), 1f, easing: Easing.Linear).WhenCompleted(() => completed++);
        Tweens.Move(b, new Vector3(0, 4, 0), 1f, easing: Easing.Linear).WhenCompleted(() => completed++);
        Frames(1);
        stopped.Stop();
        Frames(4);

        Assert.Equal((new Vector3(1, 0, 0), new Vector3(0, 4, 0)), (a.Transform.Position, b.Transform.Position));
        Assert.Equal(1, completed);
    }

    /// <summary>
    /// One hook call is expected in total: the doomed entity's move hook in the first frame. Its
    /// completion is not called, and the move destroyed before any frame does not even start. The
    /// hidden entity goes on to its end while inactive, and the empty log shows that dropping a
    /// target is not reported as an error.
    /// </summary>
    [Fact]
    public void A_move_whose_entity_is_destroyed_ends_quietly_and_an_inactive_one_goes_on()
    {
        using var log = Log.Capture();
        var doomed = Add("Doomed", Vector3.Zero);
        var hidden = Add("Hidden", Vector3.Zero);
        var never = Add("Never", Vector3.Zero);
        var hooks = 0;
        var handle = Tweens.Move(doomed, new Vector3(4, 0, 0), 1f).WhenMoved(_ => hooks++).WhenCompleted(() => hooks++);
        Tweens.Move(never, new Vector3(4, 0, 0), 1f).WhenStarted(() => hooks++);
        Tweens.Move(hidden, new Vector3(4, 0, 0), 1f);
        world.DestroyNow(never);
        Frames(1);
        hidden.SetActive(false);

        world.DestroyNow(doomed);
        Frames(4);

        Assert.Equal(1, hooks);
        Assert.False(handle.IsRunning);
        Assert.Equal(new Vector3(4, 0, 0), hidden.Transform.Position);
        Assert.Equal(0, Tweens.Count);
        Assert.Empty(log.Entries);
    }

    /// <summary>
    /// The exception is caught around the hook, so the tween still advances and completes after its
    /// two frames. Only the first line of the message is compared, which leaves out any further
    /// lines of exception detail.
    /// </summary>
    [Fact]
    public void A_hook_that_throws_is_logged_and_the_move_goes_on()
    {
        using var log = Log.Capture();
        var mover = Add("Mover", Vector3.Zero);
        var completed = false;

        Tweens.Move(mover, new Vector3(4, 0, 0), 0.5f).WhenStarted(() => throw new InvalidOperationException("boom")).WhenCompleted(() => completed = true);
        Frames(2);

        var error = Assert.Single(log.Entries);
        Assert.Equal((LogLevel.Error, "tween start hook threw System.InvalidOperationException: boom"), (error.Level, error.Message.Split('\n')[0]));
        Assert.True(completed);
    }
}
