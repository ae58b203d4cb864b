/*
 * Exercises replacing a binding by pressing a control. CaptureBinding puts a capture on the hub,
 * scripted input runs, and the capture either completes and writes the control's path to the
 * binding's OverridePath, is cancelled, or goes on waiting. The hub holds one capture at a time,
 * and the tests check both the capture's own state and the events it raised. Bindings are
 * addressed by their index within the action, in the order of the rig's asset.
 */
using System.Numerics;
using Errata.Engine.Diagnostics;
using Errata.Engine.Input;

namespace Errata.Engine.Tests.Input;

/// Interactive rebinding: the next control actuated on a device of the binding's scheme becomes
/// its override. Jump 0 is the space key (Keyboard&amp;Mouse), Move 0 the left stick (Gamepad),
/// Move 2 the composite's "up" part (W).
public class RebindTests
{
    /// <summary>
    /// Records the events of the captures it watches in one list, so a test can check that exactly
    /// one outcome came, or none.
    /// </summary>
    private sealed class Outcome
    {
        public readonly List<string> Calls = [];

        /// <summary>
        /// Attach it before any input runs, or an early outcome is missed. Returns the capture so
        /// that the call can wrap CaptureBinding.
        /// </summary>
        public RebindCapture Watch(RebindCapture capture)
        {
            capture.Completed += c => Calls.Add($"completed {c.Control}");
            capture.Cancelled += _ => Calls.Add("cancelled");
            return capture;
        }
    }

    /// <summary>
    /// The action decides how much of a stick is taken: Jump, a button, gets the direction
    /// "leftStick/up", while Move, a vector, gets the whole stick. A mouse button fits Jump 0
    /// because the Keyboard&amp;Mouse scheme holds both devices.
    /// </summary>
    [Theory]
    [InlineData("Jump", 0, "kb:q=1", "<Keyboard>/q")]
    [InlineData("Jump", 0, "mouse:rightButton=1", "<Mouse>/rightButton")]
    [InlineData("Jump", 1, "pad:buttonNorth=1", "<Gamepad>/buttonNorth")]
    [InlineData("Jump", 1, "pad:leftStick=0,1", "<Gamepad>/leftStick/up")]
    [InlineData("Move", 0, "pad:rightStick=-1,0", "<Gamepad>/rightStick")]
    [InlineData("Move", 2, "kb:i=1", "<Keyboard>/i")]
    public void The_next_fitting_control_becomes_the_binding(string action, int index, string press, string path)
    {
        var rig = new InputRig();
        var outcome = new Outcome();
        var capture = outcome.Watch(rig[action].CaptureBinding(index));

        rig.Run(press);

        Assert.True(capture.IsCompleted);
        Assert.Equal(path, rig[action].Bindings[index].OverridePath);
        Assert.Equal([$"completed {capture.Control}"], outcome.Calls);
        // A finished capture must leave the hub, or it would still stand as the active one when
        // the next begins.
        Assert.Null(rig.Hub.ActiveCapture);
    }

    [Fact]
    public void A_capture_started_by_a_press_s_own_handler_waits_for_the_next_press()
    {
        var rig = new InputRig();
        var outcome = new Outcome();
        RebindCapture? capture = null;
        // The ??= starts a capture on the first press only; a plain assignment would start another
        // on each later Performed.
        rig["Jump"].Performed += _ => capture ??= outcome.Watch(rig["Jump"].CaptureBinding(0));

        // Neither the press whose handler started the capture nor its release may complete it.
        rig.Run("kb:space=1 | kb:space=0");
        Assert.Empty(outcome.Calls);
        Assert.True(capture!.IsWaiting);

        rig.Run("kb:space=1");
        Assert.Equal([$"completed {capture.Control}"], outcome.Calls);
        // Choosing the control the binding already had still writes an override.
        Assert.Equal("<Keyboard>/space", rig["Jump"].Bindings[0].OverridePath);
    }

    [Fact]
    public void The_new_binding_works_at_once_and_the_old_path_no_longer_does()
    {
        var rig = new InputRig();
        rig["Jump"].CaptureBinding(0);
        // Releases Q as well, so the press checked below is a new one and not a key still held.
        rig.Run("kb:q=1 | kb:q=0");

        Assert.Empty(rig.Run("kb:space=1 | kb:space=0"));
        Assert.Equal(["1: Jump Started (1, 0)", "1: Jump Performed (1, 0)"], rig.Run("kb:q=1"));
        // Only the changed binding is written. Its id is map/action#index, so moving a binding
        // within the asset changes the id.
        Assert.Equal("""{"bindings":[{"action":"Play/Jump","id":"Play/Jump#0","path":"<Keyboard>/q"}]}""", rig.Set.OverridesToJson());
    }

    /// <summary>
    /// Each script moves something that must not count, and the second argument is the message
    /// shown on failure. The gamepad row fails to fit because Jump 0 belongs to the
    /// Keyboard&amp;Mouse scheme.
    /// </summary>
    [Theory]
    [InlineData("mouse:position=300,200 | mouse:position=310,150 | mouse:scroll=0,120", "mouse motion and scroll")]
    [InlineData("pad:buttonSouth=1 | pad:leftStick=1,0", "a device of another scheme")]
    [InlineData("kb:w=0.3", "a key short of the press point")]
    [InlineData("kb:space=0", "a release")]
    public void These_never_complete_a_capture(string script, string what)
    {
        var rig = new InputRig();
        var outcome = new Outcome();
        var capture = outcome.Watch(rig["Jump"].CaptureBinding(0));

        rig.Run(script);

        Assert.True(capture.IsWaiting, what);
        Assert.Empty(outcome.Calls);
        Assert.Null(rig["Jump"].Bindings[0].OverridePath);
    }

