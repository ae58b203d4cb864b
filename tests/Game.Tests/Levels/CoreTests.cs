using System.Numerics;
using Errata.Engine.Camera;
using Errata.Engine.Core;
using Errata.Engine.Diagnostics;
using Errata.Engine.Story;
using Errata.Engine.UI;

namespace Errata.Game.Tests.Levels;

/// The Core as a player meets it: entered at its hub from the Mirror Hall, with every skill found on
/// the way. Its sealed door asks for two bodies at once, its recycle bin lets out only a hero that
/// returns to the entrance, its crackles cost hearts, and running out of them brings the hero back to
/// the point before the boss; its console takes the reported bugs as evidence, patches the world and
/// opens the way to the ending, which counts the bugs reported out of those the game holds.
public sealed class CoreTests : IDisposable
{
    private const int SlideFrames = 65;

    private static readonly Vector2 Entrance = new(-14, -2);
    private static readonly Vector3 BeforeBoss = new(-11.5f, -2, 0);
    private static readonly string[] EverySkill = ["LeverSwitch", "Light", "Gravity", "ReturnToEntrance", "Duplicate", "Growth"];

    /// The blocks walking through the Core starts, marked as run so that their lines do not stop the hero.
    private static readonly string[] WalkedStory = ["Intro", "Gallery", "Plates", "BinEdge"];

    private readonly ShippedGame game = new ShippedGame().Start();

    /// Every block started on any flowchart, as "flowchart entity/block".
    private readonly List<string> startedBlocks = [];

    public CoreTests()
    {
        game.World.Facility<StorySignals>().BlockStarted += block => startedBlocks.Add($"{block.Flowchart!.Entity.Name}/{block.Name}");
    }

    public void Dispose() => game.Dispose();

    private SkillActionManager Manager => SkillActionManager.Instance!;

    private Entity Find(string name) => game.World.FindEntity(name, includeInactive: true)!;

    private Vector3 HeroAt => game.HeroAt;

    private Image Heart(int number) => UIManager.Instance!.GetPanel("UI_InGame")!.images["Heart_" + number];

    private bool[] HeartsShown => [Heart(1).Enabled, Heart(2).Enabled, Heart(3).Enabled];

    private SpeechPanel Speech => game.World.FindFirst<SpeechPanel>()!;

    private bool AnyBlockRuns => game.World.FindAll<Flowchart>().Any(flowchart => flowchart.HasExecutingBlocks());

    /// Into the Core by its entrance, owning every skill of the way, with <paramref name="told"/> marked as run.
    private void EnterCore(params string[] told)
    {
        foreach (var skill in EverySkill) Manager.AddSkill(skill);
        foreach (var block in told) game.Settings.SetInt("Core." + block, 1);
        game.GoTo("Core", Entrance);
    }

    /// The hero stands at <paramref name="expected"/>, settled on the floor there.
    private void AssertHeroAt(Vector3 expected) =>
        Assert.True(Vector3.Distance(expected, HeroAt) < 0.05f, $"the hero is at {HeroAt}, not at {expected}");

    /// Puts the hero at <paramref name="at"/>, as the hero's own teleport does, and lets it settle.
    private void PutHero(Vector2 at)
    {
        game.Hero.Get<PlayerController>()!.Teleport(new Vector3(at, 0));
        game.Step(5);
    }

    /// Runs frames until the scene loader is done moving the hero (at most 300), then some more.
    private void FinishMove(int more = 10)
    {
        for (var i = 0; i < 300 && SceneLoader.instance!.IsLoading; i++) game.Step();
        game.Step(more);
    }

    /// Reads every line of the running blocks with Enter; the lines in order.
    private List<string> ReadLines()
    {
        var lines = new List<string>();
        for (var i = 0; i < 400 && AnyBlockRuns; i++)
        {
            if (Speech.IsTyping) game.Tap("enter");
            if (Speech.IsWaiting)
            {
                lines.Add(Speech.Body!.Text);
                game.Tap("enter");
            }
            game.Step();
        }
        Assert.False(AnyBlockRuns, "a block still runs after 400 frames of reading");
        return lines;
    }

