using System.Numerics;
using Errata.Engine.Core;
using Errata.Engine.Diagnostics;
using Errata.Engine.Physics;
using Errata.Engine.Rendering;
using Errata.Engine.Scenes;
using Errata.Engine.Story;

namespace Errata.Game.Tests.Save;

/// The road of a scene change in the shipped content, headless, with the keyboard: the hero walks
/// from the Meadow through its west door into the Workshop draft and back, the scene loader fades,
/// saves, swaps the level and places the hero, the camera jumps and stays inside each level, and a
/// new run continues where the last save was. Frames last 1/60 s.
public sealed class SceneChangeTests : IDisposable
{
    private readonly ShippedGame game = new();
    private SceneChangeJournal journal = null!;

    public SceneChangeTests() => game.Stepped += () => journal.AfterFrame();

    public void Dispose() => game.Dispose();

    private World world => game.World;

    private string SaveFolder => Path.Combine(game.DataFolder, "SaveData");

    private string SaveFile => Path.Combine(SaveFolder, "data.sav");

    /// Starts the game (again, on the same folders, when <paramref name="restart"/>) with a journal
    /// of its own; its frames count from its first line's, the frame the persistent scene starts in.
    private void Start(bool restart = false, bool contentTest = false, int frames = 60)
    {
        void Listen(World world)
        {
            var library = game.Library;
            journal = new SceneChangeJournal(world,
                library.LoadAsset<SceneLoadEvent_SO>("channels/SceneLoad")!, library.LoadAsset<FadeEvent_SO>("channels/Fade")!,
                library.LoadAsset<VoidEvent_SO>("channels/OverrideControl")!, library.LoadAsset<VoidEvent_SO>("channels/RegainControl")!,
                library.LoadAsset<VoidEvent_SO>("channels/SaveData")!, library.LoadAsset<VoidEvent_SO>("channels/LoadData")!,
                library.LoadAsset<Vector3Event_SO>("channels/Teleport")!);
        }
        if (restart) game.Restart(Listen, frames);
        else game.Start(Listen, contentTest, frames);
        journal.Origin = journal.FirstFrame;
    }

    /// Steps until a door asks for a scene change (at most 400 frames); the journal counts frames
    /// from that one, and only its lines from there on are returned later.
    private int WalkIntoADoor()
    {
        var before = journal.Lines.Count;
        for (var i = 0; i < 400 && !journal.Lines.Skip(before).Any(line => line.Contains("door asks")); i++) game.Step();
        var asked = journal.Lines.Skip(before).FirstOrDefault(line => line.Contains("door asks"));
        Assert.NotNull(asked);
        journal.Origin += long.Parse(asked.Split(':')[0]);
        return before;
    }

    private Transform Hero => game.Hero.Transform;

    private string[] SceneChange(string to, string from, string arrival) =>
    [
        $"0: door asks {to} {arrival} with fade [{from}]",
        $"0: control taken [{from}]",
        $"0: fade to black 0.5 s [{from}]",
        $"0: save request [{from}]",
        "31: levels []",
        $"33: load request [{to}]",
        $"33: teleport {arrival} [{to}]",
        $"33: fade back 0.5 s [{to}]",
        $"33: control given back [{to}]",
        $"33: save request [{to}]",
        $"33: levels [{to}]",
    ];

    [Fact]
    public void The_hero_walks_through_the_west_door_into_the_workshop_and_a_new_run_continues_there()
    {
        Start();
        Assert.Equal(
            [
                "0: load request []", "0: control taken []",
                "1: load request [Meadow]", "1: teleport (-5, -2, 0) [Meadow]", "1: fade back 0.5 s [Meadow]",
                "1: control given back [Meadow]", "1: save request [Meadow]", "1: levels [Meadow]",
            ],
            journal.Lines);
        Assert.Equal(-5, Hero.Position.X, 2);
        using var log = Log.Capture();

        game.Hold("a", true);
        var before = WalkIntoADoor();
        game.Step(1);
        Assert.Equal(SavedText("Meadow", "3.0", "    \"Meadow.Light\": 1.0"), File.ReadAllText(SaveFile));
        game.Step(9);
        // Control is taken: the held key moves nothing until the change is over.
        Assert.Equal(Vector2.Zero, GameInput.Instance!.GetMovementVector2Normalized());
        game.Hold("a", false);
        game.Step(23);

        Assert.Equal(SceneChange("Workshop", "Meadow", "(3, -2, 0)"), journal.Lines.Skip(before));
        Assert.Equal(new Vector3(3, -2, 0), Hero.Position);
        Assert.Equal(SavedText("Workshop", "3.0", "    \"Meadow.Light\": 1.0,\n    \"Workshop.Light\": 0.9", ",\n    \"Workshop.Lever\": false"), File.ReadAllText(SaveFile));
        var saved = $"[Info] Saved to {SaveFolder}";
        Assert.Equal([saved, $"[Info] Load from {SaveFolder}", "[Info] (3, -2, 0)", saved], log.Lines);

        // The camera jumps to the hero: the Workshop's camera bounds reach far enough past its east
        // wall (to x 12, the view 128/9 wide) for the hero by the east door to stand in the middle.
        game.Step(1);
        var view = world.FindEntity("Main Camera")!.Get<WorldCamera>()!.View(new Vector2(1280, 720));
        Assert.Equal(3f, view.Center.X, 2);
        game.Hold("d", true);
        game.Step(1);
        Assert.Equal(Vector2.UnitX, GameInput.Instance.GetMovementVector2Normalized());

        // A new run on the same folders continues in the Workshop at the saved arrival position: the
        // title's continue asks for the load, the Workshop stands on the next frame.
        Start(restart: true, frames: 0);
        Assert.Equal(
            [
                "0: load request []", "0: control taken []",
                "1: load request [Workshop]", "1: teleport (3, -2, 0) [Workshop]", "1: fade back 0.5 s [Workshop]",
                "1: control given back [Workshop]", "1: save request [Workshop]", "1: levels [Workshop]",
            ],
            journal.Lines);
        Assert.Equal(new Vector3(3, -2, 0), Hero.Position);
    }

