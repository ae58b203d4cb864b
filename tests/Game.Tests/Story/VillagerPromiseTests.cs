using System.Numerics;
using Errata.Engine.Rendering;
using Errata.Engine.Story;
using Errata.Engine.UI;

namespace Errata.Game.Tests.Story;

/// 阿禾's promise in the Meadow as shipped: whichever answer the tester gives her, her first
/// conversation ends with her saying she will pull out the sign by the path, and the sign, still
/// there for the rest of that visit, is pulled out by her, walking over, when the tester comes
/// back through the doors, and is gone for good.
public sealed class VillagerPromiseTests : IDisposable
{
    private readonly ShippedGame game = new ShippedGame().Start();

    public void Dispose() => game.Dispose();

    private bool SignShown => game.World.FindEntity("Sign", includeInactive: true)!.ActiveSelf;

    /// Talks to her by her place and gives the answer numbered <paramref name="answer"/>.
    private void HearHerPromise(int answer)
    {
        game.Hero.Get<PlayerController>()!.rb!.Teleport(new Vector2(3, -2));
        game.Step(3);
        var choices = game.World.FindFirst<ChoicePanel>()!;
        game.Tap("e");
        for (var i = 0; i < 20 && !choices.IsOpen; i++) game.Tap("enter");
        for (var i = 0; i < answer; i++) game.Tap("downArrow");
        game.Tap("enter");
        game.FinishConversations();
    }

    /// The tester comes back standing where she means to pull the sign from, or just beside it.
    [Theory]
    [InlineData(-0.3f)]
    [InlineData(0.2f)]
    [InlineData(-0.9f)]
    public void Walking_over_to_the_sign_she_stops_beside_the_tester_instead_of_walking_into_him(float standing)
    {
        HearHerPromise(0);
        game.GoTo("Workshop", new Vector2(3, -2));
        game.GoTo("Meadow", new Vector2(standing, -2));
        var villager = game.World.FindEntity("Villager")!;
        var nearest = float.PositiveInfinity;
        void Watch() => nearest = MathF.Min(nearest, villager.Transform.Position.X - game.HeroAt.X);
        game.Stepped += Watch;
        game.FinishConversations();
        game.Stepped -= Watch;

        Assert.False(SignShown);
        Assert.InRange(nearest, 0.85f, 1.3f);
        Assert.InRange(villager.Transform.Position.X, 2.95f, 3.05f);
    }

    [Theory]
    [InlineData(0, "VillagerTester")]
    [InlineData(1, "VillagerLost")]
    public void After_her_promise_she_pulls_out_the_sign_at_the_next_visit_and_it_is_gone_for_good(int answer, string answered)
    {
        var said = new List<string>();
        game.World.Facility<StorySignals>().BlockStarted += block => said.Add(block.Name);
        HearHerPromise(answer);

        Assert.Equal(["Villager", answered], said);
        var promise = game.World.FindEntity("Flowchart")!.Get<Flowchart>()!.FindBlock(answered)!
            .Commands.OfType<Errata.Engine.Story.Commands.Say>().Last().Text;
        Assert.Contains("把它拔了", promise);
        Assert.True(SignShown);

        game.GoTo("Workshop", new Vector2(3, -2));
        said.Clear();
        game.GoTo("Meadow", new Vector2(-8, -2));

        // Back in the Meadow: she walks over to the sign, pulls it out and walks back, and the
        // controls are the player's again.
        var villager = game.World.FindEntity("Villager")!;
        var westmost = villager.Transform.Position.X;
        var states = new HashSet<string>();
        void Watch()
        {
            westmost = MathF.Min(westmost, villager.Transform.Position.X);
            states.Add(villager.Get<SpriteAnimator>()!.CurrentState);
        }
        game.Stepped += Watch;
        Assert.True(SignShown);
        game.FinishConversations();
        game.Stepped -= Watch;
        Assert.Equal(["PullSign"], said);
        Assert.False(SignShown);
        Assert.InRange(westmost, -0.35f, -0.25f);
        Assert.Equal(["Stand", "Walk"], states.Order());
        Assert.InRange(villager.Transform.Position.X, 2.95f, 3.05f);
        Assert.True(game.World.FindEntity("UI_InGame")!.Get<BasePanel>()!.IsOpen());
        var before = game.HeroAt.X;
        game.Walk("d", 20);
        Assert.True(game.HeroAt.X > before + 0.5f, $"the hero did not walk from {before}");

        // Gone for good: a later visit shows no sign and plays nothing.
        game.GoTo("Workshop", new Vector2(3, -2));
        game.GoTo("Meadow", new Vector2(-8, -2));
        Assert.False(SignShown);
        Assert.Equal(["PullSign"], said);
    }
}
