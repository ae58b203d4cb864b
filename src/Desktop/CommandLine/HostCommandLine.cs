/*
 * Turns the program's arguments into one options record or a single error message. Parse walks the
 * arguments from left to right and returns at the first fault, so later mistakes go unreported
 * until that one is corrected. IsKnown and IsFlag decide whether a name is accepted and whether it
 * takes a value, TryCount and TryArea read the numeric ones, and Check judges combinations once
 * the walk is over. No state is kept between calls. A new option has to be entered in the help
 * text, in IsFlag or IsKnown, and in the matching switch of Parse.
 */
using System.Globalization;
using Errata.Engine.UI;
using Errata.Game;

namespace Errata.Desktop.CommandLine;

/// Reads the command line into <see cref="HostOptions"/>. Options take their value as the next
/// argument or after '=' ("--frames 10", "--frames=10"); each may be given once. Anything wrong
/// gives one message naming the option, and no options.
public static class HostCommandLine
{
    /// The help text, its usage line naming the command the player typed.
    public static string UsageFor(string launcher) => $"usage: {launcher} [options]\n" + Options;

    /// <summary>
    /// The closing quotes set the margin that is stripped from each line, so the options keep a
    /// two-space indent. The empty first line separates them from the usage line that UsageFor puts
    /// in front.
    /// </summary>
    private const string Options = """

          --headless          run without a window or GPU, as fast as the machine allows
          --frames N          run N frames, then exit with code 0
          --dt SECONDS        fixed frame length (default 1/60 headless; windowed runs
                              unthrottled when given, 60 Hz real time otherwise)
          --screenshot PATH   write a PNG of the window's picture at frame --at
          --at FRAME          the frame, counted from 1, that --screenshot captures
          --scene NAME        start scene (default Boot)
          --content DIR       content folder (default: content/ next to the program, or
                              the checkout's when run from one, as ./play does)
          --data-dir DIR      where saves and the log go (default: the user's data folder;
                              headless runs and --check-content: a fresh temporary folder)
          --config-dir DIR    where settings go (default: the user's config folder;
                              headless runs and --check-content: a fresh temporary folder)
          --font PATH         font for Chinese text; PATH:INDEX picks one font of a .ttc
                              (the ERRATA_FONT environment variable does the same)
          --safe-area X,Y,W,H the part of the window free of display cut-outs, in pixels
                              from its bottom-left corner (default: the whole window)
          --log-file PATH     log file (default: errata.log in the data folder)
          --record FILE       write every frame's device input to FILE as text; frames
                              then last --dt (default 1/60 s) of game time
          --replay FILE       feed the input recorded in FILE instead of the devices, with
                              its frame length, for as many frames as it holds (or --frames)
          --language zh|en    show the game in Chinese (zh) or English (en), from this run
                              on: the choice is kept in the settings, as the settings
                              panel's 语言 (Language) keeps it
          --new-game          start a new game at once, as the title screen's new game does:
                              the save, the story progress and the skills are cleared, key
                              bindings and volumes stay, and the game saves as it goes
          --content-test      try content without the save: start in the NewGame scene,
                              clear the settings (story progress, key bindings) and neither
                              load nor write the save
          --time-frames       in a window, log the median time of a frame's logic (the
                              devices read, the world's frame run) when the run ends
          --verbose           print every log line on the console, not only warnings and
                              errors (the log file always has them all)
          --check-content     check every content file, print the problems, exit 0 or 1
          --story-commands    list the commands flowcharts may use, with their help texts
          --version           print the version and exit
          -h, --help          print this help and exit

        """;

