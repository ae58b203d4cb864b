/*
 * Tests InputReplay.Parse on text in memory, then Program.Run on replay paths in the temp folder.
 * Parse throws on a fault by itself, before Read is asked for a frame, with the file, the line and
 * the reason in one message. Through Program.Run such a fault becomes a line starting with
 * "errata: " on the error writer and exit code 2. Each path holds a new GUID, so tests running
 * side by side do not meet each other's files.
 */
using Errata.Desktop.Input;

namespace Errata.Desktop.Tests.Input;

/// Reading replay files: every fault is named with its file and line before anything runs.
public class ReplayFileTests
{
    /// <summary>
    /// Has a comment, a blank line, frames without events and an end frame past the last event, so
    /// the reader must skip the first two and still count to 9.
    /// </summary>
    private const string Good = """
        frame-length 0.02
        # a comment
        1 Keyboard connect Keyboard
        1 Mouse connect Mouse

        2 Keyboard w 1
        2 Mouse position 10.5,-3
        4 Gamepad1 connect Gamepad
        4 Gamepad1 leftStick 0.5,1E-07
        6 Gamepad1 disconnect Gamepad
        end 9
        """;

    [Fact]
    public void A_good_file_gives_its_frame_length_frame_count_and_each_frames_events()
    {
        var replay = InputReplay.Parse(Good, "good.txt");
        Assert.Equal((0.02f, 9L), (replay.FrameSeconds, replay.FrameCount));
        var frames = new List<string>();
        // Frames count from 1. Frames 3, 5 and 7 to 9 have no lines and must give no events.
        for (var frame = 1; frame <= 9; frame++)
        {
            var events = new List<Errata.Engine.Input.DeviceEvent>();
            replay.Read(frame, events);
            // Each event is written back as a replay line, which also shows that values such as
            // 1E-07 and -3 come through unchanged.
            frames.Add(string.Join(" ", events.Select(e => RecordingFormat.Line(frame, e))));
        }
        Assert.Equal(
        [
            "1 Keyboard connect Keyboard 1 Mouse connect Mouse", "2 Keyboard w 1 2 Mouse position 10.5,-3", "",
            "4 Gamepad1 connect Gamepad 4 Gamepad1 leftStick 0.5,1E-07", "", "6 Gamepad1 disconnect Gamepad", "", "", "",
        ], frames);
    }

    /// <summary>
    /// Frames may not go backwards, so the last event's frame is also the highest: 4 in the first
    /// text. A first line alone gives 0, and 2147483647 is the highest frame a line may name.
    /// </summary>
    [Fact]
    public void Without_an_end_line_the_last_event_gives_the_frame_count()
    {
        Assert.Equal(4, InputReplay.Parse("frame-length 0.5\n1 Keyboard connect Keyboard\n4 Keyboard a 1\n", "cut.txt").FrameCount);
        Assert.Equal(0, InputReplay.Parse("frame-length 0.5", "empty.txt").FrameCount);
        Assert.Equal(int.MaxValue, InputReplay.Parse("frame-length 0.5\n2147483647 Keyboard connect Keyboard\n", "last.txt").FrameCount);
    }

