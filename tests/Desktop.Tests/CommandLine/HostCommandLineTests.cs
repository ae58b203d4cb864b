/*
 * Pins down the command line at two levels. Accepted lines go straight to HostCommandLine.Parse,
 * and the options that come back are compared whole with the defaults plus the expected changes.
 * Rejected lines, help and version go through Program.Run with string writers in place of the
 * console, so the exit code, the exact text and the choice of output or error stream are checked
 * together. No state passes between the tests; the shared defaults are only copied from.
 */
using Errata.Desktop.CommandLine;
using Errata.Engine.UI;

namespace Errata.Desktop.Tests.CommandLine;

public class HostCommandLineTests
{
    /// <summary>
    /// What an empty line must give. Each row copies it using "with", so a row names only what its
    /// arguments change.
    /// </summary>
    private static readonly HostOptions Defaults = new();

    /// <summary>
    /// A value may follow its option as the next argument or after "=". Only the first "="
    /// separates: "--font=C:/Fonts/a=b.ttf" gives "C:/Fonts/a=b.ttf". A value may start with one
    /// dash, as "-dash-named" does. The screenshot frame may equal the last frame (5 of 5), and
    /// with no --frames it has no upper limit to meet. Replaying works headless, while recording
    /// does not, as the bad lines show.
    /// </summary>
    public static TheoryData<string[], HostOptions> GoodLines => new()
    {
        { [], Defaults },
        { ["--headless", "--frames", "600"], Defaults with { Headless = true, Frames = 600 } },
        { ["--headless", "--frames=600", "--dt=0.02"], Defaults with { Headless = true, Frames = 600, FrameSeconds = 0.02f } },
        { ["--dt", "1e-3"], Defaults with { FrameSeconds = 0.001f } },
        {
            ["--frames", "120", "--screenshot", "/tmp/host-shot.png", "--at", "100"],
            Defaults with { Frames = 120, ScreenshotPath = "/tmp/host-shot.png", ScreenshotFrame = 100 }
        },
        { ["--screenshot", "last.png", "--at", "5", "--frames", "5"], Defaults with { Frames = 5, ScreenshotPath = "last.png", ScreenshotFrame = 5 } },
        { ["--screenshot", "any.png", "--at", "30"], Defaults with { ScreenshotPath = "any.png", ScreenshotFrame = 30 } },
        {
            ["--scene", "Level 1", "--content", "my content", "--data-dir", "/d", "--config-dir", "/c", "--font", "/f/wqy.ttc:0", "--log-file", "run.log"],
            Defaults with { Scene = "Level 1", ContentRoot = "my content", DataDir = "/d", ConfigDir = "/c", Font = "/f/wqy.ttc:0", LogFile = "run.log" }
        },
        { ["--font=C:/Fonts/a=b.ttf"], Defaults with { Font = "C:/Fonts/a=b.ttf" } },
        { ["--scene", "-dash-named"], Defaults with { Scene = "-dash-named" } },
        { ["--check-content", "--content", "content"], Defaults with { CheckContent = true, ContentRoot = "content" } },
        { ["--record", "session.txt", "--dt", "0.02"], Defaults with { RecordPath = "session.txt", FrameSeconds = 0.02f } },
        { ["--headless", "--replay=session.txt", "--frames", "30"], Defaults with { Headless = true, ReplayPath = "session.txt", Frames = 30 } },
        { ["--safe-area", "0,40,1280,640"], Defaults with { SafeArea = new ScreenRect(0, 40, 1280, 640) } },
        { ["--safe-area=-8,0.5,100,50"], Defaults with { SafeArea = new ScreenRect(-8, 0.5f, 100, 50) } },
        { ["--new-game", "--headless"], Defaults with { NewGame = true, Headless = true } },
        { ["--content-test"], Defaults with { ContentTest = true } },
        { ["--language", "en"], Defaults with { Language = "en" } },
        { ["--language=zh", "--headless"], Defaults with { Language = "zh", Headless = true } },
        { ["--time-frames", "--frames", "600", "--dt", "0.02"], Defaults with { TimeFrames = true, Frames = 600, FrameSeconds = 0.02f } },
        { ["--story-commands"], Defaults with { ListStoryCommands = true } },
        { ["--version"], Defaults with { ShowVersion = true } },
        { ["--help"], Defaults with { ShowHelp = true } },
        { ["-h"], Defaults with { ShowHelp = true } },
        { ["--verbose", "--headless"], Defaults with { Verbose = true, Headless = true } },
    };

