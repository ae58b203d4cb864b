/*
 * Plays the shipped levels through one started game per test case. A test goes to a level at a
 * given x, sends keys or uses skills, steps the game, and then reads the world, the hero or the
 * log. Arrival places and keys come from the theory tables, so the numbers there must match the
 * level content. Entities are looked up after the level is entered, while the skill manager is
 * kept across level changes. The music test alone plays nothing: it loads each scene file into a
 * world of its own and inspects the roots.
 */
using System.Numerics;
using Errata.Engine.Audio;
using Errata.Engine.Core;
using Errata.Engine.Diagnostics;
using Errata.Engine.Rendering;
using Errata.Engine.Scenes;

namespace Errata.Game.Tests.Levels;

/// The shipped levels as a player meets them: every level loads, has its own music, its doors lead
/// where they say, its bug spot reports once, and the skills its story gives get the hero past the
/// Cavern's dark, its chasm and its sealed lever, and back.
public sealed class ShippedLevelTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each case, so skills, reported bugs and story
    /// progress from one case do not reach the next.
    /// </summary>
    private readonly ShippedGame game = new ShippedGame().Start();

    public void Dispose() => game.Dispose();

    /// <summary>
    /// The rows come in pairs, out and back: the arrival x one row expects is where the next row
    /// starts. Meadow at -8 leads to Workshop at 3, and Workshop at 3 leads back to Meadow at -8. A
    /// door that is moved needs both rows changed.
    /// </summary>
    public static TheoryData<string, float, string, string, float> Doors => new()
    {
        // level, arrival x, key walked, level reached, arrival x there
        { "Meadow", -8, "a", "Workshop", 3 },
        { "Workshop", 3, "d", "Meadow", -8 },
        { "Workshop", -5.4f, "a", "Cavern", 16 },
        { "Cavern", 16, "d", "Workshop", -5.4f },
        { "Cavern", -12.3f, "a", "MirrorHall", 8.5f },
        { "MirrorHall", 8.5f, "d", "Cavern", -12.3f },
    };

    [Theory]
    [MemberData(nameof(Doors))]
    public void Each_door_leads_to_the_level_and_the_place_it_names(string level, float x, string key, string reached, float arrivalX)
    {
        game.GoTo(level, new Vector2(x, -2));
        // Pins the starting level, so that the name read after the walk shows what the door did.
        Assert.Equal(level, game.CurrentLevel);

        game.WalkThroughDoor(key);

        Assert.Equal(reached, game.CurrentLevel);
        // The hero may stand up to 0.6 to either side of the place, 2.4 to 3.6 for an arrival at
        // 3, but only 0.2 off the floor height of -2, so a hero still falling fails.
        Assert.InRange(game.HeroAt.X, arrivalX - 0.6f, arrivalX + 0.6f);
        Assert.InRange(game.HeroAt.Y, -2.2f, -1.8f);
    }

    /// Up to four growths: a fifth makes the hero taller than the hall. The size gauge before the
    /// door gives a grown hero its own size back on the way, with two lines to read.
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void A_hero_grown_in_the_mirror_hall_walks_into_the_cavern_and_stays_there(int growths)
    {
        game.GoTo("MirrorHall", new Vector2(8.5f, -2));
        var manager = SkillActionManager.Instance!;
        // The manager uses skills by name, so the skill is added before the loop asks for it.
        manager.AddSkill("Growth");
        for (var i = 0; i < growths; i++) manager.UseSkill("Growth");
        game.Step(10);

        game.Walk("d", 30);
        // The gauge's lines are read to the end here, before the hero is sent on to the door.
        game.FinishConversations();
        game.WalkThroughDoor("d");
        Assert.Equal("Cavern", game.CurrentLevel);
        // The same scale of one is expected after zero growths and after four, which shows that
        // the gauge resets the size and does not just undo one growth.
        Assert.Equal(Vector3.One, game.Hero.Transform.LocalScale);
        // The further 120 steps give a wrongly triggered way back time to show. The level name
        // catches a finished load, and IsLoading one that has only begun.
        game.Step(120);

        Assert.Equal("Cavern", game.CurrentLevel);
        Assert.False(SceneLoader.instance!.IsLoading);
    }

    [Fact]
    public void A_copy_of_the_hero_sliding_into_the_mirror_halls_door_leaves_the_level_as_it_is()
    {
        game.GoTo("MirrorHall", new Vector2(9.6f, -2));
        var manager = SkillActionManager.Instance!;
        manager.AddSkill("Duplicate");
        manager.UseSkill("Duplicate");
        game.Step(90);

        // Copies carry a PlayerController like the hero's, so only the entity name tells them
        // apart. Assert.Single fails on no copy as well as on two, and returns the one it found.
        var copy = Assert.Single(game.World.FindAll<PlayerController>(), controller => controller.Entity.Name != PlayerController.HERO_NAME);
        // The copy must really have slid on from the hero's 9.6 to the door; otherwise an
        // unchanged level would prove nothing.
        Assert.InRange(copy.Transform.Position.X, 10.5f, 11.5f);
        Assert.Equal("MirrorHall", game.CurrentLevel);
        Assert.False(SceneLoader.instance!.IsLoading);
    }

    public static TheoryData<string, float, string, string> BugSpots => new()
    {
        // level, arrival x a step from the spot, key turning the hero to it, report
        { "Meadow", 20, "d", "草地尽头的天空没有加载出来，露出了一块不停闪烁的空洞。" },
        { "Workshop", 3.5f, "d", "工坊的墙角穿模了：墙砖一半嵌在地板里，一半浮在半空。" },
        { "Cavern", 8, "d", "山洞里的回声比喊声先到，喊完以后反而一片寂静。" },
    };

    [Theory]
    [MemberData(nameof(BugSpots))]
    public void Each_level_has_a_bug_spot_that_reports_once_and_counts_one_bug(string level, float x, string key, string report)
    {
        game.GoTo(level, new Vector2(x, -2));
        var spot = game.World.FindFirst<BugReporter>()!;
        Assert.Equal(report, spot.report);
        Assert.False(spot.reported);
        game.Walk(key, 6);
        // The button's picture shows that the spot is within reach before E is pressed, so a
        // failure here points to the place or the facing and not to the report.
        var button = game.World.FindFirst<InteractButton>()!;
        var image = button.Entity.Get<Errata.Engine.UI.Image>()!;
        Assert.Same(button.ButtonSpriteList[InteractButton.INTERACT_PICTURE], image.Sprite);

        // Capture starts after the walk, so only what the two presses log is compared. The second
        // press is the one that must add nothing.
        using var log = Log.Capture();
        game.Tap("e");
        game.Tap("e");

        Assert.Equal([report], log.Messages(LogLevel.Info).Where(line => line == report));
        Assert.True(spot.reported);
        // Reported, the spot offers nothing more: the button shows the jump again.
        Assert.Same(button.ButtonSpriteList[InteractButton.JUMP_PICTURE], image.Sprite);
        // The count is read 170 steps later, so it need not rise at once; two presses must still
        // leave it at 1.
        game.Step(170);
        Assert.Equal(1f, BugUI.Instance!.BugCount);
    }

    [Fact]
    public void Every_level_has_a_loop_of_its_own_right_after_its_light()
    {
        var library = game.Library;
        // The level names come from the scene files themselves, so a new level is checked without
        // being listed here.
        var levels = Directory.GetFiles(Path.Combine(library.ContentRoot, "assets", "scenes"), "*.yaml").Select(Path.GetFileNameWithoutExtension);
        var clips = new List<AudioClip>();

        foreach (var level in levels)
        {
            // Each scene goes into a new world, which keeps the roots of one level out of the next
            // one's list.
            List<Entity> roots = [.. library.LoadScene(new World(), library.LoadAsset<GameScene_SO>($"scenes/{level}")!.sceneAsset!)!.Roots];
            var light = roots.FindIndex(root => root.Get<GlobalLight>() is not null);
            var music = Assert.Single(roots, root => root.Get<LevelMusic>() is not null);
            // The order of the roots counts, not just their presence: with the light at index 2,
            // the music has to be at index 3.
            Assert.True(roots.IndexOf(music) == light + 1, $"{level}: its music is not right after its light");
            clips.Add(music.Get<LevelMusic>()!.clip!);
        }

        // Two levels with equal clips make the distinct count smaller: five clips with one pair
        // give 5 against 4.
        Assert.Equal(clips.Count, clips.Distinct().Count());
        Assert.All(clips, clip => Assert.StartsWith("music_", clip.AssetPath));
    }

    [Fact]
    public void The_cavern_is_dark_until_the_light_skill_its_story_gives_at_the_entrance_is_used()
    {
        game.GoTo("Cavern", new Vector2(16.5f, -2));
        var light = game.World.FindEntity("GlobalLight2D")!.Get<GlobalLight>()!;
        Assert.True(light.Intensity < 0.2f);
        var manager = SkillActionManager.Instance!;
        // The skill must be missing before the walk, so that finding it afterwards credits the
        // story at the entrance.
        Assert.Null(manager.GetSkill("Light"));

        game.Walk("a", 40);
        Assert.NotNull(manager.GetSkill("Light"));
        // The icon is hidden by now, and the lookup finds a hidden entity only with
        // includeInactive.
        Assert.False(game.World.FindEntity("LightSkill", includeInactive: true)!.ActiveSelf);
        game.FinishConversations();
        manager.UseSkill("Light");
        Assert.Equal(1f, light.Intensity);

        // Back in the Cavern, the story has run: its icon stays away and gives nothing twice.
        game.GoTo("Cavern", new Vector2(16.5f, -2));
        game.Walk("a", 40);
        Assert.False(game.World.FindEntity("LightSkill", includeInactive: true)!.ActiveSelf);
        // GetSkill would answer the same for one Light skill or two, so the list itself is
        // searched for a second one.
        Assert.Single(manager.skillActions, skill => skill.Entity.Name == "Light");
    }

    [Fact]
    public void The_chasm_swallows_a_walking_hero_and_is_crossed_in_free_flight_to_the_return_skill()
    {
        game.GoTo("Cavern", new Vector2(5, -2));
        game.Walk("a", 20);
        var manager = SkillActionManager.Instance!;
        Assert.NotNull(manager.GetSkill("Gravity"));
        game.FinishConversations();

        // Walking on, the hero falls into the chasm and comes to at the entrance.
        game.WalkThroughDoor("a");
        // The level has the same name before and after the fall, so the proof is the x: back
        // within 0.6 of 16, though the hero was walking west from about 5.
        Assert.Equal("Cavern", game.CurrentLevel);
        Assert.InRange(game.HeroAt.X, 15.4f, 16.6f);

        game.GoTo("Cavern", new Vector2(3, -2));
        // The skill works as a switch: this use frees the hero from gravity, and the one after the
        // flight brings it back so that the hero lands.
        manager.UseSkill("Gravity");
        game.Step(2);
        game.Walk("w", 10);
        game.Walk("a", 150);
        manager.UseSkill("Gravity");
        game.Step(90);
        // Being past -8 shows the chasm is crossed, and the floor height below shows the hero has
        // landed and does not hang in the air.
        Assert.True(game.HeroAt.X < -8, $"the hero stopped at {game.HeroAt}");
        Assert.InRange(game.HeroAt.Y, -2.2f, -1.8f);
        game.Walk("a", 10);
        Assert.NotNull(manager.GetSkill("ReturnToEntrance"));
    }

    [Fact]
    public void The_return_skill_takes_the_hero_from_beyond_the_chasm_back_to_the_entrance()
    {
        // Come in by the entrance, then across the chasm.
        game.GoTo("Cavern", new Vector2(16, -2));
        game.FinishConversations();
        game.Hero.Get<PlayerController>()!.Teleport(new Vector3(-8.5f, -2, 0));
        game.Walk("a", 10);
        game.FinishConversations();
        var manager = SkillActionManager.Instance!;
        Assert.NotNull(manager.GetSkill("ReturnToEntrance"));

        manager.UseSkill("ReturnToEntrance");
        // Waits for the load but gives up after 300 steps, so a load that never ends fails the
        // asserts below and does not hang the run.
        for (var i = 0; i < 300 && SceneLoader.instance!.IsLoading; i++) game.Step();
        game.Step(60);

        Assert.Equal("Cavern", game.CurrentLevel);
        Assert.InRange(game.HeroAt.X, 15.4f, 16.6f);
    }

    [Fact]
    public void Only_the_lever_switch_skill_throws_the_sealed_lever_and_opens_the_wrong_way_door_to_the_mirror_hall()
    {
        // The hero comes through the Workshop with its lever on, and owns the Workshop's skill.
        GameManager.instance!.TurnLeverEvent_SO!.RaiseEvent(true);
        var manager = SkillActionManager.Instance!;
        manager.AddSkill("LeverSwitch");
        game.GoTo("Cavern", new Vector2(-8.5f, -2));
        game.Walk("a", 10);
        game.FinishConversations();
        // The reference is kept and its ActiveSelf read again later: an active door is shut, an
        // inactive one is open.
        var door = game.World.FindEntity("Door", includeInactive: true)!;
        Assert.True(door.ActiveSelf);

        // Shut, the door stops the hero in the corridor; the lever's chamber is out of reach.
        game.Walk("a", 90);
        Assert.True(game.HeroAt.X > -10, $"the hero passed the shut door to {game.HeroAt}");
        game.Tap("e");
        Assert.True(door.ActiveSelf);

        manager.UseSkill("LeverSwitch");
        game.Step();
        Assert.False(door.ActiveSelf);
        // The lever was on when the hero came, so throwing it turns it off, and off is what opens
        // this door.
        Assert.False(game.World.FindEntity("Lever")!.Get<Lever>()!.isOn);
        game.WalkThroughDoor("a");
        Assert.Equal("MirrorHall", game.CurrentLevel);
    }

    public static TheoryData<string, float> Levels => new()
    {
        // level, arrival x
        { "Meadow", -9 },
        { "Workshop", 3 },
        { "Cavern", 16.5f },
        { "MirrorHall", 9 },
        { "Core", -14 },
    };

    [Theory]
    [MemberData(nameof(Levels))]
    public void A_hero_flying_free_of_gravity_stays_inside_the_level(string level, float x)
    {
        game.GoTo(level, new Vector2(x, -2));
        var bounds = game.World.FindEntity("WorldBoundary")!;
        var size = bounds.Get<Errata.Engine.Physics.ColliderBox>()!.Size;
        var centre = bounds.Transform.Position;
        var manager = SkillActionManager.Instance!;
        manager.AddSkill("Gravity");
        manager.UseSkill("Gravity");

        // The pushes follow one another without a reset, each starting where the last one ended:
        // both upper corners first, then west and east without W.
        foreach (var keys in new[] { new[] { "w", "a" }, ["w", "d"], ["a"], ["d"] })
        {
            foreach (var key in keys) game.Hold(key, true);
            for (var frame = 0; frame < 240; frame++)
            {
                game.Step();
                // The check runs after every step, so a hero that slips out and is pushed back in
                // also fails. A box 40 wide centred on 2 would allow x from -18 to 22.
                Assert.InRange(game.HeroAt.X, centre.X - size.X / 2, centre.X + size.X / 2);
                Assert.InRange(game.HeroAt.Y, centre.Y - size.Y / 2, centre.Y + size.Y / 2);
            }
            // Keys stay down until released; an A left over from the first push would work against
            // the D of the second.
            foreach (var key in keys) game.Hold(key, false);
        }
    }

    /// A tester who walks back with the duplication skill can use it in every level.
    [Theory]
    [MemberData(nameof(Levels))]
    public void The_duplication_makes_a_copy_in_every_level(string level, float x)
    {
        game.GoTo(level, new Vector2(x, -2));
        var manager = SkillActionManager.Instance!;
        manager.AddSkill("Duplicate");
        manager.UseSkill("Duplicate");
        game.Step(30);

        var copy = Assert.Single(game.World.FindAll<PlayerController>(), controller => controller.Entity.Name != PlayerController.HERO_NAME);
        // The copy must belong to the level's own scene. A copy in no scene gives null here and
        // fails the comparison without an exception.
        Assert.Equal(level, copy.Entity.Scene?.Name);
    }

    public static TheoryData<string, float> PlacesByEastWalls => new()
    {
        // level, where the hero stands: by the east wall's bug spot, door or entrance
        { "Meadow", 21.5f },
        { "Workshop", 3 },
        { "Workshop", 5 },
        { "Cavern", 16.5f },
        { "Cavern", 18 },
        { "MirrorHall", 9 },
        { "MirrorHall", 10.5f },
        { "Core", 10.5f },
    };

    [Theory]
    [MemberData(nameof(PlacesByEastWalls))]
    public void By_a_levels_east_wall_the_camera_keeps_the_hero_clear_of_the_skill_wheel(string level, float x)
    {
        game.GoTo(level, new Vector2(x, -2));
        game.Step(30);
        var view = game.World.FindEntity("Main Camera")!.Get<WorldCamera>()!.View(new Vector2(1280, 720));
        var ui = game.World.Facility<Errata.Engine.UI.UiLayer>();

        // Samples the hero near the feet, at the middle and near the head, since the wheel could
        // cover only a part.
        foreach (var height in new[] { 0.1f, 0.45f, 0.8f })
        {
            var screen = view.WorldToScreen(new Vector2(game.HeroAt.X, game.HeroAt.Y + height));
            // The two calls count y from opposite edges of the 720 high view, so it is flipped:
            // 200 becomes 520.
            var hit = ui.HitTest(new Vector2(screen.X, 720 - screen.Y));
            // The hit may be a part deep inside the wheel, so its parents are climbed in search of
            // the group. No hit means no loop, and the point passes.
            for (var entity = hit; entity is not null; entity = entity.Parent)
                Assert.False(entity.Name == "WheelGroup", $"the hero at {game.HeroAt} is under the wheel's {hit!.Name}");
        }
    }
}
