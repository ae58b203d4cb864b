/*
 * Pins down when a component's OnFirstFrame runs relative to the physics and frame hooks, and when
 * World.AwaitsFirstFrames reports one still due. LoopRecorder writes each hook to a Journal, and
 * the tests compare that journal with the expected order after stepping the world. For components
 * added in mid-frame, an Adder attaches a new recorder at a chosen moment, and the new recorder's
 * journal is read frame by frame.
 */
using Errata.Engine.Core;
using Errata.Engine.Tests.Core.Fixtures;

namespace Errata.Engine.Tests.Core;

/// OnFirstFrame: once, before a component's first physics-step or frame hook, flushed at the start
/// of each frame and again before the frame hooks.
public class FirstFrameTests
{
    /// <summary>
    /// Each 0.02 s step runs exactly one physics step, so the second frame repeats the loop hooks
    /// with no further OnFirstFrame.
    /// </summary>
    [Fact]
    public void Runs_once_before_the_first_physics_step_and_frame_hooks()
    {
        var journal = new Journal();
        var (world, scene) = Tree.NewWorld();
        scene.Add(Tree.Of("e", new LoopRecorder(journal, "t")));

        world.Step(0.02f);
        world.Step(0.02f);

        Assert.Equal(
        [
            "t:OnCreated", "t:OnEnabled",
            "t:OnFirstFrame", "t:EveryPhysicsStep", "t:EveryFrame", "t:AfterEveryFrame",
            "t:EveryPhysicsStep", "t:EveryFrame", "t:AfterEveryFrame",
        ], journal);
    }

    /// Frame 1 is 0.04 s (two physics steps); the component is added from inside a hook of frame 1
    /// (the first time that hook runs) and observed over frames 1 and 2.
    public static TheoryData<string, string, string[], string[]> AddedDuring => new()
    {
        {
            "added in another component's first frame: its own first frame runs in the same flush",
            nameof(Hook.OnFirstFrame),
            ["OnCreated", "OnEnabled", "OnFirstFrame", "EveryPhysicsStep", "EveryPhysicsStep", "EveryFrame", "AfterEveryFrame"],
            ["EveryPhysicsStep", "EveryPhysicsStep", "EveryFrame", "AfterEveryFrame"]
        },
        {
            "added during a physics step: first frame before this frame's frame hooks, no physics step until the next frame",
            nameof(Hook.EveryPhysicsStep),
            ["OnCreated", "OnEnabled", "OnFirstFrame", "EveryFrame", "AfterEveryFrame"],
            ["EveryPhysicsStep", "EveryPhysicsStep", "EveryFrame", "AfterEveryFrame"]
        },
        {
            "added by a routine resuming after a physics step: same as during a physics step",
            "physics routine",
            ["OnCreated", "OnEnabled", "OnFirstFrame", "EveryFrame", "AfterEveryFrame"],
            ["EveryPhysicsStep", "EveryPhysicsStep", "EveryFrame", "AfterEveryFrame"]
        },
        {
            "added during the frame hooks: first frame at the next frame's start, no frame hook in the frame it was added",
            nameof(Hook.EveryFrame),
            ["OnCreated", "OnEnabled"],
            ["OnFirstFrame", "EveryPhysicsStep", "EveryPhysicsStep", "EveryFrame", "AfterEveryFrame"]
        },
        {
            "added by a delayed call in the routine pass: first frame at the next frame's start",
            "delayed call",
            ["OnCreated", "OnEnabled"],
            ["OnFirstFrame", "EveryPhysicsStep", "EveryPhysicsStep", "EveryFrame", "AfterEveryFrame"]
        },
        {
            "added during the after-frame hooks: first frame at the next frame's start",
            nameof(Hook.AfterEveryFrame),
            ["OnCreated", "OnEnabled"],
            ["OnFirstFrame", "EveryPhysicsStep", "EveryPhysicsStep", "EveryFrame", "AfterEveryFrame"]
        },
    };

    /// <summary>
    /// Gets no Journal, so its own hooks leave no lines; they only reach When. What the added
    /// component does goes to NewJournal alone.
    /// </summary>
    private sealed class Adder : LoopRecorder
    {
        /// <summary>
        /// Either a hook name or one of the two phrases Arm tests for. A phrase matches no hook, so
        /// in those cases only the routine or the delayed call adds the component.
        /// </summary>
        public string AddIn = "";
        public Journal NewJournal = new();
        private bool added;

