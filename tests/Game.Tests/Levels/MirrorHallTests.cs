using System.Numerics;
using Errata.Engine.Camera;
using Errata.Engine.Core;
using Errata.Engine.Diagnostics;
using Errata.Engine.Rendering;
using Errata.Engine.Scenes;
using Errata.Engine.Story;
using Errata.Engine.Story.Commands;

namespace Errata.Game.Tests.Levels;

/// The Mirror Hall as a player meets it, on a 1280x720 screen: its door back to the Cavern, the two
/// skills its story gives, the copies of the hero framed by the camera in the open hall, 镜中人's
/// conversations and the bug spot before the westernmost mirror. Lines are read with Enter.
public sealed class MirrorHallTests : IDisposable
{
    /// A slide of a copy takes a second (60 frames); a little more lets it arrive.
    private const int SlideFrames = 65;

    private static readonly Vector2 Screen = new(1280, 720);
    private static readonly Vector2 Entrance = new(9, -2);

    private readonly ShippedGame game = new ShippedGame().Start();

    /// Every block started on any flowchart, as "flowchart entity/block".
    private readonly List<string> startedBlocks = [];

    public MirrorHallTests()
    {
        game.World.Facility<StorySignals>().BlockStarted += block => startedBlocks.Add($"{block.Flowchart!.Entity.Name}/{block.Name}");
    }

    public void Dispose()
    {
        game.Dispose();
    }

    private SkillActionManager Manager => SkillActionManager.Instance!;

    private TargetGroup Group => game.World.FindEntity("Main Camera")!.Get<TargetGroup>()!;

    private List<Entity> Copies() => game.World.FindAll<DuplicatePlayer>()
        .Select(d => d.Entity).Where(e => e.Name != PlayerController.HERO_NAME).ToList();

    private bool AnyBlockRuns => game.World.FindAll<Flowchart>().Any(flowchart => flowchart.HasExecutingBlocks());

    /// Presses Enter until no block of any flowchart runs.
    private void ReadToEnd()
    {
        for (var i = 0; i < 200 && AnyBlockRuns; i++) game.Tap("enter");
        Assert.False(AnyBlockRuns, "a block still runs after 200 presses of Enter");
    }

    /// Walks west until the trigger's entity is deactivated, as its block starts.
    private void WalkWestInto(Entity trigger)
    {
        game.Hold("a", true);
        for (var i = 0; i < 240 && trigger.ActiveSelf; i++) game.Step();
        game.Hold("a", false);
        Assert.False(trigger.ActiveSelf, $"the hero stopped at {game.HeroAt} without running '{trigger.Name}'");
    }

    [Fact]
    public void The_hall_is_entered_by_its_east_end_and_its_door_leads_back_behind_the_cavern_corridor_door()
    {
        using (var log = Log.Capture())
        {
            game.GoTo("MirrorHall", Entrance);
            Assert.DoesNotContain(log.Entries, entry => entry.Level != LogLevel.Info);
        }
        Assert.Equal("MirrorHall", game.CurrentLevel);
        Assert.InRange(game.HeroAt.X, Entrance.X - 0.1f, Entrance.X + 0.1f);
        Assert.InRange(game.HeroAt.Y, -2.05f, -1.95f);
        // The camera is kept inside the hall's boundary, from the west wall behind the door of names
        // to the rock east of the east wall.
        Assert.True(game.World.FindEntity("Main Camera")!.Get<CameraConfiner>()!.TryGetBox(out var min, out var max));
        Assert.Equal((new Vector2(-27, -6), new Vector2(17, 6)), (min, max));

        game.WalkThroughDoor("d");

        Assert.Equal("Cavern", game.CurrentLevel);
        Assert.InRange(game.HeroAt.X, -12.3f - 0.6f, -12.3f + 0.6f);
        Assert.InRange(game.HeroAt.Y, -2.2f, -1.8f);
    }

