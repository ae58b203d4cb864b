using System.Numerics;
using Errata.Engine.Core;
using Errata.Engine.Story;
using Errata.Engine.Story.Commands;

namespace Errata.Game.Tests.Levels;

/// Each level in the broken build (Story1) and in the patched one (Story2) as the shipped game
/// shows it: the level loaded in the storyline a save holds, then switched while it stands; what
/// the characters say in the patched build; and the patched build's staged moments in the earlier
/// levels, each giving the controls back.
public sealed class StorylineFormTests : IDisposable
{
    private readonly ShippedGame game = new ShippedGame().Start();

    /// Every block started on the level's flowchart.
    private readonly List<string> startedBlocks = [];

    /// Every line read, as "speaker: text".
    private readonly List<string> lines = [];

    public StorylineFormTests()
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

    private IEnumerable<Block> RunningBlocks => game.World.FindAll<Flowchart>().SelectMany(f => f.Blocks).Where(b => b.IsExecuting);

    /// An entity by its path from a root of the level, "Root/Child", found even when hidden.
    private Entity Find(string path)
    {
        var names = path.Split('/', 2);
        var root = game.World.FindEntity(names[0], includeInactive: true)!;
        return names.Length == 1 ? root : root.FindChild(names[1])!;
    }

    /// Presses Enter until no block runs, noting every line read.
    private void ReadToEnd()
    {
        for (var i = 0; i < 200 && RunningBlocks.Any(); i++)
        {
            foreach (var say in RunningBlocks.Select(b => b.ActiveCommand).OfType<Say>())
                if (lines.LastOrDefault() != say.Summary()) lines.Add(say.Summary());
            game.Tap("enter");
        }
        Assert.False(RunningBlocks.Any(), "a block still runs after 200 presses of Enter");
        game.Step(5);
    }

    /// Sets the storyline as a continued save does, then goes to the level.
    private void GoTo(string level, Vector2 arrival, Storyline storyline)
    {
        GameManager.instance!.SwitchStoryline(storyline);
        game.GoTo(level, arrival);
    }

    private void AssertControlIsBack(string key)
    {
        Assert.True(game.World.FindEntity("UI_InGame")!.Get<BasePanel>()!.IsOpen());
        var before = game.HeroAt.X;
        game.Walk(key, 20);
        Assert.True(MathF.Abs(game.HeroAt.X - before) > 0.5f, $"'{key}' did not walk the hero from {before}");
    }

    public static TheoryData<string, float, string, string> Forms => new()
    {
        // level, arrival x, shown only in the broken build, shown only in the patched one
        { "Meadow", 5, "Broken/SkyHole Broken/Sign", "Patched/Cloud" },
        { "Workshop", 3, "Broken/ClippingWall", "Patched/FixedWall" },
        { "Cavern", 5, "Broken/Lantern", "Patched/Lantern/Flame" },
        { "MirrorHall", 8.5f, "Mirrors/Broken/Mirror1", "Mirrors/True/Mirror1" },
    };

    [Theory]
    [MemberData(nameof(Forms))]
    public void Each_level_shows_the_form_of_the_storyline_it_is_loaded_in_and_follows_a_switch(string level, float x, string broken, string patched)
    {
        foreach (var (loaded, switched) in new[] { (Storyline.Story1, Storyline.Story2), (Storyline.Story2, Storyline.Story1) })
        {
            GoTo(level, new Vector2(x, -2), loaded);
            AssertForm(loaded);
            GameManager.instance!.SwitchStoryline(switched);
            AssertForm(switched);
        }

        void AssertForm(Storyline storyline)
        {
            var story1 = storyline == Storyline.Story1;
            Assert.All(broken.Split(' '), path => Assert.Equal(story1, Find(path).ActiveInHierarchy));
            Assert.All(patched.Split(' '), path => Assert.Equal(!story1, Find(path).ActiveInHierarchy));
            // A level whose story branches on the build holds it in its flowchart's "patched".
            if (game.World.FindEntity("Flowchart")!.Get<Flowchart>()!.FindVariable<bool>("patched") is { } variable)
                Assert.Equal(!story1, variable.Value);
        }
    }

