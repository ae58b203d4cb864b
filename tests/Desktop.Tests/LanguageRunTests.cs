using Errata.Engine.Diagnostics;
using Errata.Engine.Scenes;

namespace Errata.Desktop.Tests;

/// `--language en`: a headless replay plays a new game in English from the title into the
/// Workshop without a warning, and the choice is written to the settings for the next runs.
public sealed class LanguageRunTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "errata-language-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void An_English_headless_run_plays_into_the_workshop_and_keeps_the_language()
    {
        var replay = Path.Combine(folder, "walk.replay");
        Directory.CreateDirectory(folder);
        // A new game from the title (Enter), the intro read (Enter), then west into the Workshop.
        File.WriteAllText(replay, """
            frame-length 0.016666668
            1 Keyboard connect Keyboard
            10 Keyboard enter 1
            12 Keyboard enter 0
            50 Keyboard a 1
            120 Keyboard a 0
            end 230

            """);
        using var log = Log.Capture();
        string[] folders = ["--data-dir", Path.Combine(folder, "data"), "--config-dir", Path.Combine(folder, "config")];

        var code = Program.Run(["--headless", "--language", "en", "--replay", replay, .. folders], new StringWriter(), new StringWriter());
        var again = Program.Run(["--headless", "--frames", "30", .. folders], new StringWriter(), new StringWriter());

        Assert.Equal((0, 0), (code, again));
        Assert.DoesNotContain(log.Lines, line => !line.StartsWith("[Info]", StringComparison.Ordinal));
        Assert.Contains(SceneAsset.ForName("Workshop").Id, File.ReadAllText(Path.Combine(folder, "data", "SaveData", "data.sav")));
        Assert.Contains("\"Settings.Language\": \"en\"", File.ReadAllText(Path.Combine(folder, "config", "settings.json")));
    }
}