    /// Runs frames until <paramref name="hazard"/> has just become charged.
    private void WaitUntilCharged(Hazard hazard)
    {
        for (var i = 0; i < 300 && hazard.IsCharged; i++) game.Step();
        for (var i = 0; i < 300 && !hazard.IsCharged; i++) game.Step();
        Assert.True(hazard.IsCharged);
    }

    /// Walks into the charged crackle or wire with <paramref name="key"/> from where the hero stands,
    /// until the hurt has been told and the hero put back.
    private void WalkIntoCharged(Hazard hazard, string key)
    {
        WaitUntilCharged(hazard);
        var hearts = HeartsStory.Instance!;
        game.Hold(key, true);
        for (var i = 0; i < 60 && !hearts.IsHandlingHurt; i++) game.Step();
        game.Hold(key, false);
        Assert.True(hearts.IsHandlingHurt, $"the hero at {HeroAt} was not hurt");
        for (var i = 0; i < 300 && hearts.IsHandlingHurt; i++) game.Step();
        game.Step(5);
    }

    /// The clean name of the skill at the wheel's left, "-" for none.
    private string AtLeft =>
        Manager.GetSortedWheelButtons()[0].Entity.Get<SkillButton>()!.skillAction is { } skill
            ? SkillActionManager.CleanName(skill.Entity.Name)
            : "-";

    /// Turns the wheel with R until <paramref name="skill"/> is at its left, then uses it with Q.
    private void UseByKeys(string skill)
    {
        for (var i = 0; i < EverySkill.Length && AtLeft != skill; i++)
        {
            game.Tap("r");
            game.Step(60);
        }
        Assert.Equal(skill, AtLeft);
        game.Tap("q");
    }

    /// Holds <paramref name="keys"/> until <paramref name="until"/> holds (at most 300 frames of
    /// holding), reading with Enter whatever the tester says on the way.
    private void HoldUntil(string[] keys, Func<bool> until)
    {
        var reached = until();
        for (var i = 0; i < 300 && !reached; i++)
        {
            foreach (var key in keys) game.Hold(key, true);
            game.Step();
            reached = until();
            if (!AnyBlockRuns) continue;
            foreach (var key in keys) game.Hold(key, false);
            game.FinishConversations();
            reached = until();
        }
        foreach (var key in keys) game.Hold(key, false);
        Assert.True(reached, $"holding {string.Join("+", keys)} left the hero at {HeroAt}");
        game.Step(5);
    }

    /// Runs frames until <paramref name="hazard"/> has just stopped being charged.
    private void WaitUntilResting(Hazard hazard)
    {
        WaitUntilCharged(hazard);
        for (var i = 0; i < 300 && hazard.IsCharged; i++) game.Step();
        Assert.False(hazard.IsCharged);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(1.5f)]
    [InlineData(2.25f)]
    [InlineData(3.375f)]
    [InlineData(5.0625f)]
    public void A_keyboard_player_of_any_size_goes_through_the_core_from_its_entrance_to_the_ending(float scale)
    {
        foreach (var skill in EverySkill) Manager.AddSkill(skill);
        game.Hero.Transform.LocalScale = new Vector3(scale);
        game.GoTo("Core", Entrance);
        SaveFactory.instance!.gameData!.reportedBugs.AddRange(["Meadow.SkyUnloaded", "Workshop.DoorHinge", "Cavern.EchoWithoutSound"]);

        // East past the size gauge, reading what the tester says.
        HoldUntil(["d"], () => HeroAt.X > -11);
        Assert.Equal(Vector3.One, game.Hero.Transform.LocalScale);
        Assert.Equal(scale != 1, startedBlocks.Contains("Flowchart/Resized"));

        // Up to the gallery floating free of gravity, east onto it, and down on its floor.
        UseByKeys("Gravity");
        HoldUntil(["w"], () => HeroAt.Y > 4);
        HoldUntil(["d"], () => HeroAt.X > -8.3f);
        UseByKeys("Gravity");
        game.Step(60);
        Assert.InRange(HeroAt.Y, 2.9f, 3.1f);

        // Through the crackles: once the middle one has gone dark, straight on east to the plates.
        WaitUntilResting(Find("Crackle2").Get<Hazard>()!);
        HoldUntil(["d"], () => HeroAt.X > 0.4f);
        Assert.True(HeartsStory.Instance!.ShownHearts == 3, $"the crackles hurt the hero, now at {HeroAt}");

        // On the west plate, a copy for the east one.
        UseByKeys("Duplicate");
        game.Step(SlideFrames + 5);
        game.FinishConversations();
        Assert.False(Find("SealedDoor").ActiveSelf);

        // Past the open door and down the hole into the bin, then onto the power switch.
        HoldUntil(["d"], () => Find("RecycleBin").Get<SealedChamber>()!.IsShut);
        HoldUntil(["d"], () => !Find("Firewall").ActiveSelf);

        // Back to the entrance, then east along the floor to the console.
        UseByKeys("ReturnToEntrance");
        FinishMove(30);
        AssertHeroAt(new Vector3(Entrance, 0));
        HoldUntil(["d"], () => HeroAt.X > -5.3f);
        game.Tap("e");
        var said = ReadLines();
        Assert.True(GameManager.instance!.storyline == Storyline.Story2, $"at {HeroAt}: {string.Join(" / ", said)}");

        // Into the light beside it: the ending, and its first button back to the title.
        HoldUntil(["d"], () => Find("EndingScreen").ActiveSelf);
        var ending = Find("EndingScreen").Get<EndingScreen>()!;
        for (var i = 0; i < 1200 && !ending.ChoicesShown; i++) game.Step();
        game.Step(30);
        game.Tap("enter");
        Assert.True(game.World.Facility<RestartRequest>().IsRequested);
        Assert.Equal(1, game.Settings.GetInt("Core.Ending"));
        Assert.Equal(3, HeartsStory.Instance!.ShownHearts);
    }

