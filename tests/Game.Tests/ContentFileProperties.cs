using Errata.Engine.Content;
using Errata.Engine.Core;
using Errata.Engine.Diagnostics;
using Errata.Engine.Scenes;
using Xunit.Abstractions;

namespace Errata.Game.Tests;

/// Ten thousand hostile content files (<see cref="HostileText"/>, a fixed seed) made from shipped
/// ones of every kind (scene, template, data assets, animation graph, art, sound recipe,
/// flowchart), each checked on its own with the game's content types: the check never
/// throws or hangs, every problem is one "file:line:column: message" line, and a scene still loads
/// and runs a frame.
public sealed class ContentFileProperties(ITestOutputHelper output) : IDisposable
{
    private static readonly string[] Files =
    [
        "scenes/NewGame.yaml", "templates/props/Door.yaml", "templates/props/Sign.yaml", "assets/animation/Walker.yaml",
        "assets/audio/Mixer.yaml", "assets/settings/Physics.yaml", "assets/scenes/Meadow.yaml", "art/sign.art",
        "sound/lever.yaml", "flowcharts/Workshop.yaml",
    ];

    private static readonly string[] Tokens =
        [.. HostileText.CommonTokens, "type: ", "components:", "entities:", "- name: ", "{ template: props/Door }", "{ asset: channels/SceneLoad }",
         "{ flowchart: Workshop }", "pivot: nan nan", "States: ~", "Entry: ~", "- ~", "template: props/Door\n", "Call: Door.Open", "  ", "\n  - "];

    private readonly string root = Path.Combine(Path.GetTempPath(), "errata-content-" + Guid.NewGuid().ToString("N"));

    public void Dispose() => Directory.Delete(root, recursive: true);

    private static void Write(string full, string text)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
    }

    [Fact]
    public void Every_hostile_content_file_is_checked_with_one_line_for_each_problem()
    {
        var shipped = ShippedContent.NewLibrary().ContentRoot;
        var registry = GameContentTypes.Registry();
        // One folder for each file, holding only it: the problems its good text has (it names
        // files that are not there) stand in every case of that file.
        var folders = Files.Select((file, i) => Path.Combine(root, i.ToString())).ToArray();
        var good = Files.Select(file => File.ReadAllText(Path.Combine(shipped, file))).ToArray();
        for (var i = 0; i < Files.Length; i++) Write(Path.Combine(folders[i], Files[i]), good[i]);
        var baselines = folders.Select(folder => new ContentLibrary(folder, registry).CheckAll()).ToArray();
        var cases = good.Select((text, i) => new HostileText(seed: 18 + i, [text], Tokens)).ToArray();
        var (unchanged, reported) = (0, 0);
        for (var i = 0; i < 10_000; i++)
        {
            var which = i % Files.Length;
            File.WriteAllBytes(Path.Combine(folders[which], Files[which]), cases[which].NextBytes());

            var library = new ContentLibrary(folders[which], registry);
            var problems = library.CheckAll();
            if (Files[which].StartsWith("scenes/", StringComparison.Ordinal))
            {
                // At run time the same scene loads, skipping what is wrong, into a world that runs on.
                using var log = Log.Capture();
                using var world = new World();
                Assert.NotNull(library.LoadScene(world, Path.GetFileNameWithoutExtension(Files[which])));
                world.Step(1 / 60f);
            }

            if (problems.SequenceEqual(baselines[which])) unchanged++;
            else reported++;
            Assert.All(problems, problem => Assert.DoesNotContain(problem.ToString(), c => c is '\n' or '\r'));
        }
        output.WriteLine($"content files: 10000 cases, {unchanged} read with no new problem, {reported} with new problems reported");
        Assert.True(unchanged > 0 && reported > 0, $"{unchanged} without, {reported} with new problems: the cases miss an outcome");
    }
}
