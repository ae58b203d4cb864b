/*
 * Runs the same Walker in fresh worlds, first from a scripted source while an InputRecorder writes
 * down its events, then twice from the text of that recording. Run builds the chain for each: a
 * source behind a HostInputFeed, the InputHub it feeds, and a Walker that reads its actions from
 * that hub as the world steps. The first run is also pinned to exact log lines, an exact end state
 * and the exact recording, so a change that shifts all three runs alike still fails.
 */
using System.Globalization;
using System.Numerics;
using Errata.Desktop.Input;
using Errata.Engine.Core;
using Errata.Engine.Diagnostics;
using Errata.Engine.Input;
using Errata.Game;
using InputRecorder = Errata.Desktop.Input.InputRecorder;

namespace Errata.Desktop.Tests.Input;

/// A scripted session on virtual devices is recorded, then replayed twice in fresh worlds: every
/// run ends in the same state with the same log, and the recording reads as expected.
public class ReplayDeterminismTests
{
    /// <summary>
    /// Used for the world's steps and for the recording's first line. Thirty steps of 0.02 add up
    /// in single precision to the 0.59999996 in the expected end state, not to 0.6.
    /// </summary>
    private const float FrameSeconds = 0.02f;
    private const int Frames = 30;

    /// Moves by the Move action and logs the gameplay events it hears, as a hero would.
    private sealed class Walker : Component
    {
        private ControlActions actions = null!;
        public Vector2 Position, Looked;

        protected override void OnCreated()
        {
            var hub = World!.Facility<InputHub>();
            actions = new ControlActions(hub);
            actions.Gameplay.Enable();
            // The gamepad's buttonSouth performs both Interact and Jump, so frame 20 logs two
            // lines, interact first; the space key only jumps.
            actions.Gameplay.Jump.Performed += _ => Say("jump");
            actions.Gameplay.Interact.Performed += _ => Say("interact");
            actions.Gameplay.SecondaryTouchContact.Started += _ => Say($"pinch start with {hub.TouchCount} fingers");
            actions.Gameplay.SecondaryTouchContact.Cancelled += _ => Say("pinch end");
            // Look hears the mouse's movement, not its place: going from (640, 360) to (650.5,
            // 350) adds (10.5, -10), and the first position in frame 1 adds nothing.
            actions.Gameplay.Look.Performed += c => Looked += c.ReadVector2();
        }

        /// <summary>
        /// With a key fully down a step adds 3 * 0.02 = 0.06. The d key goes down in frame 3, and
        /// frame 8 logs its jump at x = 0.3, five steps later, so the action callbacks run before
        /// this frame's move.
        /// </summary>
        protected override void EveryFrame() => Position += actions.Gameplay.Move.ReadVector2() * 3f * World!.Clock.DeltaTime;

        protected override void OnDestroyed() => actions.Dispose();

        /// <summary>
        /// The invariant culture keeps the decimal point, since these lines are compared as text.
        /// </summary>
        private void Say(string what) => Log.Info(string.Create(CultureInfo.InvariantCulture, $"frame {World!.Clock.FrameCount}: {what} at ({Position.X:0.####}, {Position.Y:0.####})"));
    }

    /// The scripted session: devices plugged in and out, keys, sticks, mouse moves and two fingers.
    private sealed class Script : IHostInputSource
    {
        private readonly InputDevice keyboard = InputDevice.Create(DeviceKind.Keyboard, "Keyboard");
        private readonly InputDevice mouse = InputDevice.Create(DeviceKind.Mouse, "Mouse");
        private readonly InputDevice pad = InputDevice.Create(DeviceKind.Gamepad, "Gamepad1");
        private readonly InputDevice touch = InputDevice.Create(DeviceKind.Touchscreen, "Touchscreen");