    [Fact]
    public void A_stick_resting_inside_its_dead_zone_does_not_complete_but_a_push_does()
    {
        var rig = new InputRig();
        var capture = rig["Move"].CaptureBinding(0);
        // The right stick's length is about 0.11, inside the dead zone. The left stick at 0.3 is
        // outside it but scales to only about 0.22, and that small push does not complete the
        // capture either.
        rig.Run("pad:rightStick=0.1,0.05 | pad:leftStick=0.3,0");
        Assert.True(capture.IsWaiting);

        rig.Run("pad:rightStick=0,-1");
        Assert.Equal("<Gamepad>/rightStick", capture.Binding.OverridePath);
    }

    [Fact]
    public void A_key_already_held_counts_only_once_pressed_again()
    {
        var rig = new InputRig();
        // K goes down before the capture exists, so its held state must not be taken for an
        // answer.
        rig.Run("kb:k=1");
        var capture = rig["Jump"].CaptureBinding(0);

        // The leading "|" runs one frame with K still held before the frame that releases it;
        // neither may complete the capture.
        rig.Run("| kb:k=0");
        Assert.True(capture.IsWaiting);
        rig.Run("kb:k=1");
        Assert.Equal("<Keyboard>/k", capture.Binding.OverridePath);
    }

    [Fact]
    public void Escape_cancels_and_leaves_the_binding_as_it_was()
    {
        var rig = new InputRig();
        var outcome = new Outcome();
        var capture = outcome.Watch(rig["Jump"].CaptureBinding(0));

        // Q comes a frame after the cancel and must find no capture waiting, so the binding keeps
        // its own path.
        rig.Run("kb:escape=1 | kb:q=1");

        Assert.True(capture.IsCancelled);
        Assert.Equal(["cancelled"], outcome.Calls);
        Assert.Null(capture.Binding.OverridePath);
        Assert.Equal("""{"bindings":[]}""", rig.Set.OverridesToJson());
    }

    [Fact]
    public void Excluded_controls_and_a_changed_cancel_control_are_respected()
    {
        var rig = new InputRig();
        // With cancelling moved to backspace, escape is an ordinary key that can be bound, as the
        // next run shows; the mouse button before it is passed over.
        var capture = rig["Jump"].CaptureBinding(0).Excluding("<Mouse>/*").CancelWith("<Keyboard>/backspace");

        rig.Run("mouse:leftButton=1 | kb:escape=1");
        Assert.Equal("<Keyboard>/escape", capture.Binding.OverridePath);

        // The cancel control belongs to a single capture, so it is set again here. It works from
        // the keyboard although Jump 1 is a gamepad binding.
        var second = rig["Jump"].CaptureBinding(1).CancelWith("<Keyboard>/backspace");
        rig.Run("kb:backspace=1");
        Assert.True(second.IsCancelled);
    }

    [Fact]
    public void Releasing_a_capture_stops_it_without_either_outcome_and_a_new_one_cancels_the_old()
    {
        var rig = new InputRig();
        var outcome = new Outcome();
        var released = outcome.Watch(rig["Jump"].CaptureBinding(0));
        // Releasing is silent: the capture stops waiting, raises neither event and leaves the
        // binding alone.
        released.Dispose();
        rig.Run("kb:q=1");
        Assert.False(released.IsWaiting);
        Assert.Empty(outcome.Calls);
        Assert.Null(released.Binding.OverridePath);

        var first = outcome.Watch(rig["Jump"].CaptureBinding(0));
        // Starting a capture for another action cancels the one still active, which does raise
        // Cancelled, and takes its place on the hub.
        var second = rig["Move"].CaptureBinding(2);
        Assert.True(first.IsCancelled);
        Assert.Same(second, rig.Hub.ActiveCapture);
        Assert.Equal(["cancelled"], outcome.Calls);
    }

    [Fact]
    public void A_completion_handler_may_release_the_capture_and_enable_the_map_again()
    {
        // Captures the log so that the last check can show that releasing the capture inside its
        // own handler caused no logged error.
        using var log = Log.Capture();
        var rig = new InputRig();
        rig.Map.Disable();
        var operation = rig["Jump"].CaptureBinding(0);
        operation.Completed += c =>
        {
            c.Dispose();
            rig.Map.Enable();
        };

        // The map is enabled while E, the new binding, is held. Jump has no initial-state check,
        // so the press that chose the key does not also trigger the action; it takes a release and
        // a new press.
        Assert.Empty(rig.Run("kb:e=1"));
        Assert.True(rig.Map.Enabled);
        Assert.Empty(rig.Run("kb:e=0"));
        Assert.Equal(["1: Jump Started (1, 0)", "1: Jump Performed (1, 0)"], rig.Run("kb:e=1"));
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void A_composite_or_a_missing_binding_cannot_be_captured()
    {
        var rig = new InputRig();
        // Index 1 is the composite itself, which has no control of its own; its parts follow at 2
        // to 5.
        Assert.StartsWith("binding 1 of 'Play/Move' is a composite; rebind one of its parts",
            Assert.Throws<ArgumentException>(() => rig["Move"].CaptureBinding(1)).Message);
        // Jump has bindings 0 and 1, so 2 is the first index out of range.
        Assert.Throws<ArgumentOutOfRangeException>(() => rig["Jump"].CaptureBinding(2));
        // A refused request must leave no capture behind on the hub.
        Assert.Null(rig.Hub.ActiveCapture);
        Assert.Equal(Vector2.Zero, rig["Move"].ReadVector2());
    }
}
