using Errata.Engine.Core;
using Errata.Engine.Story;

namespace Errata.Game.Tests;

/// The shipped game ended: no singleton of it is reachable any more and its channels have no
/// listeners left, while a game started after it, or beside it, has its own.
public sealed class WorldEndTests
{
    private static object?[] Singletons() =>
    [
        GameInput.Instance, GameManager.instance, AudioClipManager.instance, SaveFactory.instance, SceneLoader.instance,
        SkillActionManager.Instance, UIManager._instance, BugUI.Instance, ShowCorona.instance, PersistentFlowchart.Flowchart,
    ];

    [Fact]
    public void An_ended_game_leaves_no_singleton_and_no_listener_behind()
    {
        var game = new ShippedGame().Start();
        Assert.All(Singletons(), Assert.NotNull);
        var teleport = game.Library.LoadAsset<Vector3Event_SO>("channels/Teleport")!;
        Assert.NotEqual(0, teleport.ListenerCount(game.World));

        game.Dispose();

        Assert.All(Singletons(), Assert.Null);
        Assert.Equal(0, teleport.ListenerCount(game.World));
    }

    [Fact]
    public void Two_games_side_by_side_reach_their_own_singletons()
    {
        using var first = new ShippedGame().Start();
        var firstLoader = SceneLoader.instance;
        using var second = new ShippedGame().Start();

        Assert.NotSame(firstLoader, SceneLoader.instance);
        Assert.Same(second.World, SceneLoader.instance!.World);
        first.Step();
        Assert.Same(firstLoader, SceneLoader.instance);
        Assert.Same(first.World, PersistentFlowchart.Flowchart!.World);
    }
}
