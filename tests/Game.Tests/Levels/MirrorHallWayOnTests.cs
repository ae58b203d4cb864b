using System.Numerics;
using Errata.Engine.Core;
using Errata.Engine.Story;
using Errata.Engine.Story.Commands;

namespace Errata.Game.Tests.Levels;

/// The Mirror Hall's way on to the Core in the broken build, as a player takes it: the heavy plate
/// before the gate that only a grown tester's weight presses (the gate's wall reaches the ceiling),
/// the three names that open the door of names when all are told in one visit, and the staged
/// moments on the way, each giving the controls back. Lines are read with Enter.
public sealed class MirrorHallWayOnTests : IDisposable
{
    private static readonly Vector2 Entrance = new(8.5f, -2);

    /// West of this the hero has passed the heavy gate; east of it, it has not.
    private const float GateX = -12.5f;

    private readonly ShippedGame game = new ShippedGame().Start();

    /// Every block started on the level's flowchart.
    private readonly List<string> startedBlocks = [];

    /// The blocks whose lines were read, in order, each once for each run of lines.
    private readonly List<string> speakingBlocks = [];

    public MirrorHallWayOnTests()
    {
        game.World.Facility<StorySignals>().BlockStarted += block =>
        {
            if (block.Flowchart!.Entity.Name == "Flowchart") startedBlocks.Add(block.Name);
        };
    }

    public void Dispose()
    {
        game.Dispose();
    }

    private SkillActionManager Manager => SkillActionManager.Instance!;

    private IEnumerable<Block> RunningBlocks => game.World.FindAll<Flowchart>().SelectMany(f => f.Blocks).Where(b => b.IsExecuting);

    private Entity Find(string name) => game.World.FindEntity(name, includeInactive: true)!;

    /// Presses Enter until no block runs, noting which blocks' lines were on screen.
    private void ReadToEnd()
    {
        for (var i = 0; i < 200 && RunningBlocks.Any(); i++)
        {
            foreach (var block in RunningBlocks.Where(b => b.ActiveCommand is Say))
                if (speakingBlocks.LastOrDefault() != block.Name) speakingBlocks.Add(block.Name);
            game.Tap("enter");
        }
        Assert.False(RunningBlocks.Any(), "a block still runs after 200 presses of Enter");
        game.Step(5);
    }

    /// Walks to <paramref name="x"/> as a player does, holding the arrow key and reading whatever
    /// the story says on the way.
    private void WalkTo(float x)
    {
        var key = x < game.HeroAt.X ? "a" : "d";
        bool Reached() => key == "a" ? game.HeroAt.X <= x : game.HeroAt.X >= x;
        for (var i = 0; i < 900 && !Reached(); i++)
        {
            game.Hold(key, true);
            game.Step();
            if (!RunningBlocks.Any()) continue;
            game.Hold(key, false);
            ReadToEnd();
        }
        game.Hold(key, false);
        game.Step(10);
        Assert.True(Reached(), $"the hero stopped at {game.HeroAt} on its way to x {x}");
    }

    /// Walks up to a character, stops just before it, faces it, presses E and reads the conversation.
    private void TalkTo(string character)
    {
        var x = Find(character).Transform.Position.X;
        var east = game.HeroAt.X > x;
        WalkTo(east ? x + 0.8f : x - 0.8f);
        // A short step towards it, so the hero faces it.
        game.Walk(east ? "a" : "d", 2);
        game.Tap("e");
        Assert.True(RunningBlocks.Any(), $"talking to {character} from {game.HeroAt} started nothing");
        ReadToEnd();
    }

    /// The controls are the player's again: the in-game interface shows, the hero is drawn and the
    /// arrow keys walk it.
    private void AssertControlIsBack(string key)
    {
        Assert.True(Find("UI_InGame").Get<BasePanel>()!.IsOpen());
        Assert.True(game.Hero.FindChild("Visual")!.ActiveSelf);
        var before = game.HeroAt.X;
        game.Walk(key, 20);
        Assert.True(MathF.Abs(game.HeroAt.X - before) > 0.5f, $"'{key}' did not walk the hero from {before}");
    }

    public static TheoryData<string, bool> PlateVisitors => new()
    {
        // how the tester comes onto the plate, whether the plate gives way
        { "at its own size", false },
        { "in free flight", false },
        { "grown", true },
        // Flight takes the weight of even a grown tester.
        { "grown, in free flight", false },
    };