    [Fact]
    public void Back_in_the_meadow_the_intro_stays_done_and_the_companion_follows_again()
    {
        Start();
        var started = new List<string>();
        world.Facility<StorySignals>().BlockStarted += block => started.Add($"{block.Flowchart!.Entity.Scene!.Name}.{block.Name}");

        game.Hold("d", true);
        for (var i = 0; i < 120 && started.Count == 0; i++) game.Step();
        game.Hold("d", false);
        Assert.Equal(["Meadow.Intro"], started);
        Assert.Equal(1, game.Settings.GetInt("Meadow.Intro"));
        Assert.False(world.FindEntity("IntroTrigger", includeInactive: true)!.ActiveSelf);
        game.FinishConversations();
        Assert.False(world.FindEntity("Flowchart")!.Get<Flowchart>()!.HasExecutingBlocks());

        game.Hold("a", true);
        var before = WalkIntoADoor();
        game.Hold("a", false);
        game.Step(40);
        Assert.Equal(SceneChange("Workshop", "Meadow", "(3, -2, 0)"), journal.Lines.Skip(before));
        game.Hold("d", true);
        var back = WalkIntoADoor();
        game.Hold("d", false);
        game.Step(40);

        Assert.Equal(SceneChange("Meadow", "Workshop", "(-8, -2, 0)"), journal.Lines.Skip(back));
        Assert.False(world.FindEntity("IntroTrigger", includeInactive: true)!.ActiveSelf);
        Assert.Equal(["Meadow.Intro"], started);
        var companion = world.FindEntity("Companion")!.Get<FollowController>();
        Assert.Same(companion, Hero.Entity.Get<PathRecorder>()!.followController);
        Assert.Equal(BodyKind.Dynamic, companion!.Entity.Get<PhysicsBody>()!.Kind);
    }

    [Fact]
    public void A_content_test_starts_in_the_new_game_scene_and_writes_no_save_through_its_door()
    {
        Start(contentTest: true);
        Assert.Equal(-3, Hero.Position.X, 2);
        Assert.Equal(-2, Hero.Position.Y, 1);
        Assert.Equal("NewGame", SceneLoader.instance!.SceneName);

        game.Hold("d", true);
        var before = WalkIntoADoor();
        game.Hold("d", false);
        game.Step(40);

        Assert.Equal(SceneChange("Meadow", "NewGame", "(-5, -2, 0)").Where(line => !line.Contains("save request") && !line.Contains("load request")),
            journal.Lines.Skip(before));
        Assert.False(File.Exists(SaveFile));
    }

    [Theory]
    [InlineData("Boot")]
    [InlineData("Persistent")]
    [InlineData("RenderTest")]
    [InlineData("NewGame")]
    public void A_save_naming_a_scene_that_is_no_level_continues_in_the_meadow_and_is_rewritten_there(string scene)
    {
        Directory.CreateDirectory(SaveFolder);
        File.WriteAllText(SaveFile, SavedText(scene, "30.0", "    \"Meadow.Light\": 1.0"));
        using var log = Log.Capture();

        Start();

        Assert.Equal("Meadow", SceneLoader.instance!.SceneName);
        Assert.Equal(-5, Hero.Position.X, 1);
        Assert.Contains($"[Warning] Saved scene id '{SceneAsset.ForName(scene).Id}' is not a level scene; it is ignored", log.Lines);
        Assert.Equal(["Persistent", "KeptAcrossScenes", "Meadow"], world.Scenes.Select(s => s.Name));
        Assert.Contains(SceneAsset.ForName("Meadow").Id, File.ReadAllText(SaveFile));
    }

    /// The save file the shipped hero and scene loader write: the hero walking (gravity scale 10)
    /// and arriving at (x, -2) in <paramref name="scene"/>.
    /// The save file after the hero left the Meadow for the Workshop: the lights of the levels it
    /// has been in (<paramref name="lights"/>, as they stand in the floats) and their levers (the
    /// last lines of the flags, <paramref name="levers"/>), the game manager's storyline and lever
    /// state and the hearts, as well as the scene and the hero.
    private static string SavedText(string scene, string x, string lights, string levers = "") => $$$"""
        {
          "characterPosDic": {
            "MainPlayer": {
              "x": {{{x}}},
              "y": -2.0,
              "z": 0.0
            }
          },
          "reportedBugs": [],
          "floatSaveData": {
            "GravityScale": 10.0,
        {{{lights}}}
          },
          "intSaveData": {
            "GameManager.storyline": 0
          },
          "boolSaveData": {
            "GameManager.leverIsOn": false,
            "Hearts.Heart_1": true,
            "Hearts.Heart_2": true,
            "Hearts.Heart_3": true{{{levers}}}
          },
          "sceneToSave": "{\"sceneAsset\":{\"m_AssetGUID\":\"{{{SceneAsset.ForName(scene).Id}}}\",\"m_SubObjectName\":\"\",\"m_SubObjectType\":\"\"}}"
        }
        """;
}