    [Fact]
    public void The_core_is_entered_at_its_hub_and_its_west_door_leads_back_into_the_mirror_hall()
    {
        using (var log = Log.Capture())
        {
            game.GoTo("Core", Entrance);
            Assert.DoesNotContain(log.Entries, entry => entry.Level != LogLevel.Info);
        }
        Assert.Equal("Core", game.CurrentLevel);
        AssertHeroAt(new Vector3(Entrance, 0));
        Assert.True(game.World.FindEntity("Main Camera")!.Get<CameraConfiner>()!.TryGetBox(out var min, out var max));
        Assert.Equal((new Vector2(-20, -4), new Vector2(16, 8)), (min, max));

        game.WalkThroughDoor("a");

        Assert.Equal("MirrorHall", game.CurrentLevel);
        Assert.InRange(HeroAt.X, -9.6f, -8.4f);
        Assert.InRange(HeroAt.Y, -2.2f, -1.8f);
    }

    [Fact]
    public void The_before_boss_shortcut_leads_to_the_save_stone_in_the_cores_hub()
    {
        var stone = game.Library.LoadAsset<VoidEvent_SO>("channels/GoToBeforeBoss")!;
        game.GoTo("Meadow", new Vector2(-5, -2));

        stone.RaiseEvent();
        FinishMove();

        Assert.Equal("Core", game.CurrentLevel);
        AssertHeroAt(BeforeBoss);
        Assert.Equal(BeforeBoss with { Y = 0 }, Find("checkpoint").Transform.Position with { Y = 0 });
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(1.5f)]
    [InlineData(2.25f)]
    public void The_sealed_door_opens_only_for_two_bodies_held_on_its_two_plates_at_once(float scale)
    {
        EnterCore(WalkedStory);
        game.Hero.Transform.LocalScale = new Vector3(scale, scale, scale);
        var door = Find("SealedDoor");
        var halfWidth = 0.3f * scale;

        // One body opens nothing: on either plate, between them (a big one overlapping both), or on one
        // after the other.
        foreach (var x in new[] { 0.5f, 1f, 1.5f, 0.5f })
        {
            PutHero(new Vector2(x, 3));
            game.Step(20);
            Assert.True(door.ActiveSelf, $"one hero {scale} times as big at {x} opened the door");
        }
        game.Walk("d", 60);
        Assert.True(HeroAt.X <= 3 - halfWidth + 0.05f, $"the hero passed the shut door to {HeroAt}");

        // The hero on the west plate, its copy sliding onto the east one.
        PutHero(new Vector2(0.5f, 3));
        Manager.UseSkill("Duplicate");
        game.Step(SlideFrames + 5);

        Assert.False(door.ActiveSelf);
        Assert.Contains("Flowchart/TwinDoorOpen", startedBlocks);
        game.FinishConversations();
        // Open for the rest of the visit, with both off the plates.
        PutHero(new Vector2(2, 3));
        game.Walk("d", 20);
        Assert.False(door.ActiveSelf);
        Assert.True(HeroAt.X > 4, $"the hero stopped at {HeroAt}");
    }