    [Theory]
    [MemberData(nameof(PlateVisitors))]
    public void The_heavy_plate_gives_way_only_under_a_grown_tester_on_its_feet_and_nothing_flies_over_the_gate(string how, bool gives)
    {
        Manager.AddSkill("Gravity");
        Manager.AddSkill("Growth");
        game.GoTo("MirrorHall", new Vector2(-9, -2));
        if (how.StartsWith("grown", StringComparison.Ordinal))
        {
            Manager.UseSkill("Growth");
            game.Step(60);
        }
        if (how.EndsWith("flight", StringComparison.Ordinal))
        {
            Manager.UseSkill("Gravity");
            game.Step(30);
        }

        game.Walk("a", 150);
        ReadToEnd();
        game.Walk("a", 60);
        // Up to the ceiling and on west: the wall over the gate goes all the way up.
        game.Hold("w", true);
        game.Walk("a", 200);
        game.Hold("w", false);

        Assert.Equal(gives ? ["HeavyPlate"] : ["HeavyPlateHint"], speakingBlocks);
        Assert.Equal(!gives, Find("HeavyGate").ActiveSelf);
        Assert.Equal(gives, game.Settings.HasKey("MirrorHall.HeavyPlate"));
        Assert.True(gives ? game.HeroAt.X < GateX - 1 : game.HeroAt.X > GateX, $"the hero ended at {game.HeroAt}");
        if (!gives) return;

        AssertControlIsBack("d");
        // A later visit finds the plate sunk and the gate up, and says nothing.
        game.GoTo("MirrorHall", new Vector2(-9, -2));
        game.Walk("a", 120);
        Assert.Equal((false, true, false), (Find("HeavyPlate").ActiveSelf, Find("HeavyPlateSunk").ActiveSelf, Find("HeavyGate").ActiveSelf));
        Assert.True(game.HeroAt.X < GateX - 1, $"the hero ended at {game.HeroAt}");
        Assert.Equal(["HeavyPlate"], speakingBlocks);
    }

    [Fact]
    public void A_tester_grown_too_big_for_the_gate_gets_its_own_size_back_by_the_door_to_the_cavern()
    {
        Manager.AddSkill("Growth");
        game.GoTo("MirrorHall", new Vector2(-9, -2));
        for (var i = 0; i < 3; i++)
        {
            Manager.UseSkill("Growth");
            game.Step(60);
        }
        game.Walk("a", 200);
        ReadToEnd();
        Assert.True(game.HeroAt.X > GateX, $"a tester grown three times passed the gate to {game.HeroAt}");

        WalkTo(10);
        Assert.Equal(Vector3.One, game.Hero.Transform.LocalScale);
        Assert.Equal("MirrorHall", game.CurrentLevel);
        Assert.Contains("Resized", speakingBlocks);

        // Grown once again, the plate gives way and the gate lets the tester through.
        Manager.UseSkill("Growth");
        game.Step(60);
        WalkTo(GateX - 1.5f);
        Assert.False(Find("HeavyGate").ActiveSelf);
    }

    public static TheoryData<string, string> Talks => new()
    {
        // the characters talked to in turn ("|": out to the Cavern and back), the name plates lit
        // then (all three: the door opened)
        { "Grinder Reflection Reflection Gatekeeper", "Reflection Grinder Gatekeeper" },
        { "Gatekeeper Reflection Reflection Grinder", "Reflection Grinder Gatekeeper" },
        { "Grinder Gatekeeper", "Grinder Gatekeeper" },
        // 镜中人 tells its name one conversation late.
        { "Reflection Grinder Gatekeeper", "Grinder Gatekeeper" },
        // A name told twice is one name.
        { "Grinder Grinder Gatekeeper Gatekeeper", "Grinder Gatekeeper" },
        // The door forgets the names when the hero leaves the hall...
        { "Grinder Reflection Reflection | Gatekeeper", "Gatekeeper" },
        // ...and hears them again, 镜中人's at once, when they are told again.
        { "Grinder Reflection Reflection | Gatekeeper Grinder Reflection", "Reflection Grinder Gatekeeper" },
    };

