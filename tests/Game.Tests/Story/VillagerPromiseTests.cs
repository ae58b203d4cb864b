using System.Numerics;
using Errata.Engine.Story;
using Errata.Engine.UI;

namespace Errata.Game.Tests.Story;

/// 阿禾's promise in the Meadow as shipped: whichever answer the tester gives her, her first
/// conversation ends with her saying she will pull out the sign by the path, and the sign, still
/// there for the rest of that visit, is gone when the tester comes back through the doors.
public sealed class VillagerPromiseTests : IDisposable
{
    private readonly ShippedGame game = new ShippedGame().Start();

    public void Dispose() => game.Dispose();

    private bool SignShown => game.World.FindEntity("Sign", includeInactive: true)!.ActiveSelf;

    [Theory]
    [InlineData(0, "VillagerTester")]
    [InlineData(1, "VillagerLost")]
    public void After_her_promise_the_sign_is_gone_at_the_next_visit(int answer, string answered)
    {
        var said = new List<string>();
        game.World.Facility<StorySignals>().BlockStarted += block => said.Add(block.Name);
        game.Hero.Get<PlayerController>()!.rb!.Teleport(new Vector2(3, -2));
        game.Step(3);
        var choices = game.World.FindFirst<ChoicePanel>()!;

        game.Tap("e");
        for (var i = 0; i < 20 && !choices.IsOpen; i++) game.Tap("enter");
        for (var i = 0; i < answer; i++) game.Tap("downArrow");
        game.Tap("enter");
        game.FinishConversations();

        Assert.Equal(["Villager", answered], said);
        var promise = game.World.FindEntity("Flowchart")!.Get<Flowchart>()!.FindBlock(answered)!
            .Commands.OfType<Errata.Engine.Story.Commands.Say>().Last().Text;
        Assert.Contains("把它拔了", promise);
        Assert.True(SignShown);

        game.GoTo("Workshop", new Vector2(3, -2));
        game.GoTo("Meadow", new Vector2(-8, -2));

        Assert.False(SignShown);
    }
}