    public static TheoryData<Vector2, string[]> FlightsPastTheGates => new()
    {
        // from, keys held: the firewall's slot from the hub, the console room's ceiling from the
        // gallery above, the shut sealed door from before it
        { new Vector2(-12, -1), ["d"] },
        { new Vector2(-12, -1), ["d", "w"] },
        { new Vector2(-12, 1), ["d", "s"] },
        { new Vector2(-5.8f, 4.5f), ["s"] },
        { new Vector2(-3.2f, 4.5f), ["s", "d"] },
        { new Vector2(1.5f, 4), ["d"] },
        { new Vector2(1.5f, 4), ["d", "w"] },
        { new Vector2(1.5f, 5), ["d", "s"] },
    };

    [Theory]
    [MemberData(nameof(FlightsPastTheGates))]
    public void A_hero_flying_free_of_gravity_gets_neither_into_the_console_room_nor_past_the_sealed_door(Vector2 from, string[] keys)
    {
        EnterCore(WalkedStory);
        PutHero(from);
        Manager.UseSkill("Gravity");
        game.Step(2);

        foreach (var key in keys) game.Hold(key, true);
        for (var frame = 0; frame < 180; frame++)
        {
            game.Step();
            var at = HeroAt;
            Assert.False(at.X > -8.7f && at.X < -1 && at.Y < 2, $"the hero flew into the console room, to {at}");
            Assert.False(at.X > 3.2f, $"the hero flew past the sealed door, to {at}");
        }
        foreach (var key in keys) game.Hold(key, false);
    }

    [Fact]
    public void The_recycle_bin_shuts_behind_the_hero_and_only_the_return_to_the_entrance_gets_it_out()
    {
        EnterCore(WalkedStory);
        var bin = Find("RecycleBin").Get<SealedChamber>()!;
        var hatch = Find("Hatch");
        var firewall = Find("Firewall");
        Assert.False(hatch.ActiveSelf);

        // Dropped in through the hole, the lid slams shut over it.
        PutHero(new Vector2(6, 4));
        game.Step(60);
        Assert.True(bin.IsShut);
        Assert.True(hatch.ActiveSelf);
        Assert.Contains("Flowchart/RecycleBin", startedBlocks);
        game.FinishConversations();

        void AssertInside(string how) => Assert.True(HeroAt.X is > 3 and < 11 && HeroAt.Y is > -2.2f and < 2, $"{how} took the hero out of the bin to {HeroAt}");
        for (var jump = 0; jump < 4; jump++)
        {
            game.Tap("space");
            game.Step(30);
        }
        AssertInside("jumping");
        Manager.UseSkill("Gravity");
        foreach (var keys in new[] { new[] { "w" }, ["w", "a"], ["w", "d"] })
        {
            foreach (var key in keys) game.Hold(key, true);
            game.Step(120);
            foreach (var key in keys) game.Hold(key, false);
            AssertInside("flying");
        }
        Manager.UseSkill("Gravity");
        game.Step(60);
        Manager.UseSkill("Growth");
        Manager.UseSkill("Growth");
        game.Step(30);
        game.Tap("space");
        game.Step(30);
        AssertInside("growing");

        // A copy on the power switch does not tread it off: it is the hero's own weight it wants.
        PutHero(new Vector2(8.5f, -2));
        Manager.UseSkill("Duplicate");
        game.Step(SlideFrames + 20);
        AssertInside("copying");
        Assert.True(firewall.ActiveSelf);
        game.Walk("d", 12);
        Assert.False(firewall.ActiveSelf);
        Assert.Contains("Flowchart/FirewallDown", startedBlocks);
        game.FinishConversations();

        // Back at the entrance, with the lid open again and the firewall down, the way east is free.
        Manager.UseSkill("ReturnToEntrance");
        FinishMove(30);
        AssertHeroAt(new Vector3(Entrance, 0));
        Assert.False(bin.IsShut);
        Assert.False(hatch.ActiveSelf);
        Assert.False(firewall.ActiveSelf);
        // The hero grown in the bin is its own size again past the size gauge.
        HoldUntil(["d"], () => HeroAt.X > -6);
        Assert.Equal(Vector3.One, game.Hero.Transform.LocalScale);
    }