    [Theory]
    [MemberData(nameof(Talks))]
    public void The_door_of_names_opens_once_all_three_names_are_told_in_one_visit(string talks, string lit)
    {
        // The heavy gate is up already.
        game.Settings.SetInt("MirrorHall.HeavyPlate", 1);
        game.GoTo("MirrorHall", Entrance);
        foreach (var talk in talks.Split(' '))
        {
            if (talk == "|")
            {
                game.GoTo("Cavern", new Vector2(-12.3f, -2));
                game.GoTo("MirrorHall", Entrance);
            }
            else TalkTo(talk);
        }
        game.Step(70);
        var opens = lit.Split(' ').Length == 3;

        Assert.Equal(opens, startedBlocks.Contains("NameDoor"));
        Assert.Equal(lit, string.Join(" ", new[] { "Reflection", "Grinder", "Gatekeeper" }.Where(name => Find("Lit" + name).ActiveInHierarchy)));
        if (!opens)
        {
            game.Walk("a", 300);
            Assert.True(Find("NameDoor").ActiveSelf);
            Assert.True(game.HeroAt.X > -21, $"the hero passed the shut door of names to {game.HeroAt}");
            return;
        }

        // The door's moment: the tester is carried before the door, 铃 walks through the doorway
        // and the tester is led a step after her; then the controls are back.
        ReadToEnd();
        Assert.Equal("NameDoor", speakingBlocks[^1]);
        Assert.False(Find("NameDoor").ActiveSelf);
        Assert.True(game.Settings.HasKey("MirrorHall.NameDoor"));
        Assert.InRange(Find("Gatekeeper").Transform.Position.X, -23.05f, -22.95f);
        Assert.InRange(game.HeroAt.X, -20f, -17.2f);
        AssertControlIsBack("d");

        game.WalkThroughDoor("a");
        Assert.Equal("Core", game.CurrentLevel);
        Assert.InRange(game.HeroAt.X, -14.6f, -13.4f);
    }

    [Fact]
    public void The_grinder_lends_the_duplication_for_one_copy_and_keeps_it()
    {
        game.GoTo("MirrorHall", Entrance);
        Assert.Null(Manager.GetSkill("Duplicate"));

        TalkTo("Grinder");

        var copies = game.World.FindAll<DuplicatePlayer>().Where(d => d.Entity.Name != PlayerController.HERO_NAME);
        Assert.Single(copies);
        Assert.Null(Manager.GetSkill("Duplicate"));
        Assert.Equal(["Grinder"], speakingBlocks);
        AssertControlIsBack("a");
    }

    private string AtWheelLeft => Manager.GetSortedWheelButtons()[0].Entity.Get<SkillButton>()!.skillAction is { } skill
        ? SkillActionManager.CleanName(skill.Entity.Name)
        : "-";

    [Fact]
    public void A_keyboard_player_goes_through_the_hall_to_the_core_by_the_way_it_shows()
    {
        // As the Cavern leaves the tester: four skills, the lever switch last used, so at the
        // wheel's left.
        foreach (var skill in new[] { "LeverSwitch", "Light", "Gravity", "ReturnToEntrance" }) Manager.AddSkill(skill);
        game.Step(60);
        game.GoTo("MirrorHall", Entrance);
        Assert.Equal("LeverSwitch", AtWheelLeft);

        TalkTo("Grinder");
        // West past the duplication, to 镜中人, twice: the second time it tells its name.
        TalkTo("Reflection");
        TalkTo("Reflection");
        // On west past the growth, onto the plate: too light.
        WalkTo(-11.2f);
        Assert.Equal(["Grinder", "Duplicate", "Reflection", "Reflection2", "Growth", "HeavyPlateHint"], speakingBlocks);

        // T turns the wheel back to the skill gained last; Q uses it.
        game.Tap("t");
        game.Step(60);
        Assert.Equal("Growth", AtWheelLeft);
        game.Tap("q");
        game.Step(60);
        // Heavy now, on the plate again: the gate rises and the tester steps through.
        WalkTo(-14);
        TalkTo("Gatekeeper");
        game.Step(70);
        ReadToEnd();

        Assert.Equal(["HeavyPlate", "Gatekeeper", "NameDoor"], speakingBlocks.Skip(6));
        game.WalkThroughDoor("a");
        Assert.Equal("Core", game.CurrentLevel);
    }
}