    /// <summary>
    /// An empty list passes through the loop untouched and yields the default options.
    /// </summary>
    public static CommandLineResult Parse(IReadOnlyList<string> args)
    {
        var options = new HostOptions();
        // Holds names only, without their values, so "--frames=10 --frames 20" is refused as a
        // repeat.
        var seen = new HashSet<string>();
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            if (!arg.StartsWith('-')) return new($"unexpected argument '{arg}'");
            // Only the first '=' splits, so "--content=a=b" gives the name "--content" and the
            // value "a=b".
            var equals = arg.IndexOf('=');
            var name = equals < 0 ? arg : arg[..equals];
            // The short form is renamed before the lookups, so "-h --help" counts as the same
            // option given twice.
            if (name == "-h") name = "--help";
            // Null means no '=' was written, while "--frames=" gives an empty text; the checks
            // below rely on the difference.
            string? inline = equals < 0 ? null : arg[(equals + 1)..];
            if (!IsKnown(name)) return new($"unknown option '{name}'");
            if (!seen.Add(name)) return new($"{name} is given twice");

            if (IsFlag(name))
            {
                // An empty text is not null, so "--headless=" is refused as well as
                // "--headless=1".
                if (inline is not null) return new($"{name} takes no value");
                // The last arm stands for --help. A flag added to IsFlag without an arm of its own
                // here would end up showing the help.
                options = name switch
                {
                    "--headless" => options with { Headless = true },
                    "--check-content" => options with { CheckContent = true },
                    "--new-game" => options with { NewGame = true },
                    "--content-test" => options with { ContentTest = true },
                    "--time-frames" => options with { TimeFrames = true },
                    "--verbose" => options with { Verbose = true },
                    "--story-commands" => options with { ListStoryCommands = true },
                    "--version" => options with { ShowVersion = true },
                    _ => options with { ShowHelp = true },
                };
                continue;
            }

            var value = inline;
            // The next argument is taken only when there was no '=', and the index moves past it
            // so the loop does not read it again. Only a double dash marks it as another option:
            // "--safe-area -5,0,100,100" keeps its negative number, while "--frames --headless"
            // leaves --frames without a value.
            if (value is null && i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) value = args[++i];
            // Catches a missing next argument, an empty one, and an '=' with nothing after it.
            if (string.IsNullOrEmpty(value)) return new($"{name} needs a value");

            switch (name)
            {
                case "--frames":
                    if (!TryCount(value, out var frames)) return new($"--frames must be a whole number of 1 or more, got '{value}'");
                    options = options with { Frames = frames };
                    break;
                case "--at":
                    if (!TryCount(value, out var at)) return new($"--at must be a whole number of 1 or more, got '{value}'");
                    options = options with { ScreenshotFrame = at };
                    break;
                case "--dt":
                    // The parser accepts "NaN" and "Infinity", and NaN would pass the comparison
                    // with 0, so finiteness is tested separately. The invariant culture keeps
                    // "0.02" readable whatever the system's decimal sign.
                    if (!float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var dt) || !float.IsFinite(dt) || dt <= 0)
                        return new($"--dt must be a number of seconds above 0, got '{value}'");
                    options = options with { FrameSeconds = dt };
                    break;
                case "--screenshot": options = options with { ScreenshotPath = value }; break;
                case "--scene": options = options with { Scene = value }; break;
                case "--content": options = options with { ContentRoot = value }; break;
                case "--data-dir": options = options with { DataDir = value }; break;
                case "--config-dir": options = options with { ConfigDir = value }; break;
                case "--font": options = options with { Font = value }; break;
                case "--safe-area":
                    if (!TryArea(value, out var area))
                        return new($"--safe-area must be X,Y,WIDTH,HEIGHT in pixels, with a width and height above 0, got '{value}'");
                    options = options with { SafeArea = area };
                    break;
                case "--language":
                    // Tested here so that an unknown code is answered with the list of offered
                    // ones, built from the same class that judges it.
                    if (!GameLanguage.IsOffered(value))
                        return new($"--language must be one of {string.Join(", ", GameLanguage.Offered.Select(l => l.Code))}, got '{value}'");
                    options = options with { Language = value };
                    break;
                case "--record": options = options with { RecordPath = value }; break;
                case "--replay": options = options with { ReplayPath = value }; break;
                // This is --log-file. A value option added to IsKnown without a case above would
                // set the log path instead.
                default: options = options with { LogFile = value }; break;
            }
        }
        return Check(options);
    }

    /// <summary>
    /// Judges options against each other. It needs the finished record, because either option of a
    /// pair may come first on the command line.
    /// </summary>
    private static CommandLineResult Check(HostOptions options)
    {
        if (options.ScreenshotPath is not null)
        {
            if (options.Headless) return new("--screenshot needs a window; it cannot be used with --headless");
            if (options.ScreenshotFrame is null) return new("--screenshot needs --at FRAME");
        }
        else if (options.ScreenshotFrame is not null) return new("--at needs --screenshot PATH");
        // A comparison with null is false, so this passes when either number is absent. With
        // --frames 10, --at 10 is accepted and --at 11 is refused.
        if (options.ScreenshotFrame > options.Frames)
            return new($"--at {options.ScreenshotFrame} is after the last frame (--frames {options.Frames})");
        if (options.RecordPath is not null && options.ReplayPath is not null) return new("--record and --replay cannot be used together");
        if (options.TimeFrames && options.Headless) return new("--time-frames needs a window: a headless run reads no devices");
        if (options.RecordPath is not null && options.Headless) return new("--record needs a window: a headless run reads no devices");
        if (options.ReplayPath is not null && options.FrameSeconds is not null) return new("--dt cannot be used with --replay: the recording sets the frame length");
        return new(options);
    }

    /// <summary>
    /// Names are compared exactly, case included. Those listed here beyond the flags are the ones
    /// that need a value.
    /// </summary>
    private static bool IsKnown(string name) => IsFlag(name) || name is "--frames" or "--dt" or "--screenshot" or "--at"
        or "--scene" or "--content" or "--data-dir" or "--config-dir" or "--font" or "--log-file" or "--record" or "--replay"
        or "--safe-area" or "--language";

    private static bool IsFlag(string name) => name is "--headless" or "--check-content" or "--new-game" or "--content-test" or "--time-frames" or "--verbose" or "--story-commands" or "--version" or "--help";

    /// <summary>
    /// Reads "0,40,1280,680" as x 0, y 40, width 1280 and height 680. The area stays at its default
    /// whenever the result is false.
    /// </summary>
    private static bool TryArea(string text, out ScreenRect area)
    {
        area = default;
        // The comma only separates the four numbers; fractions are written with a point, as in
        // "0.5,0,100,100".
        var parts = text.Split(',');
        if (parts.Length != 4) return false;
        var numbers = new float[4];
        for (var i = 0; i < 4; i++)
            if (!float.TryParse(parts[i], NumberStyles.Float, CultureInfo.InvariantCulture, out numbers[i]) || !float.IsFinite(numbers[i])) return false;
        // Only the size must be positive; x and y may be zero or negative.
        if (numbers[2] <= 0 || numbers[3] <= 0) return false;
        area = new ScreenRect(numbers[0], numbers[1], numbers[2], numbers[3]);
        return true;
    }

    /// <summary>
    /// With no number styles allowed, only plain digits parse: "+5", "-5", " 5" and "1,000" fail,
    /// as does anything above 2147483647. "0" parses but is turned down by the lower bound.
    /// </summary>
    private static bool TryCount(string text, out int count) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out count) && count >= 1;
}