    [Theory]
    [MemberData(nameof(GoodLines))]
    public void Good_lines_give_options(string[] args, HostOptions expected)
    {
        var result = HostCommandLine.Parse(args);
        // Checked first, so that a refused line fails with the parser's own message rather than
        // with a difference in options.
        Assert.Null(result.Error);
        // Compares every option by value, so an argument that also changes some other option fails
        // the row.
        Assert.Equal(expected, result.Options);
    }

    /// <summary>
    /// Rows that look alike separate different rules. "--frames --headless" lacks a value because
    /// the next argument starts with two dashes, but in "--frames -3" the -3 is taken as the value
    /// and fails the range. 99999999999 is too large for an int and gets the same message as text.
    /// Names and languages are case-sensitive where shown ("EN" is refused), and a decimal comma is
    /// not accepted. "--help --frames x" shows that asking for help does not hide an error
    /// elsewhere on the line.
    /// </summary>
    [Theory]
    [InlineData("--bogus", "unknown option '--bogus'")]
    [InlineData("-v", "unknown option '-v'")]
    [InlineData("--bogus=1", "unknown option '--bogus'")]
    [InlineData("Boot", "unexpected argument 'Boot'")]
    [InlineData("--frames", "--frames needs a value")]
    [InlineData("--frames --headless", "--frames needs a value")]
    [InlineData("--scene=", "--scene needs a value")]
    [InlineData("--frames 0", "--frames must be a whole number of 1 or more, got '0'")]
    [InlineData("--frames -3", "--frames must be a whole number of 1 or more, got '-3'")]
    [InlineData("--frames 2.5", "--frames must be a whole number of 1 or more, got '2.5'")]
    [InlineData("--frames ten", "--frames must be a whole number of 1 or more, got 'ten'")]
    [InlineData("--frames 99999999999", "--frames must be a whole number of 1 or more, got '99999999999'")]
    [InlineData("--dt 0", "--dt must be a number of seconds above 0, got '0'")]
    [InlineData("--dt -0.1", "--dt must be a number of seconds above 0, got '-0.1'")]
    [InlineData("--dt fast", "--dt must be a number of seconds above 0, got 'fast'")]
    [InlineData("--dt NaN", "--dt must be a number of seconds above 0, got 'NaN'")]
    [InlineData("--dt Infinity", "--dt must be a number of seconds above 0, got 'Infinity'")]
    [InlineData("--dt 0,5", "--dt must be a number of seconds above 0, got '0,5'")]
    [InlineData("--screenshot a.png --at 0", "--at must be a whole number of 1 or more, got '0'")]
    [InlineData("--headless=yes", "--headless takes no value")]
    [InlineData("--frames 1 --frames 2", "--frames is given twice")]
    [InlineData("--headless --headless", "--headless is given twice")]
    [InlineData("--new-game=yes", "--new-game takes no value")]
    [InlineData("--language fr", "--language must be one of zh, en, got 'fr'")]
    [InlineData("--language EN", "--language must be one of zh, en, got 'EN'")]
    [InlineData("--language", "--language needs a value")]
    [InlineData("--headless --time-frames", "--time-frames needs a window: a headless run reads no devices")]
    [InlineData("--screenshot a.png", "--screenshot needs --at FRAME")]
    [InlineData("--at 5", "--at needs --screenshot PATH")]
    [InlineData("--headless --screenshot a.png --at 1", "--screenshot needs a window; it cannot be used with --headless")]
    [InlineData("--frames 10 --screenshot a.png --at 11", "--at 11 is after the last frame (--frames 10)")]
    [InlineData("--help --frames x", "--frames must be a whole number of 1 or more, got 'x'")]
    [InlineData("--record", "--record needs a value")]
    [InlineData("--record a.txt --replay b.txt", "--record and --replay cannot be used together")]
    [InlineData("--headless --record a.txt", "--record needs a window: a headless run reads no devices")]
    [InlineData("--replay b.txt --dt 0.02", "--dt cannot be used with --replay: the recording sets the frame length")]
    [InlineData("--safe-area 0,0,100", "--safe-area must be X,Y,WIDTH,HEIGHT in pixels, with a width and height above 0, got '0,0,100'")]
    [InlineData("--safe-area 0,0,0,10", "--safe-area must be X,Y,WIDTH,HEIGHT in pixels, with a width and height above 0, got '0,0,0,10'")]
    [InlineData("--safe-area 0,0,100,-1", "--safe-area must be X,Y,WIDTH,HEIGHT in pixels, with a width and height above 0, got '0,0,100,-1'")]
    [InlineData("--safe-area 0,0,100,NaN", "--safe-area must be X,Y,WIDTH,HEIGHT in pixels, with a width and height above 0, got '0,0,100,NaN'")]
    [InlineData("--safe-area left,0,100,100", "--safe-area must be X,Y,WIDTH,HEIGHT in pixels, with a width and height above 0, got 'left,0,100,100'")]
    public void Bad_lines_print_one_message_and_exit_with_code_2(string line, string message)
    {
        var output = new StringWriter();
        var errors = new StringWriter();

        // Each row is cut at single spaces, so a value in a row cannot contain a space, and two
        // spaces together would pass an empty argument.
        var code = Program.Run(line.Split(' '), output, errors);

        Assert.Equal(2, code);
        // Compared in full, so a line with several faults may still report only one. The line ends
        // are plain "\n" on every platform.
        Assert.Equal($"errata: {message}\nRun 'errata --help' to see the options.\n", errors.ToString());
        // Standard output stays empty on failure, so a script reading it never takes an error for
        // a result.
        Assert.Equal("", output.ToString());
    }