    [Fact]
    public void The_mirrors_along_the_back_are_drawn_under_the_characters()
    {
        game.GoTo("MirrorHall", Entrance);
        var order = new DrawLayerOrder(RenderingSettings.ReadFrom(game.Library).DrawLayers);
        var characters = order.PositionOf(game.Hero.FindChild("Visual")!.Get<SpriteRenderer>()!.DrawLayer);

        // Glass, reflection and frame of each of the five mirrors shown.
        var mirrors = game.World.FindEntity("Mirrors")!.FindAllInChildren<MirrorReflection>();
        var drawn = game.World.FindEntity("Mirrors")!.FindAllInChildren<SpriteRenderer>(includeInactive: true);

        Assert.Equal(5, mirrors.Count);
        Assert.Equal(30, drawn.Count);
        Assert.All(drawn, part => Assert.InRange(order.PositionOf(part.DrawLayer), 0, characters - 1));
    }

    [Fact]
    public void A_save_naming_the_hall_loads_it_from_the_known_scenes()
    {
        var hall = game.Library.LoadAsset<GameScene_SO>("scenes/MirrorHall")!;
        var data = new GameData();
        data.SaveGameScene(hall);

        Assert.Equal("MirrorHall", data.LoadGameScene(game.Library.KnownScenes).sceneAsset?.Name);
    }

    public static TheoryData<string, string, string, float> SkillSpots => new()
    {
        // skill, trigger entity, its icon, arrival x east of it
        { "Duplicate", "DuplicateSkill", "skill_duplicate", 9 },
        { "Growth", "GrowthSkill", "skill_growth", -5 },
    };

    [Theory]
    [MemberData(nameof(SkillSpots))]
    public void Walking_into_a_skill_spot_gives_the_skill_once_the_tester_explains_it_and_the_icon_stays_away(
        string skill, string spot, string icon, float arrivalX)
    {
        game.GoTo("MirrorHall", new Vector2(arrivalX, -2));
        var trigger = game.World.FindEntity(spot)!;
        Assert.Same(game.Library.LoadArt(icon), trigger.Get<SpriteRenderer>()!.Sprite);
        Assert.Null(Manager.GetSkill(skill));

        WalkWestInto(trigger);

        // The skill is owned from the block's first command, before any line is read.
        Assert.NotNull(Manager.GetSkill(skill));
        Assert.Equal(["Flowchart/" + skill], startedBlocks);
        // The tester's first line follows a frame later.
        game.Step(2);
        var speech = game.World.FindFirst<SpeechPanel>()!;
        Assert.Equal("测试员", speech.SpeakerLabel!.Text);
        ReadToEnd();

        // Walking on over the spot, and a later visit, give nothing twice.
        game.Walk("d", 30);
        game.Walk("a", 40);
        game.GoTo("MirrorHall", new Vector2(arrivalX, -2));
        Assert.False(game.World.FindEntity(spot, includeInactive: true)!.ActiveSelf);
        game.Walk("a", 40);
        Assert.Single(Manager.skillActions, owned => owned.Entity.Name == skill);
        Assert.Equal(["Flowchart/" + skill], startedBlocks);
    }

    /// The view's rectangle on the screen, as the host draws it.
    private (Vector2 Min, Vector2 Max) ViewRectangle()
    {
        var view = game.World.FindEntity("Main Camera")!.Get<WorldCamera>()!.View(Screen);
        var half = new Vector2(view.HalfHeight * Screen.X / Screen.Y, view.HalfHeight);
        return (view.Center - half, view.Center + half);
    }

    /// Whether a figure standing at <paramref name="feet"/> (0.6 wide, 1 high) is wholly in view.
    private static bool InView((Vector2 Min, Vector2 Max) view, Vector3 feet) =>
        feet.X - 0.3f >= view.Min.X && feet.X + 0.3f <= view.Max.X && feet.Y >= view.Min.Y && feet.Y + 1 <= view.Max.Y;