    public static TheoryData<string, float, string, string, string> Talks => new()
    {
        // level, where the hero arrives, the character it talks to, the blocks started, the first line
        { "Meadow", 4, "Villager", "Villager VillagerTester", "阿禾: 哎呀，有人来了！有人来了！有人来了……" },
        { "Meadow", 4, "Villager", "Villager VillagerPatched", "阿禾: 测试员！你听，你听——我说话，只说一遍了。" },
        { "MirrorHall", 8.4f, "Grinder", "Grinder", "老锡: 哟，又来一个照镜子的。这一屋子镜子，都是我抹的锡、磨的光。" },
        { "MirrorHall", 8.4f, "Grinder", "Grinder GrinderPatched", "老锡: 镜子全修好了。照得又准又亮，连一粒灰都照得出来。" },
        { "MirrorHall", -1, "Reflection", "Reflection", "测试员: 你好？你……是我的倒影吗？可你站在镜子外面。" },
        { "MirrorHall", -1, "Reflection", "Reflection ReflectionPatched", "镜中人: 你好，测试员。" },
    };

    [Theory]
    [MemberData(nameof(Talks))]
    public void Characters_say_what_they_say_in_the_build_they_are_in(string level, float x, string character, string blocks, string firstLine)
    {
        var storyline = blocks.Contains("Patched", StringComparison.Ordinal) ? Storyline.Story2 : Storyline.Story1;
        GoTo(level, new Vector2(x, -2), storyline);
        ReadToEnd();
        startedBlocks.Clear();
        lines.Clear();
        // Just east of the character, turned to it.
        game.Hero.Get<PlayerController>()!.Teleport(game.World.FindEntity(character)!.Transform.Position + new Vector3(1, 0, 0));
        game.Step(5);
        game.Walk("a", 6);
        game.Tap("e");
        ReadToEnd();

        Assert.Equal(blocks, string.Join(" ", startedBlocks));
        Assert.Equal(firstLine, lines[0]);
        // The patched build's conversations tell no name to the door of names.
        if (level == "MirrorHall" && storyline == Storyline.Story2) Assert.Empty(game.World.FindFirst<SpecialTrigger>()!.npcNames);
    }

    [Fact]
    public void Into_the_patched_meadow_the_companion_walks_off_and_back_on_its_own_once_and_the_controls_come_back()
    {
        GoTo("Meadow", new Vector2(-8, -2), Storyline.Story2);
        var companion = game.World.FindEntity("Companion")!;
        var farthest = companion.Transform.Position.X;
        game.Stepped += () => farthest = MathF.Max(farthest, companion.Transform.Position.X);

        ReadToEnd();

        Assert.Equal(["CompanionFree"], startedBlocks);
        Assert.InRange(farthest, -3.6f, -3.4f);
        Assert.InRange(companion.Transform.Position.X, -6.05f, -5.95f);
        // It follows its own walk again: its picture is driven by its controller.
        Assert.True(companion.FindChild("Visual")!.Get<ControllerVisual>()!.Enabled);
        AssertControlIsBack("d");

        game.GoTo("Workshop", new Vector2(3, -2));
        game.GoTo("Meadow", new Vector2(-8, -2));
        Assert.Equal(["CompanionFree"], startedBlocks);
    }

    [Fact]
    public void Into_the_patched_cavern_the_light_skill_is_taken_back_under_the_lit_lanterns_and_the_controls_come_back()
    {
        var manager = SkillActionManager.Instance!;
        manager.AddSkill("Light");
        game.Step(2);
        GoTo("Cavern", new Vector2(16, -2), Storyline.Story2);
        Assert.NotNull(manager.GetSkill("Light"));

        game.Walk("a", 20);
        ReadToEnd();

        Assert.Equal(["PatchedCave"], startedBlocks);
        Assert.Null(manager.GetSkill("Light"));
        AssertControlIsBack("a");
    }
}