    [Fact]
    public void Started_through_play_the_messages_name_play()
    {
        var errors = new StringWriter();
        var help = new StringWriter();

        // The launcher name replaces "errata" both in front of the message and in the hint below
        // it; runs that pass no launcher get "errata".
        Assert.Equal(2, Program.Run(["--bogus"], new StringWriter(), errors, launcher: "./play"));
        Assert.Equal(0, Program.Run(["-h"], help, new StringWriter(), launcher: "./play"));

        Assert.Equal("./play: unknown option '--bogus'\nRun './play --help' to see the options.\n", errors.ToString());
        // Only the start is compared: the usage line under the launcher's name, a blank line, then
        // --headless as the first option listed. Adding options further down leaves this test
        // alone.
        Assert.StartsWith("usage: ./play [options]\n\n  --headless ", help.ToString());
    }

    [Fact]
    public void Help_and_version_print_to_standard_output_and_exit_with_code_0()
    {
        var help = new StringWriter();
        Assert.Equal(0, Program.Run(["--help"], help, new StringWriter()));
        // This comparison follows any change to UsageFor, so the two literal checks after it are
        // what hold the wording and column layout in place.
        Assert.Equal(HostCommandLine.UsageFor("errata"), help.ToString());
        Assert.StartsWith("usage: errata [options]\n", help.ToString());
        Assert.Contains("\n  -h, --help          print this help and exit\n", help.ToString());

        var version = new StringWriter();
        Assert.Equal(0, Program.Run(["--version"], version, new StringWriter()));
        // Exactly three numbers joined by dots: "errata 1.2.3" passes, while "errata 1.2" or
        // "errata 1.2.3-beta" fails.
        Assert.Matches(@"^errata \d+\.\d+\.\d+\n$", version.ToString());
    }
}