        /// <summary>
        /// Frames without a case add no events and the controls keep their last values, so d stays
        /// down from frame 3 until frame 16.
        /// </summary>
        public void Read(long frame, List<DeviceEvent> events)
        {
            void Set(InputDevice device, string control, float x, float y = 0) => events.Add(DeviceEvent.Change(device[control], new Vector2(x, y)));
            switch (frame)
            {
                case 1:
                    events.Add(DeviceEvent.Connect(keyboard));
                    events.Add(DeviceEvent.Connect(mouse));
                    Set(mouse, "position", 640, 360);
                    break;
                case 3: Set(keyboard, "d", 1); break;
                // Down and up in one frame: the press must still perform Jump, and the recording
                // must keep both lines in this order.
                case 8:
                    Set(keyboard, "space", 1);
                    Set(keyboard, "space", 0);
                    break;
                case 12:
                    events.Add(DeviceEvent.Connect(pad));
                    Set(pad, "leftStick", 0.5f, -0.25f);
                    break;
                case 15: Set(mouse, "position", 650.5f, 350); break;
                case 16: Set(keyboard, "d", 0); break;
                case 20: Set(pad, "buttonSouth", 1); break;
                case 21: Set(pad, "buttonSouth", 0); break;
                case 22:
                    events.Add(DeviceEvent.Connect(touch));
                    Set(touch, "touch0/position", 100, 100);
                    Set(touch, "touch0/press", 1);
                    break;
                case 24:
                    Set(touch, "touch1/position", 300, 300);
                    Set(touch, "touch1/press", 1);
                    break;
                case 26: Set(touch, "touch1/press", 0); break;
                // The stick is still pushed when the pad goes. The expected end state lies just
                // two steps past the place logged in frame 26, those of frames 26 and 27, so the
                // walk must stop with the disconnect.
                case 28: events.Add(DeviceEvent.Disconnect(pad)); break;
            }
        }
    }

    private static (string State, IReadOnlyList<string> Log) Run(IHostInputSource source, InputRecorder? recorder = null)
    {
        using var log = Log.Capture();
        var world = new World();
        world.Facility<InputHub>().Feed = new HostInputFeed(source, recorder);
        var entity = new Entity("Walker");
        var walker = entity.Add<Walker>();
        world.CreateScene("Replay").Add(entity);
        for (var i = 0; i < Frames; i++) world.Step(FrameSeconds);
        // Disposed after the last step, so that the recording is finished before the caller takes
        // its text.
        recorder?.Dispose();
        // The R format writes enough digits to read back the same float, so runs that drift apart
        // by a single rounding give different text.
        var state = string.Create(CultureInfo.InvariantCulture,
            $"at ({walker.Position.X:R}, {walker.Position.Y:R}), looked ({walker.Looked.X:R}, {walker.Looked.Y:R}), time {world.Clock.Time:R}");
        return (state, log.Lines);
    }

    [Fact]
    public void Replaying_a_recording_gives_the_same_state_and_log_every_time()
    {
        var file = new StringWriter();
        var recorded = Run(new Script(), new InputRecorder(file, FrameSeconds));
        var text = file.ToString();

        var first = Run(InputReplay.Parse(text, "session.txt"));
        var second = Run(InputReplay.Parse(text, "session.txt"));

        Assert.Equal(
        [
            "[Info] frame 8: jump at (0.3, 0)",
            "[Info] frame 20: interact at (0.8965, -0.0582)",
            "[Info] frame 20: jump at (0.8965, -0.0582)",
            "[Info] frame 24: pinch start with 2 fingers at (1.0129, -0.1165)",
            "[Info] frame 26: pinch end at (1.0711, -0.1456)",
        ], recorded.Log);
        Assert.Equal(recorded.State, first.State);
        Assert.Equal(recorded.Log, first.Log);
        Assert.Equal(first.State, second.State);
        Assert.Equal(first.Log, second.Log);
        Assert.Equal("at (1.1293766, -0.17468847), looked (10.5, -10), time 0.59999996", recorded.State);
        // The blank line before the closing quotes stands for the newline after "end 30", and
        // ReplaceLineEndings makes the comparison independent of the line endings in this source.
        Assert.Equal(
            """
            frame-length 0.02
            1 Keyboard connect Keyboard
            1 Mouse connect Mouse
            1 Mouse position 640,360
            3 Keyboard d 1
            8 Keyboard space 1
            8 Keyboard space 0
            12 Gamepad1 connect Gamepad
            12 Gamepad1 leftStick 0.5,-0.25
            15 Mouse position 650.5,350
            16 Keyboard d 0
            20 Gamepad1 buttonSouth 1
            21 Gamepad1 buttonSouth 0
            22 Touchscreen connect Touchscreen
            22 Touchscreen touch0/position 100,100
            22 Touchscreen touch0/press 1
            24 Touchscreen touch1/position 300,300
            24 Touchscreen touch1/press 1
            26 Touchscreen touch1/press 0
            28 Gamepad1 disconnect Gamepad
            end 30

            """.ReplaceLineEndings("\n"), text);
    }
}