        public void AddNow()
        {
            // The trigger can fire repeatedly: EveryPhysicsStep runs twice in a 0.04 s frame and
            // again in the next. Without this guard several recorders would write into one journal
            // and the expected sequences would not hold.
            if (added) return;
            added = true;
            Entity.Add(new LoopRecorder(NewJournal, "new"));
        }

        private IEnumerator<Wait> AddAfterPhysicsStep()
        {
            yield return Wait.PhysicsStep;
            AddNow();
        }

        /// <summary>
        /// Called after the entity is in the scene, when the adder's own OnCreated and OnEnabled
        /// have already run; the cases therefore start with OnFirstFrame. CallLater finds AddNow by
        /// its name, hence nameof.
        /// </summary>
        public void Arm()
        {
            if (AddIn == "physics routine") StartRoutine(AddAfterPhysicsStep());
            if (AddIn == "delayed call") CallLater(nameof(AddNow), 0);
            When = hook => { if (hook == AddIn) AddNow(); };
        }
    }

    [Theory]
    [MemberData(nameof(AddedDuring))]
    public void A_component_added_during_a_frame(string rule, string addIn, string[] frame1, string[] frame2)
    {
        // The rule text serves only to label the case in test output.
        _ = rule;
        var (world, scene) = Tree.NewWorld();
        var adder = new Adder { AddIn = addIn, Label = "adder" };
        scene.Add(Tree.Of("e", adder));
        adder.Arm();

        world.Step(0.04f);
        // Take empties the journal, so the second call below sees frame 2 alone. The slice drops
        // the "new:" label, turning "new:EveryFrame" into "EveryFrame".
        Assert.Equal(frame1, adder.NewJournal.Take().Select(l => l["new:".Length..]));
        // The world says so while the new component still waits for its first frame.
        Assert.Equal(!frame1.Contains(nameof(Hook.OnFirstFrame)), world.AwaitsFirstFrames);
        world.Step(0.04f);
        Assert.Equal(frame2, adder.NewJournal.Take().Select(l => l["new:".Length..]));
        Assert.False(world.AwaitsFirstFrames);
    }

    /// <summary>
    /// The first step comes while the recorder is disabled and must log nothing, not even a first
    /// frame. Being enabled, disabled and enabled again must not queue a second one either. The two
    /// 0.01 s frames add up to one 0.02 s physics step, which is why EveryPhysicsStep appears once,
    /// in the second frame.
    /// </summary>
    [Fact]
    public void Disabled_before_its_first_frame_and_enabled_again_gets_it_once_when_live()
    {
        var journal = new Journal();
        var (world, scene) = Tree.NewWorld();
        var entity = scene.Add(Tree.Of("e", new LoopRecorder(journal, "t")));
        var recorder = entity.Rec("t");

        recorder.Enabled = false;
        world.Step(0.01f);
        recorder.Enabled = true;
        recorder.Enabled = false;
        recorder.Enabled = true;
        world.Step(0.01f);

        Assert.Equal(
        [
            "t:OnCreated", "t:OnEnabled", "t:OnDisabled",
            "t:OnEnabled", "t:OnDisabled", "t:OnEnabled",
            "t:OnFirstFrame", "t:EveryPhysicsStep", "t:EveryFrame", "t:AfterEveryFrame",
        ], journal);
    }

    /// <summary>
    /// The answer follows the enabled flag at once, without a step in between: true after adding,
    /// false while disabled, true when enabled again, and false once the step has delivered the
    /// first frame.
    /// </summary>
    [Fact]
    public void Only_live_components_keep_the_world_waiting_for_first_frames()
    {
        var journal = new Journal();
        var (world, scene) = Tree.NewWorld();
        var entity = scene.Add(Tree.Of("e", new LoopRecorder(journal, "t")));
        Assert.True(world.AwaitsFirstFrames);

        entity.Rec("t").Enabled = false;
        Assert.False(world.AwaitsFirstFrames);

        entity.Rec("t").Enabled = true;
        Assert.True(world.AwaitsFirstFrames);
        world.Step(0.01f);
        Assert.False(world.AwaitsFirstFrames);
    }
}