    [Theory]
    [InlineData("", 1, "the first line must be \"frame-length SECONDS\" with SECONDS above 0, got \"\"")]
    [InlineData("frame-length 0\n", 1, "the first line must be \"frame-length SECONDS\" with SECONDS above 0, got \"frame-length 0\"")]
    [InlineData("1 Keyboard connect Keyboard", 1, "the first line must be \"frame-length SECONDS\" with SECONDS above 0, got \"1 Keyboard connect Keyboard\"")]
    [InlineData("frame-length 0.02\n1 Keyboard connect\n", 2, "expected \"FRAME DEVICE CONTROL VALUE\", got \"1 Keyboard connect\"")]
    [InlineData("frame-length 0.02\n0 Keyboard connect Keyboard", 2, "frame \"0\" is not a whole number from 1 to 2147483647")]
    [InlineData("frame-length 0.02\nsix Keyboard connect Keyboard", 2, "frame \"six\" is not a whole number from 1 to 2147483647")]
    [InlineData("frame-length 0.02\n3 Keyboard connect Keyboard\n2 Keyboard w 1", 3, "frame 2 comes before frame 3, which an earlier line has")]
    [InlineData("frame-length 0.02\n9223372036854775807 Keyboard connect Keyboard", 2, "frame \"9223372036854775807\" is not a whole number from 1 to 2147483647")]
    [InlineData("frame-length 0.02\n2147483648 Keyboard connect Keyboard", 2, "frame \"2147483648\" is not a whole number from 1 to 2147483647")]
    [InlineData("frame-length 0.02\nend 99999999999", 2, "the end frame \"99999999999\" is not a whole number from 1 to 2147483647")]
    [InlineData("frame-length 0.02\n1 Pad connect 2", 2, "\"2\" is not a device kind (Keyboard, Mouse, Gamepad, Touchscreen or Joystick)")]
    [InlineData("frame-length 0.02\n1 Pad connect 0,1", 2, "\"0,1\" is not a device kind (Keyboard, Mouse, Gamepad, Touchscreen or Joystick)")]
    [InlineData("frame-length 0.02\n1 Pad connect gamepad", 2, "\"gamepad\" is not a device kind (Keyboard, Mouse, Gamepad, Touchscreen or Joystick)")]
    [InlineData("frame-length 0.02\n1 Phone connect Phone", 2, "\"Phone\" is not a device kind (Keyboard, Mouse, Gamepad, Touchscreen or Joystick)")]
    [InlineData("frame-length 0.02\n1 Pad connect Gamepad\n2 Pad disconnect Gamepad\n3 Pad connect Mouse", 4, "device \"Pad\" was connected as a Gamepad before")]
    [InlineData("frame-length 0.02\n1 Keyboard w 1", 2, "device \"Keyboard\" is not connected here")]
    [InlineData("frame-length 0.02\n1 Pad connect Gamepad\n2 Pad disconnect Gamepad\n3 Pad buttonSouth 1", 4, "device \"Pad\" is not connected here")]
    [InlineData("frame-length 0.02\n1 Keyboard disconnect Keyboard", 2, "device \"Keyboard\" is not connected here")]
    [InlineData("frame-length 0.02\n1 Keyboard connect Keyboard\n\n# held\n1 Keyboard ww 1", 5, "a Keyboard has no control \"ww\"")]
    [InlineData("frame-length 0.02\n1 Pad connect Gamepad\n1 Pad leftStick/up 1", 3, "Gamepad control \"leftStick/up\" is read from other controls and cannot be replayed")]
    [InlineData("frame-length 0.02\n1 Keyboard connect Keyboard\n1 Keyboard w on", 3, "\"on\" is not a value for Keyboard control \"w\" (a number)")]
    [InlineData("frame-length 0.02\n1 Pad connect Gamepad\n1 Pad leftStick 1", 3, "\"1\" is not a value for Gamepad control \"leftStick\" (two numbers: x,y)")]
    [InlineData("frame-length 0.02\n1 Pad connect Gamepad\n1 Pad leftStick 1,NaN", 3, "\"1,NaN\" is not a value for Gamepad control \"leftStick\" (two numbers: x,y)")]
    [InlineData("frame-length 0.02\n5 Keyboard connect Keyboard\nend 4", 3, "the end frame 4 comes before frame 5")]
    [InlineData("frame-length 0.02\nend -1", 2, "the end frame \"-1\" is not a whole number from 1 to 2147483647")]
    [InlineData("frame-length 0.02\nend 4\n4 Keyboard connect Keyboard", 3, "nothing may follow the \"end\" line")]
    public void A_malformed_line_is_named_with_its_line_number(string text, int line, string message)
    {
        // Parse follows the devices line by line: a control can change only between its device's
        // connect and disconnect, and a name keeps its kind even after a disconnect, so Pad cannot
        // return as a Mouse.
        var fault = Assert.Throws<ReplayFormatException>(() => InputReplay.Parse(text, "replay.txt"));
        Assert.Equal($"replay.txt:{line}: {message}", fault.Message);
    }

    [Fact]
    public void A_malformed_replay_stops_the_run_with_exit_code_2_before_anything_starts()
    {
        var path = Path.Combine(Path.GetTempPath(), $"errata-replay-{Guid.NewGuid():N}.txt");
        // Two good lines come before the bad one; the empty output checked below shows that they
        // did not set anything going that prints.
        File.WriteAllText(path, "frame-length 0.02\n1 Keyboard connect Keyboard\n2 Keyboard space pressed\n");
        try
        {
            var output = new StringWriter();
            var errors = new StringWriter();

            var code = Program.Run(["--headless", "--replay", path], output, errors);

            Assert.Equal(2, code);
            Assert.Equal($"errata: {path}:3: \"pressed\" is not a value for Keyboard control \"space\" (a number)\n", errors.ToString());
            Assert.Equal("", output.ToString());
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void A_screenshot_after_the_replays_last_frame_stops_the_run_with_exit_code_2()
    {
        var path = Path.Combine(Path.GetTempPath(), $"errata-replay-{Guid.NewGuid():N}.txt");
        // The end line alone gives the replay its 60 frames, so 61 is the first frame that would
        // never come, and the screenshot could not be taken.
        File.WriteAllText(path, "frame-length 0.02\nend 60\n");
        try
        {
            var errors = new StringWriter();
            Assert.Equal(2, Program.Run(["--replay", path, "--screenshot", "shot.png", "--at", "61"], new StringWriter(), errors));
            Assert.Equal("errata: --at 61 is after the last frame of the replay (60)\n", errors.ToString());
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void A_missing_replay_file_stops_the_run_with_exit_code_2()
    {
        // Nothing creates this file, so reading it fails. Only the start of the message is
        // compared, which leaves the wording of the reason open.
        var path = Path.Combine(Path.GetTempPath(), $"errata-no-such-replay-{Guid.NewGuid():N}.txt");
        var errors = new StringWriter();
        Assert.Equal(2, Program.Run(["--headless", "--replay", path], new StringWriter(), errors));
        Assert.StartsWith($"errata: {path}: cannot be read: ", errors.ToString());
    }
}
