/*
 * Drives a scene loader frame by frame through the rig's event channels and compares what it does
 * with exact expected journals, save files and log lines. A journal line reads as frame, event
 * and, in brackets, the levels standing at that moment, so the tests pin timing and order as well
 * as content. Most tests begin with StartInLevelA, which uses up frames 0 to 9 and empties the
 * journal, so their requests fall in frame 10. The others prepare a save file, settings or launch
 * options first, because the loader reads these as it starts. ChangeToLevelB is the shared
 * expected journal of one full change, and tests filter or rename its lines for their variant.
 */
using System.Numerics;
using Errata.Engine.Core;
using Errata.Engine.Diagnostics;
using Errata.Engine.Storage;

namespace Errata.Game.Tests.Save;

/// The scene loader on small fixture levels: what it raises, frame by frame, at start, on a door's
/// request, on the before-boss request and for an in-scene teleport; the guard that drops requests
/// while a change runs; new-game mode; resuming from the save; and what it does with a saved scene
/// it does not know or a listener that throws.
public sealed class SceneLoaderTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of this class for each test case and disposes it afterwards, so
    /// no two cases share a world, a save folder or a journal.
    /// </summary>
    private readonly LoaderRig rig = new();

    public void Dispose() => rig.Dispose();

    private string SaveFolder => rig.Save.SaveFolder;

    /// The start of a run without a save: LevelA loads with no fade to black and no save before it.
    private static readonly string[] StartWithoutASave =
    [
        "0: load request []",
        "0: control taken []",
        "1: load request [LevelA]",
        "1: teleport (1, 2, 0) [LevelA]",
        "1: fade back 0.5 s [LevelA]",
        "1: control given back [LevelA]",
        "1: save request [LevelA]",
        "1: levels [LevelA]",
    ];

    /// <summary>
    /// Brings the rig to the state the change tests start from: LevelA loaded, the loader idle, the
    /// journal empty and the next frame numbered 10.
    /// </summary>
    private SceneLoader StartInLevelA()
    {
        // The factory goes in before the loader, an order the other tests keep too; the start
        // already raises a save request in frame 1.
        rig.Save.AddFactory();
        var loader = rig.AddLoader();
        rig.Step(10);
        // Checking the start here makes a broken start fail at this line and not as a puzzling
        // difference in a later journal.
        Assert.Equal(StartWithoutASave, rig.Journal);
        // Only the lines are dropped; the frame count runs on, which is why the expected journals
        // below begin at 10 and not at 0.
        rig.ClearJournal();
        return loader;
    }

    /// <summary>
    /// The numbers follow from the fade: a request in frame 10 plus 0.5 s, which is 30 frames, ends
    /// the wait in frame 40; the level is gone in 41 and LevelB stands in 43. Everything after the
    /// load happens within that one frame, in the listed order.
    /// </summary>
    [Fact]
    public void A_door_request_fades_out_saves_waits_unloads_loads_teleports_fades_back_gives_control_back_and_saves()
    {
        var loader = StartInLevelA();
        using var log = Log.Capture();

        // No frame is stepped between this call and the next two checks: the loader must mark
        // itself busy and write the first save while the event is still being raised.
        rig.Doors.RaiseLoadRequestEvent(rig.Level("LevelB"), new Vector3(5, 6, 0), true);
        Assert.True(loader.isLoading);
        // Saved before the unload: the new arrival position with the scene being left.
        Assert.Equal(SaveFile("LevelA", "5.0", "6.0"), rig.Save.ReadSaveFile());
        rig.StepUntil("43: levels [LevelB]");
        // The whole journal is compared below, so these extra frames give a stray second event
        // time to show up and fail the test.
        rig.Step(30);

        Assert.Equal(
            [
                "10: door asks LevelB (5, 6, 0) with fade [LevelA]",
                "10: control taken [LevelA]",
                "10: fade to black 0.5 s [LevelA]",
                "10: save request [LevelA]",
                // Half a second later the level is asked to unload; it goes in the next frame's
                // routine pass, and the loader asks for LevelB once it has seen the unload done.
                "41: levels []",
                "43: load request [LevelB]",
                "43: teleport (5, 6, 0) [LevelB]",
                "43: fade back 0.5 s [LevelB]",
                "43: control given back [LevelB]",
                "43: save request [LevelB]",
                "43: levels [LevelB]",
            ],
            rig.Journal);
        Assert.False(loader.isLoading);
        // After a door's request the loader holds the very asset the door passed; after a resume
        // from the save it holds another object, as the resume test shows.
        Assert.Same(rig.Level("LevelB"), loader.currentScene);
        Assert.Equal("LevelB", loader.SceneName);
        Assert.Equal(SaveFile("LevelB", "5.0", "6.0"), rig.Save.ReadSaveFile());
        // The load in the middle reads back the file written before the unload. That file must
        // therefore already hold the arrival position (5, 6, 0), or the load would bring back the
        // old one.
        Assert.Equal(
            [$"[Info] Saved to {SaveFolder}", $"[Info] Load from {SaveFolder}", "[Info] (5, 6, 0)", $"[Info] Saved to {SaveFolder}"],
            log.Lines);
    }

    /// The lines of a change from LevelA to LevelB at (5, 6, 0) asked for in frame 10.
    private static readonly string[] ChangeToLevelB =
    [
        "10: control taken [LevelA]",
        "10: fade to black 0.5 s [LevelA]",
        "10: save request [LevelA]",
        "41: levels []",
        "43: load request [LevelB]",
        "43: teleport (5, 6, 0) [LevelB]",
        "43: fade back 0.5 s [LevelB]",
        "43: control given back [LevelB]",
        "43: save request [LevelB]",
        "43: levels [LevelB]",
    ];

    /// <summary>
    /// The two frames fall on either side of the unload in frame 41, so the guard has to hold
    /// through the whole change and not just during the fade.
    /// </summary>
    [Theory]
    [InlineData(20)] // fading to black
    [InlineData(42)] // the old level unloaded, the new one not loaded yet
    public void A_request_while_a_change_runs_is_dropped_by_the_loader_but_heard_by_the_other_listeners(int frame)
    {
        var loader = StartInLevelA();
        rig.Doors.RaiseLoadRequestEvent(rig.Level("LevelB"), new Vector3(5, 6, 0), true);
        // The rig stands at frame 10 after the start, so frame 20 needs 10 more steps and frame 42
        // needs 32.
        rig.Step(frame - 10);
        using var log = Log.Capture();

        rig.Doors.RaiseLoadRequestEvent(rig.Level("Boss"), new Vector3(9, 9, 0), true);
        rig.Step(60);

        // The journal hears both door requests, so those lines are left out; what remains must be
        // exactly one change, with no second fade, save or load.
        Assert.Equal(ChangeToLevelB, rig.Journal.Where(line => !line.Contains("door asks")));
        Assert.Contains($"{frame}: door asks Boss (9, 9, 0) with fade [{(frame < 41 ? "LevelA" : "")}]", rig.Journal);
        Assert.Same(rig.Level("LevelB"), loader.currentScene);
        Assert.Equal(new Vector3(5, 6, 0), loader.posToGo);
        // Dropping a request is silent: a player touching a second door during a change must cause
        // neither a warning nor an error.
        Assert.DoesNotContain(log.Entries, e => e.Level != LogLevel.Info);
    }

    /// <summary>
    /// The filter removes both fade lines but leaves frames 41 and 43 as they are, which shows that
    /// the wait does not depend on the fade being shown. The door's line is written out separately
    /// because it contains the word fade and would be filtered away too.
    /// </summary>
    [Fact]
    public void Without_fade_a_change_still_waits_the_fade_duration_before_unloading()
    {
        StartInLevelA();

        rig.Doors.RaiseLoadRequestEvent(rig.Level("LevelB"), new Vector3(5, 6, 0), false);
        rig.Step(60);

        Assert.Equal(
            ["10: door asks LevelB (5, 6, 0) without fade [LevelA]", .. ChangeToLevelB.Where(line => !line.Contains("fade"))],
            rig.Journal);
    }

    /// <summary>
    /// A teleport has no level to unload or load, so it ends in frame 40, as soon as the 30 frames
    /// of waiting are over. Its first two lines come in the opposite order to a level change: the
    /// fade first, then the taking of control.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_in_scene_teleport_takes_control_waits_moves_the_hero_and_gives_control_back_without_saving(bool fade)
    {
        var loader = StartInLevelA();

        loader.TeleportTo(new Vector3(7, 8, 0), fade);
        Assert.True(loader.isLoading);
        // The teleport holds the same busy flag as a level change, so this request reaches the
        // journal but starts nothing.
        rig.Doors.RaiseLoadRequestEvent(rig.Level("LevelB"), new Vector3(5, 6, 0), true);
        rig.Step(60);

        string[] expected =
        [
            "10: fade to black 0.5 s [LevelA]",
            "10: control taken [LevelA]",
            "10: door asks LevelB (5, 6, 0) with fade [LevelA]",
            "40: teleport (7, 8, 0) [LevelA]",
            "40: fade back 0.5 s [LevelA]",
            "40: control given back [LevelA]",
        ];
        // The pattern with its colon and spaces matches only the fade events; the door's line,
        // which ends in "with fade", stays. Without a fade the teleport still comes in frame 40.
        Assert.Equal(fade ? expected : expected.Where(line => !line.Contains(": fade ")), rig.Journal);
        Assert.False(loader.isLoading);
        // The stored arrival position is still that of the start: neither the teleport to (7, 8,
        // 0) nor the dropped request for (5, 6, 0) may change it.
        Assert.Equal(new Vector3(1, 2, 0), loader.GetPosToGo());
        Assert.Same(rig.Level("LevelA"), loader.currentScene);
    }

    /// <summary>
    /// The third case differs from the second only in where the current scene comes from. A scene
    /// restored from the save is a different object from the level asset, so telling by reference
    /// alone whether the hero is in the boss level would not do.
    /// </summary>
    public static TheoryData<string> BossCases => ["from another level", "in the boss level", "in the boss level restored from the save"];

    [Theory]
    [MemberData(nameof(BossCases))]
    public void The_before_boss_request_changes_level_or_teleports_inside_the_boss_level(string from)
    {
        rig.Save.AddFactory();
        if (from.EndsWith("from the save")) rig.Save.WriteSaveFile(SaveFile("Boss", "2.0", "2.0"));
        var loader = rig.AddLoader(l => l.sceneToLoad = from == "from another level" ? rig.Level("LevelA") : rig.Level("Boss"));
        rig.Step(10);
        Assert.Equal(from == "from another level" ? "LevelA" : "Boss", loader.currentScene!.sceneAsset!.Name);
        rig.ClearJournal();

        rig.BeforeBoss.RaiseEvent();
        rig.Step(40);

        // The boss request uses its own channel, so no door line appears; otherwise the change is
        // the same, frame for frame, with another level and arrival point.
        if (from == "from another level")
            Assert.Equal(ChangeToLevelB.Select(line => line.Replace("LevelB", "Boss").Replace("(5, 6, 0)", "(9, 9, 0)")), rig.Journal);
        else
            Assert.Equal(
                ["10: fade to black 0.5 s [Boss]", "10: control taken [Boss]", "40: teleport (9, 9, 0) [Boss]", "40: fade back 0.5 s [Boss]", "40: control given back [Boss]"],
                rig.Journal);
    }

    public static TheoryData<string> NewGameCases => ["new-game mode", "launched as a content test", "new-game mode loading on start"];

    /// <summary>
    /// Seeds settings and a save for the Boss level, then checks that the settings are gone and the
    /// file is untouched, even after a door has led on to LevelA.
    /// </summary>
    [Theory]
    [MemberData(nameof(NewGameCases))]
    public void A_new_game_starts_without_the_save_clears_the_settings_and_never_saves_around_a_change(string how)
    {
        var settings = rig.World.Facility<Storage>().Settings;
        settings.SetInt("LevelA.Intro", 1);
        settings.SetString("InputBindings", "{}");
        rig.Save.WriteSaveFile(SaveFile("Boss", "6.0", "6.0"));
        rig.Save.AddFactory();
        if (how == "launched as a content test") rig.World.Facility<LaunchOptions>().ContentTest = true;
        var loader = rig.AddLoader(l =>
        {
            // For the content test the flag is set to false here, yet it must read true
            // afterwards: the launch option alone has to switch new-game mode on.
            l.isNewGame = how != "launched as a content test";
            l.loadSceneOnStart = how == "new-game mode loading on start";
        });
        rig.Step(10);
        rig.Doors.RaiseLoadRequestEvent(rig.Level("LevelA"), new Vector3(5, 6, 0), true);
        rig.Step(40);

        Assert.True(loader.isNewGame);
        Assert.Equal(how == "new-game mode loading on start", loader.loadSceneOnStart);
        Assert.False(settings.HasKey("LevelA.Intro"));
        Assert.False(settings.HasKey("InputBindings"));
        // Loading on start still raises the one load request and so resumes the saved level; the
        // new-game request that follows is dropped.
        var (startLevel, startAt, startLines) = how == "new-game mode loading on start"
            ? ("Boss", "(6, 6, 0)", new[] { "0: load request []", "0: control taken []" })
            : ("LevelB", "(3, 4, 0)", new[] { "0: control taken []" });
        // Compared with a normal run, the save requests are missing, and so is the load request in
        // frame 43 after the change; control, fades and teleport stay the same.
        Assert.Equal(
            [
                .. startLines,
                $"1: teleport {startAt} [{startLevel}]",
                $"1: fade back 0.5 s [{startLevel}]",
                $"1: control given back [{startLevel}]",
                $"1: levels [{startLevel}]",
                $"10: door asks LevelA (5, 6, 0) with fade [{startLevel}]",
                $"10: control taken [{startLevel}]",
                $"10: fade to black 0.5 s [{startLevel}]",
                "41: levels []",
                "43: teleport (5, 6, 0) [LevelA]",
                "43: fade back 0.5 s [LevelA]",
                "43: control given back [LevelA]",
                "43: levels [LevelA]",
            ],
            rig.Journal);
        // The position is still (6, 6, 0) and the scene Boss, although the hero has since arrived
        // in LevelA at (5, 6, 0).
        Assert.Equal(SaveFile("Boss", "6.0", "6.0"), rig.Save.ReadSaveFile());
    }

    [Fact]
    public void Resuming_from_the_save_arrives_at_the_saved_position_in_the_saved_level()
    {
        rig.Save.WriteSaveFile(SaveFile("Boss", "7.0", "1.0"));
        rig.Save.AddFactory();
        var loader = rig.AddLoader();
        rig.Step(10);

        Assert.Equal(
            [
                "0: load request []",
                "0: control taken []",
                "1: load request [Boss]",
                "1: teleport (7, 1, 0) [Boss]",
                "1: fade back 0.5 s [Boss]",
                "1: control given back [Boss]",
                "1: save request [Boss]",
                "1: levels [Boss]",
            ],
            rig.Journal);
        // The scene is rebuilt from the saved descriptor, so code that compares scenes has to
        // compare sceneAsset, which is equal, and not the objects.
        Assert.NotSame(rig.Level("Boss"), loader.currentScene);
        Assert.Equal(rig.Level("Boss").sceneAsset, loader.currentScene!.sceneAsset);
        Assert.Equal(SaveFile("Boss", "7.0", "1.0"), rig.Save.ReadSaveFile());
    }

    private static readonly string BootId = Engine.Scenes.SceneAsset.ForName("Boot").Id;
    private static readonly string TitleId = Engine.Scenes.SceneAsset.ForName("Title").Id;
    /// <summary>
    /// LevelB serves as the rig's new-game scene, where a new game starts at (3, 4, 0); that is why
    /// its id is among the unusable ones although doors may lead there.
    /// </summary>
    private static readonly string LevelBId = Engine.Scenes.SceneAsset.ForName("LevelB").Id;

    /// <summary>
    /// Each row holds a label, the saved descriptor and the warning expected for it. A null warning
    /// means that a save without a scene is an ordinary case and must stay quiet.
    /// </summary>
    public static TheoryData<string, string?, string?> UnusableSavedScenes => new()
    {
        { "unknown id", "{\"sceneAsset\":{\"m_AssetGUID\":\"0123456789abcdef0123456789abcdef\",\"m_SubObjectName\":\"\",\"m_SubObjectType\":\"\"}}",
            "[Warning] Saved scene id '0123456789abcdef0123456789abcdef' is not a level scene; it is ignored" },
        { "a file path for an id", "{\"sceneAsset\":{\"m_AssetGUID\":\"scenes/LevelB\"}}", "[Warning] Saved scene id 'scenes/LevelB' is not a level scene; it is ignored" },
        { "a known scene that is not a level", $"{{\"sceneAsset\":{{\"m_AssetGUID\":\"{BootId}\"}}}}", $"[Warning] Saved scene id '{BootId}' is not a level scene; it is ignored" },
        { "the new-game scene", $"{{\"sceneAsset\":{{\"m_AssetGUID\":\"{LevelBId}\"}}}}", $"[Warning] Saved scene id '{LevelBId}' is not a level scene; it is ignored" },
        { "a level asset under another name", $"{{\"sceneAsset\":{{\"m_AssetGUID\":\"{TitleId}\"}}}}", $"[Warning] Saved scene id '{TitleId}' is not a level scene; it is ignored" },
        { "unreadable descriptor", "{\"sceneAsset\":3}", "[Warning] Saved scene descriptor is unreadable (the value of 'sceneAsset' is not an object); it is ignored" },
        { "no scene saved", null, null },
    };

    [Theory]
    [MemberData(nameof(UnusableSavedScenes))]
    public void A_saved_scene_that_cannot_be_used_is_logged_and_the_start_scene_is_loaded_at_the_start_position(string what, string? sceneToSave, string? warning)
    {
        // The label only names the case in the test results; the discard counts as a use of the
        // parameter.
        _ = what;
        var record = new GameData { sceneToSave = sceneToSave };
        // The saved position differs from the start position (1, 2, 0) on purpose, so the teleport
        // line checked below shows that the position is ignored together with its scene.
        record.characterPosDic.AddOrUpdate("MainPlayer", new SerializedVector3(new Vector3(7, 1, 0)));
        rig.Save.WriteSaveFile(SaveFileFormat.Write(record));
        rig.Save.AddFactory();
        using var log = Log.Capture();

        var loader = rig.AddLoader();
        rig.Step(2);

        // Read at start and again by the load request after the level has loaded, before the save
        // that replaces it.
        Assert.Equal(warning is null ? [] : [warning, warning], log.Lines.Where(line => !line.StartsWith("[Info]")));
        Assert.Same(rig.Level("LevelA"), loader.currentScene);
        Assert.Contains("1: teleport (1, 2, 0) [LevelA]", rig.Journal);
        // The save in frame 1 replaces the unusable record with LevelA and the start position.
        Assert.Equal(SaveFile("LevelA", "1.0", "2.0"), rig.Save.ReadSaveFile());
    }

    [Fact]
    public void A_listener_that_throws_is_logged_and_the_change_still_gives_control_back_and_saves()
    {
        var loader = StartInLevelA();
        // The listener is added after the start, so it throws only on the teleport of the change
        // under test.
        rig.Teleport.OnEventRaised += _ => throw new InvalidOperationException("boom");
        using var log = Log.Capture();

        rig.Doors.RaiseLoadRequestEvent(rig.Level("LevelB"), new Vector3(5, 6, 0), true);
        rig.Step(40);

        Assert.Equal(
            ["[Error] SceneLoader on 'SceneLoader': a listener of Vector3Event_SO threw (InvalidOperationException: boom); the scene change goes on"],
            log.Lines.Where(line => !line.StartsWith("[Info]")));
        // The throw comes in the middle of frame 43, yet the fade back, the return of control and
        // the save must still follow; without them the player would be left without control.
        Assert.Equal(ChangeToLevelB, rig.Journal.Where(line => !line.Contains("door asks")));
        Assert.False(loader.isLoading);
    }

    [Fact]
    public void A_request_for_no_scene_is_logged_and_leaves_the_loader_free()
    {
        var loader = StartInLevelA();
        using var log = Log.Capture();

        // Calls the handler directly and not through the door channel, so even a door line is
        // absent and the journal must be completely empty. A busy flag left set here would block
        // later requests.
        loader.OnLoadRequestEvent(null, Vector3.Zero, true);

        Assert.Equal(["[Warning] SceneLoader on 'SceneLoader': a scene change was asked for no scene; it is ignored"], log.Lines);
        Assert.False(loader.isLoading);
        Assert.Empty(rig.Journal);
    }

    /// <summary>
    /// The older loader is disabled as soon as the newer one is added, but its entity is seen
    /// destroyed only after a step. Being disabled has to be enough to stop it hearing requests in
    /// between.
    /// </summary>
    [Fact]
    public void A_newer_loader_takes_over_and_the_older_one_stops_listening_at_once()
    {
        var older = StartInLevelA();
        var newer = rig.AddLoader(l => l.loadSceneOnStart = false);
        Assert.Same(newer, SceneLoader.instance);
        Assert.False(older.Enabled);

        rig.Doors.RaiseLoadRequestEvent(rig.Level("LevelB"), new Vector3(5, 6, 0), true);
        rig.Step(1);

        Assert.True(older.Entity.IsDestroyed);
        Assert.False(older.isLoading);
        Assert.Same(rig.Level("LevelB"), newer.currentScene);
        // Two loaders listening at once would each take control and leave two such lines.
        Assert.Single(rig.Journal, line => line.Contains("control taken"));
    }

    /// The save file as the loader and the hero (gravity scale 0) leave it.
    private static string SaveFile(string scene, string x, string y) => $$$"""
        {
          "characterPosDic": {
            "MainPlayer": {
              "x": {{{x}}},
              "y": {{{y}}},
              "z": 0.0
            }
          },
          "reportedBugs": [],
          "floatSaveData": {
            "GravityScale": 0.0
          },
          "intSaveData": {},
          "boolSaveData": {},
          "sceneToSave": "{\"sceneAsset\":{\"m_AssetGUID\":\"{{{Engine.Scenes.SceneAsset.ForName(scene).Id}}}\",\"m_SubObjectName\":\"\",\"m_SubObjectType\":\"\"}}"
        }
        """;
}