    [Theory]
    // from, key walked into the middle crackle (at -4.5), where it is thrown back to
    [InlineData(-3.2f, "a", -3f)]
    [InlineData(-5.8f, "d", -6f)]
    public void A_charged_crackle_costs_the_hero_a_heart_and_throws_it_back_the_way_it_came(float fromX, string key, float backX)
    {
        EnterCore(WalkedStory);
        var crackle = Find("Crackle2").Get<Hazard>()!;
        PutHero(new Vector2(fromX, 3));

        WalkIntoCharged(crackle, key);

        Assert.Equal([true, true, false], HeartsShown);
        Assert.Equal(2, HeartsStory.Instance!.ShownHearts);
        Assert.Equal(["PersistentFlowchart/Hurt"], startedBlocks);
        Assert.Equal(backX, HeroAt.X, 1);
        Assert.Equal(3, HeroAt.Y, 1);
    }

    [Fact]
    public void A_resting_crackle_and_a_copy_in_a_charged_one_cost_nothing()
    {
        EnterCore(WalkedStory);
        var crackle = Find("Crackle2").Get<Hazard>()!;

        // Through while it rests.
        PutHero(new Vector2(-5.8f, 3));
        WaitUntilCharged(crackle);
        for (var i = 0; i < 300 && crackle.IsCharged; i++) game.Step();
        game.Walk("d", 18);
        Assert.True(HeroAt.X > -4, $"the hero stopped at {HeroAt}");

        // A copy slides into it while it is charged.
        PutHero(new Vector2(-5.6f, 3));
        WaitUntilCharged(crackle);
        Manager.UseSkill("Duplicate");
        game.Step(SlideFrames);

        Assert.Equal([true, true, true], HeartsShown);
        Assert.DoesNotContain("PersistentFlowchart/Hurt", startedBlocks);
    }

    [Fact]
    public void Running_out_of_hearts_in_the_core_brings_the_hero_back_before_the_boss_with_every_heart_and_the_rest_kept()
    {
        EnterCore(WalkedStory);
        SaveFactory.instance!.gameData!.reportedBugs.Add("Cavern.EchoWithoutSound");
        var ground = Find("Ground");
        // The sealed door opened first: it stays open.
        PutHero(new Vector2(0.5f, 3));
        Manager.UseSkill("Duplicate");
        game.Step(SlideFrames + 5);
        game.FinishConversations();
        Assert.False(Find("SealedDoor").ActiveSelf);
        var crackle = Find("Crackle3").Get<Hazard>()!;

        for (var hurt = 1; hurt <= 2; hurt++)
        {
            PutHero(new Vector2(-0.6f, 3));
            WalkIntoCharged(crackle, "a");
            Assert.Equal(3 - hurt, HeartsStory.Instance!.ShownHearts);
        }
        PutHero(new Vector2(-0.6f, 3));
        WalkIntoCharged(crackle, "a");
        FinishMove();

        AssertHeroAt(BeforeBoss);
        Assert.Equal([true, true, true], HeartsShown);
        Assert.Equal(["Hurt", "Hurt", "Hurt", "HeartsOut"], startedBlocks.Where(b => b.StartsWith("PersistentFlowchart/")).Select(b => b[20..]));
        Assert.Equal("Core", game.CurrentLevel);
        Assert.Same(ground, Find("Ground"));
        Assert.False(Find("SealedDoor").ActiveSelf);
        Assert.All(EverySkill, skill => Assert.NotNull(Manager.GetSkill(skill)));
        AssertKept(["Cavern.EchoWithoutSound"], WalkedStory.Select(block => "Core." + block));
        game.FinishConversations();
    }

