using Errata.Engine.Diagnostics;
using Errata.Game;

namespace Errata.Desktop.Tests.Content;

/// `--check-content`: each problem as "file:line:column: message", then each of the game's
/// components and story commands that no content uses as a warning line, then each text that has
/// no English (here the texts the game's code shows, as the folder has no tables), then the summary;
/// only problems make it exit 1.
public sealed class CheckContentOutputTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "errata-check-" + Guid.NewGuid().ToString("N"));

    private string Content => Path.Combine(folder, "content");

    public void Dispose()
    {
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }

    private void Write(string relative, string text)
    {
        var full = Path.Combine(Content, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
    }

    /// Every warning line for the game's own types but <paramref name="used"/>, in the order printed.
    private static IEnumerable<string> WarningsBut(params Type[] used)
    {
        var registry = GameContentTypes.Registry();
        return GameContentTypes.OwnComponentsAndCommands(registry).Except(used)
            .Select(type => $"warning: {registry.KindOf(type)} '{type.Name}' is used by no content");
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 1)]
    public void Problems_come_first_then_the_unused_types_as_warnings_and_only_problems_fail(bool withProblem, int exitCode)
    {
        Write("scenes/Room.yaml", "entities:\n  - name: Bounds\n    components:\n      - type: WorldBoundary\n");
        Write("flowcharts/Room.yaml", "blocks:\n  - name: Trap\n    commands:\n      - { type: HurtPlayer }\n");
        if (withProblem) Write("scenes/Bad.yaml", "entities:\n  - name: A\n    components:\n      - type: Foo\n");
        var output = new StringWriter();
        using var quiet = Log.Capture(); // the run's own log lines stay out of the test output

        var code = Program.Run(["--check-content", "--content", Content, "--data-dir", Path.Combine(folder, "data"), "--config-dir", Path.Combine(folder, "config")],
            output, new StringWriter());

        var warnings = WarningsBut(typeof(WorldBoundary), typeof(HurtPlayer))
            .Concat(GameTexts.ShownByCode.Select(text => $"warning: flowcharts/en/Interface.yaml: no \"en\" text for \"{text}\", which the game's code shows"))
            .ToList();
        var problems = withProblem ? new[] { "scenes/Bad.yaml:4:15: unknown component 'Foo'" } : [];
        var summary = $"content check: {(withProblem ? "1 problem(s)" : "no problems")}, {warnings.Count} warning(s) in {Content}";
        Assert.Equal([.. problems, .. warnings, summary], output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Equal(exitCode, code);
    }
}
