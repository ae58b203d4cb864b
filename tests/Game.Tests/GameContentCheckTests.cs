using Errata.Engine.Content;

namespace Errata.Game.Tests;

/// Content the game cannot run with, which the content check reports at its place: a level asset
/// without its scene, a boot step without the persistent scene, a game manager without its
/// channels, art with a pivot that is no number.
public sealed class GameContentCheckTests : IDisposable
{
    private readonly string root = Path.Combine(Path.GetTempPath(), "errata-tests", "check-" + Guid.NewGuid().ToString("N"));

    public void Dispose() => Directory.Delete(root, recursive: true);

    private const string Channels = "assets/channels/TurnLever.yaml=type: BoolEvent_SO\n|assets/channels/Storyline.yaml=type: StorylineEvent_SO\n";
    private const string Manager = "scenes/Persistent.yaml=entities:\n  - name: Managers\n    components:\n      - type: GameManager\n";

    /// Files as "path=text" joined by '|', and the problems of the check.
    [Theory]
    [InlineData("scenes/Hall.yaml=entities: []\n|assets/scenes/Hall.yaml=type: GameScene_SO\nsceneAsset: { scene: Hall }\n")]
    [InlineData("assets/scenes/Hall.yaml=type: GameScene_SO\n",
        "assets/scenes/Hall.yaml:1:1: GameScene_SO needs sceneAsset: { scene: NAME }, the level scene it names")]
    [InlineData("scenes/Persistent.yaml=entities: []\n|scenes/Boot.yaml=entities:\n  - name: InitialLoad\n    components:\n      - type: InitialLoad\n        persistentScene: { scene: Persistent }\n")]
    [InlineData("scenes/Boot.yaml=entities:\n  - name: InitialLoad\n    components:\n      - type: InitialLoad\n",
        "scenes/Boot.yaml:4:9: InitialLoad needs persistentScene: { scene: NAME }, the scene that stays loaded for the whole run")]
    [InlineData(Channels + "|" + Manager)]
    [InlineData(Manager,
        "scenes/Persistent.yaml:4:9: GameManager needs TurnLeverEvent_SO: the lever channel (assets/channels/TurnLever)",
        "scenes/Persistent.yaml:4:9: GameManager needs storylineEventSo: the storyline channel (assets/channels/Storyline)")]
    [InlineData("art/dot.art=pivot: nan nan\npalette:\n  k #000000\nrows:\n  k\n", "art/dot.art:1:7: pivot must be two finite numbers 'x y', got 'nan nan'")]
    [InlineData("art/dot.art=pixels-per-unit: 1e400\npalette:\n  k #000000\nrows:\n  k\n", "art/dot.art:1:17: pixels-per-unit must be a positive number, got '1e400'")]
    public void Content_the_game_cannot_run_with_is_reported_where_it_stands(string files, params string[] problems)
    {
        foreach (var file in files.Split('|'))
        {
            var (path, text) = (file[..file.IndexOf('=')], file[(file.IndexOf('=') + 1)..]);
            Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(root, path))!);
            File.WriteAllText(Path.Combine(root, path), text);
        }

        var library = new ContentLibrary(root, GameContentTypes.Registry());

        Assert.Equal(problems, library.CheckAll().Select(e => e.ToString()));
    }
}