    /// The bugs reported and the story markers are still there.
    private void AssertKept(IEnumerable<string> reported, IEnumerable<string> markers)
    {
        Assert.All(reported, bug => Assert.Contains(bug, SaveFactory.instance!.gameData!.reportedBugs));
        Assert.All(markers, marker => Assert.Equal(1, game.Settings.GetInt(marker)));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Running_out_of_hearts_elsewhere_brings_the_hero_back_to_the_last_save_stone_or_else_the_arrival_point(bool savedAtTheStone)
    {
        game.Settings.SetInt("Workshop.Trap", 1);
        GameManager.instance!.TurnLeverEvent_SO.RaiseEvent(true);
        game.GoTo("Workshop", new Vector2(3, -2));
        var back = new Vector3(3, -2, 0);
        if (savedAtTheStone)
        {
            PutHero(new Vector2(-6, -2));
            game.Tap("e");
            back = new Vector3(-6, -2, 0);
        }
        SaveFactory.instance!.gameData!.reportedBugs.Add("Cavern.EchoWithoutSound");
        Manager.AddSkill("LeverSwitch");
        var wire = Find("LiveWire").Get<Hazard>()!;

        for (var hurt = 1; hurt <= 3; hurt++)
        {
            PutHero(new Vector2(-1.7f, -2));
            WalkIntoCharged(wire, "d");
        }
        FinishMove();

        Assert.Equal("Workshop", game.CurrentLevel);
        Assert.Equal(back.X, HeroAt.X, 1);
        Assert.Equal(back.Y, HeroAt.Y, 1);
        Assert.Equal([true, true, true], HeartsShown);
        Assert.NotNull(Manager.GetSkill("LeverSwitch"));
        Assert.True(GameManager.instance.leverIsOn);
        AssertKept(["Cavern.EchoWithoutSound"], ["Workshop.Trap"]);

        // Saved and continued, the hearts are full and the next hurt takes the third.
        game.FinishConversations();
        game.Library.LoadAsset<VoidEvent_SO>("channels/SaveData")!.RaiseEvent();
        game.Restart();
        Assert.Equal([true, true, true], HeartsShown);
        AssertKept(["Cavern.EchoWithoutSound"], ["Workshop.Trap"]);
        PutHero(new Vector2(-1.7f, -2));
        WalkIntoCharged(Find("LiveWire").Get<Hazard>()!, "d");
        Assert.Equal([true, true, false], HeartsShown);
    }

    [Fact]
    public void The_hearts_the_story_counts_are_the_hearts_shown_after_a_save_and_a_continue()
    {
        game.Settings.SetInt("Workshop.Trap", 1);
        game.GoTo("Workshop", new Vector2(1, -2));
        PutHero(new Vector2(0.6f, -2));
        WalkIntoCharged(Find("LiveWire").Get<Hazard>()!, "a");
        Assert.Equal([true, true, false], HeartsShown);
        game.Library.LoadAsset<VoidEvent_SO>("channels/SaveData")!.RaiseEvent();

        game.Restart();
        Assert.Equal("Workshop", game.CurrentLevel);
        Assert.Equal([true, true, false], HeartsShown);
        PutHero(new Vector2(0.6f, -2));
        WalkIntoCharged(Find("LiveWire").Get<Hazard>()!, "a");

        Assert.Equal(2, PersistentFlowchart.Flowchart!.FindVariable<int>(HeartsStory.HEARTS_VARIABLE)!.Value);
        Assert.Equal([true, false, false], HeartsShown);
    }

    [Fact]
    public void A_hurt_whose_hero_a_door_has_taken_elsewhere_meanwhile_moves_it_no_further()
    {
        game.GoTo("Workshop", new Vector2(3, -2));
        var hearts = HeartsStory.Instance!;

        Assert.True(hearts.Hurt(new Vector3(1, -2, 0)));
        Assert.False(hearts.Hurt(new Vector3(1, -2, 0)));
        game.GoTo("Meadow", new Vector2(-9, -2));
        for (var i = 0; i < 120 && hearts.IsHandlingHurt; i++) game.Step();

        Assert.False(hearts.IsHandlingHurt);
        Assert.Equal("Meadow", game.CurrentLevel);
        AssertHeroAt(new Vector3(-9, -2, 0));
        Assert.Equal([true, true, false], HeartsShown);
    }

    public static TheoryData<string[], string, string[]> TooLittleEvidence => new()
    {
        // reported, the console's answer, the places the tester names
        { [], "没有收到任何证据。至少需要三份。", ["草地。", "工坊。", "山洞。", "镜厅。", "还有核心自己，就在这附近。"] },
        { ["Cavern.EchoWithoutSound"], "已收到证据：一份。至少需要三份。", ["草地。", "工坊。", "镜厅。", "还有核心自己，就在这附近。"] },
        { ["Meadow.SkyUnloaded", "MirrorHall.MissingReflection"], "已收到证据：两份。至少需要三份。", ["工坊。", "山洞。", "还有核心自己，就在这附近。"] },
    };

    [Theory]
    [MemberData(nameof(TooLittleEvidence))]
    public void The_console_asks_for_three_reported_bugs_and_with_fewer_the_tester_names_where_to_look(string[] reported, string answer, string[] places)
    {
        EnterCore(WalkedStory);
        SaveFactory.instance!.gameData!.reportedBugs.AddRange(reported);
        PutHero(new Vector2(-5, -2));

        game.Tap("e");
        var lines = ReadLines();

        Assert.Equal("补丁安装程序已就绪。请提交测试证据：你报告过的毛病。", lines[0]);
        Assert.Equal(answer, lines[1]);
        Assert.Equal(places, lines.Skip(3).Take(places.Length));
        Assert.Equal(places.Length + 4, lines.Count);
        Assert.Equal(Storyline.Story1, GameManager.instance!.storyline);
        Assert.DoesNotContain("Flowchart/Patch", startedBlocks);
    }

    private const string ChineseLight = "控制台旁边亮起了一道光。那大概就是出去的路。";
    private const string EnglishLight = "A light comes on beside the console. That must be the way out.";

    private static string ChineseClosing(string count) => "闪烁停了下来，这个世界终于完整地加载了出来。\n\n" + count + "\n\n谢谢你，测试员。回去走走吧，每个地方都换了样子。";

    private static string EnglishClosing(string count) =>
        "The flickering has stopped. At last the world has loaded in full.\n\n" + count + "\n\nThank you, Tester. Go back and take a walk: every place has changed.";

    public static TheoryData<bool, string, string, string, string> Endings => new()
    {
        // every spot reported (the Core's own here and not saved yet), the language, the console's
        // count, its last line and the closing text
        { false, "zh", "已收到证据：三份。够了。", ChineseLight, ChineseClosing("你报告了 3 个毛病，这个世界里一共藏着 5 个。\n没报告的毛病还藏在镜厅、核心。") },
        { true, "zh", "已收到证据：五份，全部有效。一个都没有漏掉。", ChineseLight, ChineseClosing("你报告了 5 个毛病，这个世界里一共藏着 5 个。\n一个也没有漏掉。") },
        {
            false, "en", "Evidence received: three. Sufficient.", EnglishLight,
            EnglishClosing("You reported 3 of the 5 bugs hidden in this world.\nThe unreported ones still hide in the Mirror Hall, the Core.")
        },
        { true, "en", "Evidence received: five, all valid. Not one missed.", EnglishLight, EnglishClosing("You reported 5 of the 5 bugs hidden in this world.\nNot a single one was missed.") },
    };

    [Theory]
    [MemberData(nameof(Endings))]
    public void Enough_evidence_patches_the_world_and_the_light_beside_the_console_ends_the_game_with_the_count(bool everySpot, string language, string accepted, string light, string closing)
    {
        EnterCore(WalkedStory);
        GameLanguage.Choose(game.World, language);
        SaveFactory.instance!.gameData!.reportedBugs.AddRange(["Meadow.SkyUnloaded", "Workshop.DoorHinge", "Cavern.EchoWithoutSound"]);
        if (everySpot)
        {
            SaveFactory.instance.gameData.reportedBugs.Add("MirrorHall.MissingReflection");
            PutHero(new Vector2(9.2f, 3));
            game.Walk("d", 4);
            game.Tap("e");
            Assert.True(game.World.FindFirst<BugReporter>()!.reported);
            game.Step(200);
        }
        PutHero(new Vector2(-5, -2));

        game.Tap("e");
        var lines = ReadLines();

        Assert.Equal(accepted, lines[1]);
        Assert.Equal(Storyline.Story2, GameManager.instance!.storyline);
        Assert.False(Find("Broken").ActiveSelf);
        Assert.True(Find("Patched").ActiveSelf);
        Assert.Equal(light, lines[^1]);

        // Into the light.
        game.Walk("d", 30);
        var ending = Find("EndingScreen").Get<EndingScreen>()!;
        Assert.True(ending.Entity.ActiveSelf);
        Assert.Contains("Flowchart/Ending", startedBlocks);
        Assert.Equal(1, game.Settings.GetInt("Core.Ending"));
        Assert.False(UIManager.Instance!.GetPanel("UI_InGame")!.IsOpen());

        // The closing text types out, with the count in it; the hero stays where it is meanwhile.
        var text = Find("Closing").Get<TextLabel>()!;
        var heroAt = HeroAt;
        game.Hold("a", true);
        game.Step(60);
        Assert.True(text.Text.Length < 20, $"typed after a second: {text.Text}");
        for (var i = 0; i < 1200 && !ending.ChoicesShown; i++) game.Step();
        game.Hold("a", false);
        Assert.Equal(heroAt, HeroAt);
        Assert.False(GameInput.Instance!.controlActions.Gameplay.enabled);
        Assert.Equal(closing, text.Text);

        // The way out: 回到标题 has the focus; the arrows move it to 退出游戏 and back; Enter works it.
        var navigator = game.World.Facility<UiNavigator>();
        Assert.Equal("回到标题", navigator.Selected!.Entity.Name);
        game.Tap("rightArrow");
        Assert.Equal("退出游戏", navigator.Selected!.Entity.Name);
        game.Tap("leftArrow");
        game.Step(30);
        game.Tap("enter");
        Assert.True(game.World.Facility<RestartRequest>().IsRequested);
        Assert.False(game.World.Facility<QuitRequest>().IsRequested);
        game.Tap("rightArrow");
        game.Tap("enter");
        Assert.False(game.World.Facility<QuitRequest>().IsRequested);

        // Quitting asks first, with 取消 focused: Escape keeps the ending, 确定 quits.
        Assert.Equal("取消", navigator.Selected!.Entity.Name);
        game.Tap("escape");
        Assert.Equal("退出游戏", navigator.Selected!.Entity.Name);
        game.Tap("enter");
        game.Tap("leftArrow");
        game.Tap("enter");
        Assert.True(game.World.Facility<QuitRequest>().IsRequested);
    }

    [Fact]
    public void After_the_ending_a_continue_goes_on_in_the_patched_core_without_the_ending_again()
    {
        EnterCore(WalkedStory);
        SaveFactory.instance!.gameData!.reportedBugs.AddRange(["Meadow.SkyUnloaded", "Workshop.DoorHinge", "Cavern.EchoWithoutSound"]);
        PutHero(new Vector2(-5, -2));
        game.Tap("e");
        ReadLines();
        game.Walk("d", 30);
        for (var i = 0; i < 1200 && !Find("EndingScreen").Get<EndingScreen>()!.ChoicesShown; i++) game.Step();
        game.Step(30);
        game.Tap("enter");
        Assert.True(game.World.Facility<RestartRequest>().IsRequested);

        game.Restart();

        Assert.Equal("Core", game.CurrentLevel);
        Assert.Equal(Storyline.Story2, GameManager.instance!.storyline);
        Assert.False(Find("EndingScreen").ActiveSelf);
        Assert.False(Find("ExitLight").ActiveSelf);
        Assert.True(UIManager.Instance!.GetPanel("UI_InGame")!.IsOpen());
        Assert.True(GameInput.Instance!.controlActions.Gameplay.enabled);
    }

    [Fact]
    public void The_cores_tally_lists_every_bug_spot_the_levels_hold()
    {
        var spots = new List<string>();
        foreach (var file in Directory.GetFiles(Path.Combine(game.Library.ContentRoot, "assets", "scenes"), "*.yaml"))
        {
            var level = Path.GetFileNameWithoutExtension(file);
            game.GoTo(level, Vector2.Zero);
            Assert.Equal(level, game.CurrentLevel);
            spots.AddRange(game.World.FindAll<BugReporter>(includeInactive: true).Select(reporter => reporter.GetDataID()));
        }
        game.GoTo("Core", Entrance);
        var tally = Find("Flowchart").Get<BugTally>()!;

        Assert.Equal(spots.Order(), tally.spots.Select(spot => spot.id).Order());
        Assert.Equal(spots.Count, tally.Existing);
        Assert.Equal(spots.Count, tally.spots.Select(spot => spot.variable).Distinct().Count());
    }
}
