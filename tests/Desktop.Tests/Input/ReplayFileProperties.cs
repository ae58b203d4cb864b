/*
 * Runs InputReplay.Parse over texts that HostileText makes from the samples and tokens below, and
 * counts each as read or refused. Only ReplayFormatException is caught, so another exception from
 * the parser, or a failed assertion, ends the test at that case. Both counts must end above zero,
 * or one half of the checks would have run on nothing.
 */
using Errata.Desktop.Input;
using Xunit.Abstractions;

namespace Errata.Desktop.Tests.Input;

/// Ten thousand hostile replay files (<see cref="HostileText"/>, a fixed seed): each is read, with
/// a frame count a run can reach, or refused with one line naming the file and line; nothing else
/// comes out of the reader.
public sealed class ReplayFileProperties(ITestOutputHelper output)
{
    /// <summary>
    /// Between them these have both kinds of line ending, a comment and a blank line, and files
    /// with and without an end line.
    /// </summary>
    private static readonly string[] Samples =
    [
        "frame-length 0.016666668\n1 Keyboard connect Keyboard\n1 Mouse connect Mouse\n1 Mouse position 1224,664\n10 Keyboard enter 1\n12 Keyboard enter 0\n60 Mouse leftButton 1\nend 600\n",
        "frame-length 0.02\n1 Pad connect Gamepad\n2 Pad leftStick 0.5,-1\n3 Pad buttonSouth 1\n# held\n\n5 Pad disconnect Gamepad\n",
        "frame-length 0.5\r\n1 T connect Touchscreen\r\n2 T primaryTouch/position 3,4\r\nend 9\r\n",
    ];

    /// <summary>
    /// Words of the format mixed with values at its edges, such as 1,NaN, which is no finite pair,
    /// or a bare 2, which an enum parse would take as a device kind.
    /// </summary>
    private static readonly string[] Tokens =
        [.. HostileText.CommonTokens, " ", "end ", "connect", "disconnect", "Keyboard", "Gamepad", "Joystick", "2", "0", "-1", "frame-length ", "leftStick", "1,NaN", "1e30,1"];

    [Fact]
    public void Every_hostile_replay_file_is_read_or_refused_with_one_line()
    {
        var cases = new HostileText(seed: 18, Samples, Tokens);
        var (read, refused) = (0, 0);
        for (var i = 0; i < 10_000; i++)
        {
            var text = cases.Next();
            try
            {
                var replay = InputReplay.Parse(text, "case.replay");
                read++;
                Assert.InRange(replay.FrameCount, 0, int.MaxValue);
                Assert.True(float.IsFinite(replay.FrameSeconds) && replay.FrameSeconds > 0);
            }
            catch (ReplayFormatException e)
            {
                refused++;
                Assert.StartsWith("case.replay:", e.Message);
                Assert.DoesNotContain(e.Message, c => c is '\n' or '\r');
            }
        }
        output.WriteLine($"replay files: 10000 cases, {read} read, {refused} refused");
        Assert.True(read > 0 && refused > 0, $"{read} read, {refused} refused: the cases miss an outcome");
    }
}
