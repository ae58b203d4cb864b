/*
 * Tests SceneLoader.ReloadLevel by rewriting level files on disk under a running game and
 * comparing the scene object and the log before and after. xUnit builds a new instance for each
 * test case, so each one gets its own content folder and its own started game, and an edit can't
 * reach the shipped files or another case. The tests first bring the game into a state, then
 * capture the log, call the reload and let the game run on before they check. Whether LoadedLevel
 * is still the same object tells a reload that happened from one that was refused.
 */
using System.Numerics;
using Errata.Engine.Content;
using Errata.Engine.Diagnostics;
using Errata.Engine.Physics;
using Errata.Engine.Story;

namespace Errata.Game.Tests.Levels;

/// The current level read from disk again while the game runs (F5 in the window): on a copy of the
/// shipped content, an edit to the Meadow's scene file shows at once while the hero keeps its place,
/// size, fall and story marks; a broken edit is logged as file:line:column lines and the level runs
/// on as it was.
public sealed class LevelReloadTests : IDisposable
{
    private const string MeadowFile = "scenes/Meadow.yaml";

    private readonly string content = Path.Combine(Path.GetTempPath(), "errata-live-" + Guid.NewGuid().ToString("N"));
    private readonly ShippedGame game;

    public LevelReloadTests()
    {
        // The copy must be complete before the game starts, since the game reads its content from
        // it.
        Copy(ShippedContent.NewLibrary().ContentRoot, content);
        game = new ShippedGame(content).Start();
    }

    public void Dispose()
    {
        // The game goes first, so it is done with the folder before the folder is deleted.
        game.Dispose();
        Directory.Delete(content, recursive: true);
    }

    private static void Copy(string from, string to)
    {
        // File.Copy doesn't create folders, so the target has to exist before its files are
        // copied.
        Directory.CreateDirectory(to);
        foreach (var file in Directory.EnumerateFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        foreach (var folder in Directory.EnumerateDirectories(from)) Copy(folder, Path.Combine(to, Path.GetFileName(folder)));
    }

    private string MeadowPath => Path.Combine(content, MeadowFile);

    /// A file the Meadow reads, a text in it, what it becomes, and the entity that shows the edit.
    public static TheoryData<string, string, string, string> Edits() => new()
    {
        { MeadowFile, "entities:\n", "entities:\n  - name: AddedWhileRunning\n    position: [3, 1]\n", "AddedWhileRunning" },
        { "templates/level/Music.yaml", "name: MusicLoop", "name: RenamedMusicLoop", "RenamedMusicLoop" },
    };

    [Theory]
    [MemberData(nameof(Edits))]
    public void Reload_shows_an_edited_file_and_the_hero_keeps_its_place(string file, string text, string edited, string shown)
    {
        game.Walk("d", 40);
        game.FinishConversations();
        // Scale, gravity and the story mark are set to values the test can recognise, so a hero
        // rebuilt from its template would fail the checks below.
        game.Hero.Transform.LocalScale = new Vector3(1.5f, 1.5f, 1);
        game.Hero.Get<PhysicsBody>()!.GravityScale = 0.5f;
        StoryProgress.Mark(game.World, "Meadow.Reloaded");
        var (place, before) = (game.HeroAt, SceneLoader.instance!.LoadedLevel);
        var path = Path.Combine(content, file);
        var original = File.ReadAllText(path);
        // Replace leaves a text without a match unchanged, so this stops the test from reloading
        // an unedited file.
        Assert.Contains(text, original);
        // The name must be absent now, or finding it later would prove nothing.
        Assert.Null(game.World.FindEntity(shown));
        File.WriteAllText(path, original.Replace(text, edited));

        using var log = Log.Capture();
        SceneLoader.instance.ReloadLevel();
        game.Step(2);

        Assert.Contains($"[Info] level 'Meadow' reloaded from {content}", log.Lines);
        Assert.DoesNotContain(log.Lines, line => line.StartsWith("[Warning]") || line.StartsWith("[Error]"));
        var after = SceneLoader.instance.LoadedLevel;
        Assert.NotSame(before, after);
        Assert.False(before!.IsLoaded);
        Assert.Equal("Meadow", game.CurrentLevel);
        // The edited entity has to belong to the new scene, not merely exist somewhere in the
        // world.
        Assert.Same(after, game.World.FindEntity(shown)!.Scene);
        Assert.Equal(place.X, game.HeroAt.X, 0.01f);
        Assert.Equal(new Vector3(1.5f, 1.5f, 1), game.Hero.Transform.LocalScale);
        Assert.Equal(0.5f, game.Hero.Get<PhysicsBody>()!.GravityScale);
        Assert.True(StoryProgress.IsMarked(game.World, "Meadow.Reloaded"));
        Assert.False(SceneLoader.instance.IsLoading);
    }

    public static TheoryData<string, string[]> BrokenEdits() => new()
    {
        {
            "entities:\n  - name: EditedOnDisk\n    components:\n      - { type: NoSuchThing }\n",
            ["[Warning] scenes/Meadow.yaml:4:17: unknown component 'NoSuchThing'"]
        },
        {
            "entities:\n  - template: level/NoSuchTemplate\n",
            ["[Warning] scenes/Meadow.yaml:2:15: missing template 'level/NoSuchTemplate' (no file templates/level/NoSuchTemplate.yaml)"]
        },
        {
            "entities:\n  - name: [unclosed\n",
            ["[Warning] scenes/Meadow.yaml:3:1: YAML syntax error: While parsing a flow sequence, did not find expected ',' or ']'."]
        },
    };

    [Theory]
    [MemberData(nameof(BrokenEdits))]
    public void A_broken_edit_is_logged_and_the_level_runs_on_as_it_was(string edit, string[] problems)
    {
        var before = SceneLoader.instance!.LoadedLevel;
        File.WriteAllText(MeadowPath, edit);

        using var log = Log.Capture();
        SceneLoader.instance.ReloadLevel();
        game.Walk("d", 20);

        // The whole log is compared, so the problems must come first, the summary last, and the
        // walk afterwards must add nothing.
        Assert.Equal([.. problems, "[Warning] level 'Meadow' not reloaded: its files have problems (above); it runs on as it was"], log.Lines);
        Assert.Same(before, SceneLoader.instance.LoadedLevel);
        Assert.True(before!.IsLoaded);
        Assert.NotNull(game.World.FindEntity("Sky"));
        Assert.Null(game.World.FindEntity("EditedOnDisk"));
        Assert.False(SceneLoader.instance.IsLoading);
    }

    [Fact]
    public void No_reload_happens_while_a_conversation_runs()
    {
        // Walks on in steps of 5, at most 300 times, until a story block runs. If none starts, the
        // expected warning is missing and the test fails.
        for (var i = 0; i < 300 && !game.World.FindAll<Flowchart>().Any(flowchart => flowchart.HasExecutingBlocks()); i++) game.Walk("d", 5);
        var before = SceneLoader.instance!.LoadedLevel;

        using var log = Log.Capture();
        SceneLoader.instance.ReloadLevel();
        game.Step(2);

        Assert.Equal(["[Warning] level 'Meadow' not reloaded while a story block runs; finish the conversation first"], log.Lines);
        Assert.Same(before, SceneLoader.instance.LoadedLevel);
    }
}