    [Theory]
    // As shipped the group holds at most four: the hero and three copies.
    [InlineData(4)]
    // Raised by one, four copies stand in the hall beside the hero.
    [InlineData(5)]
    public void Copies_made_in_the_hall_are_framed_by_the_camera_until_one_too_many_makes_them_all_vanish(int maxCount)
    {
        game.GoTo("MirrorHall", Entrance);
        game.Hero.Get<DuplicatePlayer>()!.maxCount = maxCount;
        game.Library.LoadTemplate("PlayerCopy")!.Root.Get<DuplicatePlayer>()!.maxCount = maxCount;
        WalkWestInto(game.World.FindEntity("DuplicateSkill")!);
        ReadToEnd();
        game.Step(5);
        startedBlocks.Clear();
        using var log = Log.Capture();

        // The flask's release, as the player uses the skill on the wheel's left.
        for (var made = 1; made < maxCount; made++)
        {
            Manager.OnPointerUp();
            game.Step(SlideFrames);
            var copies = Copies();
            Assert.Equal(made, copies.Count);
            Assert.All(copies, copy => Assert.Equal(("Characters", "MirrorHall"), (copy.Parent!.Name, copy.Scene!.Name)));
            Assert.Equal([game.Hero.Transform, .. copies.Select(c => c.Transform)], Group.Targets.Select(t => t.Transform!).ToHashSet());
            // Settled, every figure stands on the floor, wholly in view.
            game.Step(30);
            var view = ViewRectangle();
            Assert.All(copies.Append(game.Hero), figure =>
            {
                Assert.InRange(figure.Transform.Position.Y, -2.05f, -1.95f);
                Assert.True(InView(view, figure.Transform.Position), $"{figure.Name} at {figure.Transform.Position} is outside the view {view}");
            });
        }
        Assert.Equal("MirrorHall", game.CurrentLevel);
        Assert.Empty(startedBlocks);

        Manager.OnPointerUp();
        game.Step(SlideFrames);

        Assert.Empty(Copies());
        Assert.Equal([game.Hero.Transform], Group.Targets.Select(t => t.Transform));
        Assert.Equal(["PersistentFlowchart/TooManyPlayers"], startedBlocks);
        ReadToEnd();
        game.Step(30);
        Assert.Equal(["PersistentFlowchart/TooManyPlayers"], startedBlocks);
        Assert.Equal("MirrorHall", game.CurrentLevel);
        Assert.DoesNotContain(log.Entries, entry => entry.Level != LogLevel.Info);
    }

    /// The counter counts reported bug spots only, and a level starts it from the saved reports: the
    /// reflection calling the tester a bug (with the bug sound) must not raise it, or the count would
    /// drop again at the next door.
    [Fact]
    public void The_reflection_calls_the_tester_a_bug_in_its_second_conversation_and_the_counter_keeps_to_the_reports()
    {
        game.GoTo("MirrorHall", new Vector2(-1, -2));
        var flowchart = game.World.FindEntity("Flowchart")!.Get<Flowchart>()!;
        Assert.Empty(flowchart.Blocks.SelectMany(b => b.Commands).OfType<BugModification>());
        var bugSound = Assert.Single(flowchart.FindBlock("Reflection2")!.Commands.OfType<PlaySound>());
        Assert.Equal(AudioClipManager.instance!.bugSound, bugSound.Sound);
        var counter = BugUI.Instance!;
        game.Walk("a", 6);

        var counts = new List<float>();
        for (var talk = 0; talk < 4; talk++)
        {
            game.Tap("e");
            Assert.True(AnyBlockRuns, $"conversation {talk + 1} did not start");
            ReadToEnd();
            counts.Add(counter.BugCount);
        }

        Assert.Equal([0f, 0f, 0f, 0f], counts);
        Assert.Equal(["Flowchart/Reflection", "Flowchart/Reflection2", "Flowchart/Reflection3", "Flowchart/Reflection3"], startedBlocks);
        Assert.Equal(2, game.Settings.GetInt("MirrorHall.Reflection"));
        game.WalkThroughDoor("d");
        Assert.Equal(0f, BugUI.Instance!.BugCount);
    }

    [Fact]
    public void The_bug_spot_before_the_westernmost_mirror_reports_once()
    {
        const string report = "大厅最西边的那面镜子照得出墙和地板，却照不出站在它面前的人。";
        game.GoTo("MirrorHall", new Vector2(-9, -2));
        var spot = game.World.FindFirst<BugReporter>()!;
        Assert.Equal("MirrorHall.MissingReflection", spot.GetDataID());
        Assert.False(spot.reported);
        game.Walk("a", 6);

        using var log = Log.Capture();
        game.Tap("e");
        game.Tap("e");

        Assert.Equal([report], log.Messages(LogLevel.Info).Where(line => line == report));
        Assert.True(spot.reported);
    }
}
