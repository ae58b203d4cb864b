/*
 * Exercises trigger regions by calling their entry points directly (OnTriggerEntered,
 * OnTriggerStaying, TriggerAction, AddNPC) instead of moving bodies into them, so a case depends
 * on neither geometry nor travel time. A test builds entities in the level scene, steps the rig so
 * that they start, fires the trigger and then reads three records: the block starts collected by
 * the constructor's subscription, the markers in the settings store, and the captured log. Order
 * matters: block names, flowcharts and markers that a trigger should find are set before the step
 * that starts it. One test works on YAML content instead and compares the library's error list.
 */
using System.Numerics;
using Errata.Engine.Core;
using Errata.Engine.Diagnostics;
using Errata.Engine.Physics;
using Errata.Engine.Storage;
using Errata.Engine.Story;
using Errata.Game.Tests.Save;

namespace Errata.Game.Tests.Triggers;

/// Trigger regions: which bodies set them off, the door's request, and the one-shot story triggers
/// with their progress markers "<scene>.<block>" in the settings store. The level scene here is
/// named "Level"; the rig's first scene, "Persistent", is loaded before it.
public sealed class TriggerAreaTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each one gets its own rig,
    /// and frame numbers such as "1: Level.Intro" count from that rig's first step.
    /// </summary>
    private readonly SaveRig rig = new();
    private readonly Scene level;
    /// <summary>
    /// Block starts in the order heard, as "&lt;frame&gt;: &lt;scene&gt;.&lt;block&gt;"; the frame
    /// shows when a delayed start came, the scene shows which flowchart ran it.
    /// </summary>
    private readonly List<string> started = [];

    public TriggerAreaTests()
    {
        level = rig.World.CreateScene("Level");
        // The handler reads the scene through the block's flowchart, so a flowchart has to be in a
        // scene before one of its blocks starts.
        rig.World.Facility<StorySignals>().BlockStarted += block =>
            started.Add($"{rig.World.Clock.FrameCount}: {block.Flowchart!.Entity.Scene!.Name}.{block.Name}");
    }

    public void Dispose() => rig.Dispose();

    private SettingsStore Settings => rig.World.Facility<Storage>().Settings;

    /// Counts its actions.
    private sealed class CountingArea : TriggerArea
    {
        public int Actions;

        public override void TriggerAction() => Actions++;
    }

    /// <summary>
    /// Gives the scene a flowchart under the name the triggers look for; an entity named otherwise
    /// would not be found. The blocks hold no commands, so starting one leaves only the start
    /// signal to observe.
    /// </summary>
    private void AddFlowchart(Scene scene, params string[] blocks)
    {
        var flowchart = new Entity(StoryProgress.FlowchartName).Add<Flowchart>();
        flowchart.Blocks = blocks.Select(name => new Block { Name = name }).ToList();
        scene.Add(flowchart.Entity);
    }

    /// <summary>
    /// Sets blockName before the entity joins the level, so the name is there when the trigger
    /// starts and forms its key. It doesn't step the rig: the caller must do so before firing.
    /// </summary>
    private BlockTrigger AddBlockTrigger(string blockName, string name = "IntroTrigger")
    {
        var trigger = new Entity(name).Add<BlockTrigger>();
        trigger.blockName = blockName;
        level.Add(trigger.Entity);
        return trigger;
    }

    /// <summary>
    /// Builds the collider for one case. The hero carries PlayerController and the collider on the
    /// same entity; the follower has another controller; the feet are a child entity, so the
    /// controller sits only on their parent; the default case destroys the hero and hands back the
    /// collider it left behind.
    /// </summary>
    private static Collider ColliderOf(string what)
    {
        var hero = new Entity("MainPlayer");
        hero.Add<PlayerController>();
        var body = hero.Add<ColliderBox>();
        switch (what)
        {
            case "the hero": return body;
            case "a follower":
                var follower = new Entity("Companion");
                follower.Add<FollowController>();
                return follower.Add<ColliderBox>();
            case "the hero's feet":
                var feet = new Entity("Feet");
                feet.SetParent(hero);
                return feet.Add<ColliderBox>();
            default:
                var world = new Engine.Core.World();
                world.CreateScene("Gone").Add(hero);
                world.DestroyNow(hero);
                return body;
        }
    }

    [Theory]
    [InlineData("the hero", 2)]
    [InlineData("a follower", 0)]
    [InlineData("the hero's feet", 0)]
    [InlineData("a destroyed collider", 0)]
    public void Only_a_collider_whose_entity_carries_the_hero_controller_sets_a_region_off_each_time_it_enters(string what, int actions)
    {
        var area = new Entity("Area").Add<CountingArea>();
        var other = ColliderOf(what);

        // Two entries without an exit between them: the hero counts 2, which shows that the region
        // itself keeps no once-only state.
        area.OnTriggerEntered(other);
        area.OnTriggerEntered(other);

        Assert.Equal(actions, area.Actions);
    }

    [Fact]
    public void A_door_asks_for_its_scene_and_arrival_point_with_fade_and_a_door_without_a_scene_is_logged()
    {
        var channel = new SceneLoadEvent_SO();
        var asked = new List<(GameScene_SO, Vector3, bool)>();
        var door = new Entity("ToWorkshop").Add<SceneTransition>();
        door.sceneLoadEvent = channel;
        var workshop = new GameScene_SO();
        door.sceneToGo = workshop;
        door.positionToGo = new Vector3(3, -2, 0);
        level.Add(door.Entity);

        door.TriggerAction(); // nobody listens: nothing happens
        channel.LoadRequestEvent += (scene, pos, fade) => asked.Add((scene, pos, fade));
        door.TriggerAction();
        door.sceneToGo = null;
        // Capture begins only now, so the log holds just what the door without a scene writes.
        // That last action must also add no request, which is why one entry is expected in the
        // list after three actions.
        using var log = Log.Capture();
        door.TriggerAction();

        Assert.Equal([(workshop, new Vector3(3, -2, 0), true)], asked);
        Assert.Equal(["[Warning] SceneTransition on 'ToWorkshop': sceneToGo has no scene; entering it changes nothing"], log.Lines);
    }

    private const string Door = "  - name: ToWorkshop\n    components:\n      - type: SceneTransition\n";

    /// <summary>
    /// Leaving sceneLoadEvent out passes, while setting it to null with ~ is reported. The template
    /// lacks a scene too, yet only a copy that fails to supply one is reported, at the template's
    /// name in the copy (2:15).
    /// </summary>
    [Theory]
    [InlineData(Door + "        sceneToGo: { asset: scenes/Workshop }\n        sceneLoadEvent: { asset: channels/SceneLoad }\n")]
    [InlineData(Door + "        sceneToGo: { asset: scenes/Workshop }\n")]
    [InlineData(Door + "        sceneLoadEvent: { asset: channels/SceneLoad }\n", "scenes/Yard.yaml:4:9: SceneTransition needs sceneToGo: the scene the door leads to")]
    [InlineData(Door + "        sceneToGo: { asset: scenes/Workshop }\n        sceneLoadEvent: ~\n", "scenes/Yard.yaml:4:9: SceneTransition needs sceneLoadEvent: the channel the scene loader hears")]
    [InlineData("  - template: Door\n    SceneTransition: { sceneToGo: { asset: scenes/Workshop } }\n")]
    [InlineData("  - template: Door\n", "scenes/Yard.yaml:2:15: SceneTransition needs sceneToGo: the scene the door leads to")]
    public void The_content_check_reports_a_door_without_its_scene_or_channel_and_a_door_template_leaves_them_to_its_copies(string entry, params string[] problems)
    {
        var root = Path.Combine(rig.Root, "content");
        // The smallest content in which the door's references resolve: the asset scenes/Workshop
        // names the scene Workshop, which has its own file. A missing one could add errors that
        // have nothing to do with the door.
        foreach (var (path, text) in new[]
                 {
                     ("templates/Door.yaml", "name: Door\ncomponents:\n  - type: SceneTransition\n"),
                     ("scenes/Yard.yaml", "entities:\n" + entry),
                     ("scenes/Workshop.yaml", "entities: []\n"),
                     ("assets/scenes/Workshop.yaml", "type: GameScene_SO\nsceneAsset: { scene: Workshop }\n"),
                     ("assets/channels/SceneLoad.yaml", "type: SceneLoadEvent_SO\n"),
                 })
        {
            // WriteAllText doesn't create folders, so each file's folder is made first.
            Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(root, path))!);
            File.WriteAllText(Path.Combine(root, path), text);
        }

        var library = new Engine.Content.ContentLibrary(root, GameContentTypes.Registry());

        // Compares the complete error list, so a case with no listed problems demands that the
        // whole content passes.
        Assert.Equal(problems, library.CheckAll().Select(e => e.ToString()));
    }

    /// <summary>
    /// Mass times gravity scale has to reach 20: 3.2 × 10 = 32 and 2 × 10 = 20 press, so the limit
    /// itself counts, while 1.4 × 10 = 14 and 3.2 × 0 = 0 don't. The kinematic body also comes to
    /// 32 but is refused for its kind.
    /// </summary>
    public static TheoryData<string, BodyKind, float, float, bool> Weights => new()
    {
        // what stands on the plate, body kind, mass, gravity scale, pressed (the plate needs 20)
        { "a heavy walker", BodyKind.Dynamic, 3.2f, 10, true },
        { "a walker just heavy enough", BodyKind.Dynamic, 2, 10, true },
        { "a light walker", BodyKind.Dynamic, 1.4f, 10, false },
        { "a heavy flier free of gravity", BodyKind.Dynamic, 3.2f, 0, false },
        { "a heavy kinematic body", BodyKind.Kinematic, 3.2f, 10, false },
    };

    [Theory]
    [MemberData(nameof(Weights))]
    public void A_heavy_plate_runs_its_block_once_under_a_body_heavy_enough_and_stores_the_marker(string what, BodyKind kind, float mass, float gravityScale, bool pressed)
    {
        AddFlowchart(level, "Plate");
        var plate = new Entity("HeavyPlate").Add<HeavyPlate>();
        plate.blockName = "Plate";
        level.Add(plate.Entity);
        var body = new Entity(what).Add<PhysicsBody>();
        body.Kind = kind;
        body.GravityScale = gravityScale;
        body.Mass = mass;
        var box = body.Entity.Add<ColliderBox>();
        level.Add(body.Entity);
        // The body takes its mass at the step after its collider joins.
        rig.Step(2);

        // Staying is reported repeatedly while a body rests on the plate; the second call must not
        // start the block again.
        plate.OnTriggerStaying(box);
        plate.OnTriggerStaying(box);

        Assert.Equal(pressed ? ["2: Level.Plate"] : [], started);
        Assert.Equal(pressed, Settings.HasKey("Level.Plate"));
        Assert.Equal(pressed, plate.pressed);
    }

    [Fact]
    public void Light_bodies_together_do_not_press_a_heavy_plate_and_a_marked_plate_never_runs_its_block_again()
    {
        AddFlowchart(level, "Plate");
        var plate = new Entity("HeavyPlate").Add<HeavyPlate>();
        plate.blockName = "Plate";
        level.Add(plate.Entity);
        // Four bodies of 1.4 × 10 = 14 come to 56 together, well over 20, but the plate judges
        // each body by itself.
        var crowd = Enumerable.Range(0, 4).Select(i =>
        {
            var body = new Entity($"Copy{i}").Add<PhysicsBody>();
            (body.GravityScale, body.Mass) = (10, 1.4f);
            level.Add(body.Entity);
            return body.Entity.Add<ColliderBox>();
        }).ToList();
        rig.Step(2);
        foreach (var box in crowd) plate.OnTriggerStaying(box);
        Assert.Empty(started);

        // The marker is stored before the second plate exists, as on a later visit. That plate
        // then gets a body of 32, enough to press it, and ends up pressed without starting the
        // block.
        Settings.SetInt("Level.Plate", 1);
        var later = new Entity("HeavyPlate").Add<HeavyPlate>();
        later.blockName = "Plate";
        level.Add(later.Entity);
        var heavy = new Entity("Grown").Add<PhysicsBody>();
        (heavy.GravityScale, heavy.Mass) = (10, 3.2f);
        var heavyBox = heavy.Entity.Add<ColliderBox>();
        level.Add(heavy.Entity);
        rig.Step(2);
        later.OnTriggerStaying(heavyBox);

        Assert.Empty(started);
        Assert.True(later.pressed);
    }

    [Fact]
    public void A_block_trigger_runs_its_block_of_the_level_flowchart_once_stores_the_marker_and_goes_away()
    {
        // Both flowcharts have a block of the same name, so only the scene in the recorded start
        // tells whether the trigger chose the one in its own level.
        AddFlowchart(rig.Scene, "Intro"); // a flowchart in the persistent scene, loaded first
        AddFlowchart(level, "Intro");
        var trigger = AddBlockTrigger("Intro");
        rig.Step();
        Assert.Equal("Level.Intro", trigger.blockKey);

        trigger.TriggerAction();

        Assert.Equal(["1: Level.Intro"], started);
        Assert.Equal(1, Settings.GetInt("Level.Intro"));
        Assert.False(trigger.Entity.ActiveSelf);
        // Written at once: a run killed now still knows the block has run.
        Assert.Equal(1, new SettingsStore(Settings.FilePath).GetInt("Level.Intro"));
    }

    [Fact]
    public void A_block_trigger_without_its_block_stays_armed_and_silent()
    {
        AddFlowchart(level, "Other");
        var trigger = AddBlockTrigger("Intro");
        rig.Step();
        using var log = Log.Capture();

        // Fired twice to show that a failed try changes nothing: no marker, no log line, and the
        // trigger stays active for another entry.
        trigger.TriggerAction();
        trigger.TriggerAction();

        Assert.Empty(started);
        Assert.Empty(log.Lines);
        Assert.False(Settings.HasKey("Level.Intro"));
        Assert.True(trigger.Entity.ActiveSelf);
    }

    [Fact]
    public void Two_block_triggers_of_one_block_share_the_marker_until_the_next_visit()
    {
        AddFlowchart(level, "Intro");
        var first = AddBlockTrigger("Intro", "First");
        var second = AddBlockTrigger("Intro", "Second");
        rig.Step();

        // Both triggers started while no marker existed. The second still runs after the first has
        // stored it, so firing does not check the marker; only a trigger that starts later is
        // switched off by it.
        first.TriggerAction();
        second.TriggerAction();
        Assert.Equal(["1: Level.Intro", "1: Level.Intro"], started);

        // The next visit: the scene's triggers are made anew and find the marker.
        var again = AddBlockTrigger("Intro", "FirstAgain");
        var unrelated = AddBlockTrigger("Outro", "Unrelated");
        rig.Step();
        Assert.False(again.Entity.ActiveSelf);
        Assert.True(unrelated.Entity.ActiveSelf);
    }

    [Fact]
    public void A_block_trigger_in_a_level_without_a_flowchart_says_so_and_does_nothing()
    {
        var trigger = AddBlockTrigger("Intro");
        // Capture opens before the step, so the single expected warning covers both the trigger's
        // start and its firing.
        using var log = Log.Capture();
        rig.Step();

        trigger.TriggerAction();

        Assert.Equal(["[Warning] BlockTrigger on 'IntroTrigger': no active entity named 'Flowchart' with a Flowchart; the trigger starts nothing"], log.Lines);
        Assert.True(trigger.Entity.ActiveSelf);
        Assert.False(Settings.HasKey("Level.Intro"));
    }

    /// <summary>
    /// Steps one frame after adding the trigger, so names added next are reported at frame 1 and a
    /// start 60 frames later is recorded at frame 61.
    /// </summary>
    private SpecialTrigger AddSpecialTrigger(string blockName)
    {
        var trigger = new Entity("Gathering").Add<SpecialTrigger>();
        trigger.blockName = blockName;
        level.Add(trigger.Entity);
        rig.Step();
        return trigger;
    }

    [Fact]
    public void Three_different_characters_start_the_special_block_one_second_after_the_third()
    {
        AddFlowchart(level, "Gathered");
        var trigger = AddSpecialTrigger("Gathered");

        // The repeated Ann is not counted, so Bob makes 2 and Cid is the third, which replaces the
        // count with Scheduled. Dan still joins the names but neither restarts the wait nor causes
        // a second start.
        trigger.AddNPC("Ann");
        trigger.AddNPC("Ann");
        trigger.AddNPC("Bob");
        Assert.Equal(2, trigger.npcCount);
        trigger.AddNPC("Cid");
        Assert.Equal(SpecialTrigger.Scheduled, trigger.npcCount);
        trigger.AddNPC("Dan");
        // 59 steps lead to frame 60, one short of the start; the marker is still missing there
        // because it is stored with the start, not when the third name arrives. The next 60 steps
        // leave room for a wrongly repeated start to show.
        rig.Step(59);
        Assert.Empty(started);
        Assert.False(Settings.HasKey("Level.Gathered"));
        rig.Step(60);

        Assert.Equal(["61: Level.Gathered"], started);
        Assert.Equal(1, Settings.GetInt("Level.Gathered"));
        Assert.Equal(["Ann", "Bob", "Cid", "Dan"], trigger.npcNames);
    }

    [Fact]
    public void Characters_reported_before_the_first_frame_mark_the_block_of_the_scene()
    {
        AddFlowchart(level, "Gathered");
        var trigger = new Entity("Gathering").Add<SpecialTrigger>();
        trigger.blockName = "Gathered";
        level.Add(trigger.Entity);

        // No step has run yet, so the wait counts from frame 0 and the block starts at frame 60.
        // The marker must still carry the scene's name, and reading it through a new store shows
        // that it reached the file.
        foreach (var name in new[] { "Ann", "Bob", "Cid" }) trigger.AddNPC(name);
        rig.Step(61);

        Assert.Equal(["60: Level.Gathered"], started);
        Assert.Equal(1, new SettingsStore(Settings.FilePath).GetInt("Level.Gathered"));
    }

    [Fact]
    public void A_special_block_already_marked_never_starts_and_the_count_keeps_growing()
    {
        AddFlowchart(level, "Gathered");
        // Stored before the trigger is added and stepped. With the marker found, the third name
        // schedules nothing, so npcCount goes on to 4 instead of becoming Scheduled; 120 frames is
        // twice the usual wait.
        Settings.SetInt("Level.Gathered", 1);
        var trigger = AddSpecialTrigger("Gathered");

        foreach (var name in new[] { "Ann", "Bob", "Cid", "Dan" }) trigger.AddNPC(name);
        rig.Step(120);

        Assert.Equal(4, trigger.npcCount);
        Assert.Empty(started);
    }

    [Fact]
    public void A_missing_special_block_is_asked_for_anyway_and_the_marker_is_stored()
    {
        AddFlowchart(level, "Other");
        var trigger = AddSpecialTrigger("Gathered");
        foreach (var name in new[] { "Ann", "Bob", "Cid" }) trigger.AddNPC(name);
        using var log = Log.Capture();

        // Exactly the 60 frames of the wait. Unlike a block trigger, which checks for its block
        // and stays silent, this one asks the flowchart regardless, so the warning is the
        // flowchart's and the marker is stored although nothing ran.
        rig.Step(60);

        Assert.Equal(["[Warning] flowchart 'Flowchart' has no block 'Gathered'"], log.Lines);
        Assert.Equal(1, Settings.GetInt("Level.Gathered"));
    }
}
