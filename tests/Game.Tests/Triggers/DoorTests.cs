using System.Numerics;
using Errata.Engine.Core;
using Errata.Engine.Physics;
using Errata.Game.Tests.Player;

namespace Errata.Game.Tests.Triggers;

/// A door on the floor of the hero rig, 1 wide and 2 high with its centre at x = 3, as the Door
/// template makes it: who walks into it asks for a scene change, and a hero put inside it by a
/// teleport is let be until it has walked out and in again.
public sealed class DoorTests : IDisposable
{
    private const float DoorX = 3;

    private readonly List<Vector3> asked = [];
    private HeroRig rig = null!;

    /// The rig with the hero at <paramref name="heroAt"/> and the door.
    private void Start(Vector2 heroAt)
    {
        rig = new HeroRig(start: heroAt);
        var channel = new SceneLoadEvent_SO();
        channel.LoadRequestEvent += (_, pos, _) => asked.Add(pos);
        var door = new Entity("ToWorkshop");
        door.Transform.Position = new Vector3(DoorX, 1, 0);
        var region = door.Add<ColliderBox>();
        (region.Trigger, region.Size) = (true, new Vector2(1, 2));
        var transition = door.Add<SceneTransition>();
        (transition.sceneToGo, transition.positionToGo, transition.sceneLoadEvent) = (new GameScene_SO(), new Vector3(7, 0, 0), channel);
        rig.Scene.Add(door);
        rig.Step();
    }

    public void Dispose() => rig?.Dispose();

    /// Walks east (d) or west (a) for some physics steps, then stands.
    private void Walk(string key, int steps)
    {
        rig.Keys(key + "=1");
        rig.Step(steps);
        rig.Keys(key + "=0");
        rig.Step(10);
    }

    [Theory]
    [InlineData(PlayerController.HERO_NAME, 1)]
    [InlineData("PlayerCopy", 0)]
    public void Only_the_hero_takes_a_door_never_a_copy_of_it(string walker, int requests)
    {
        // The hero stands far west unless it is the one that walks in; a copy hears the same keys.
        Start(heroAt: new Vector2(walker == PlayerController.HERO_NAME ? 0 : -60, 0));
        if (walker != PlayerController.HERO_NAME) rig.BuildHero(walker, Vector2.Zero);
        rig.Step();

        Walk("d", 50);

        Assert.True(rig.World.FindEntity(walker)!.Transform.Position.X > DoorX + 1, "the walker did not pass the door");
        Assert.Equal(requests, asked.Count);
    }

    [Fact]
    public void A_hero_put_inside_the_door_is_let_be_until_it_has_walked_out_and_in_again()
    {
        Start(heroAt: Vector2.Zero);
        rig.Teleport.RaiseEvent(new Vector3(DoorX, 0, 0));
        rig.Step(30);
        Assert.Empty(asked);
        Assert.False(rig.Hero.IsArriving);

        Walk("d", 25);
        Assert.True(rig.Hero.Transform.Position.X > DoorX + 1, $"the hero stopped at {rig.Hero.Transform.Position}");
        Assert.Empty(asked);

        Walk("a", 25);
        Assert.Equal([new Vector3(7, 0, 0)], asked);
    }

    [Fact]
    public void A_hero_put_beside_the_door_takes_it_at_its_first_steps_in()
    {
        Start(heroAt: Vector2.Zero);
        rig.Teleport.RaiseEvent(new Vector3(DoorX - 1, 0, 0));

        Walk("d", 10);

        Assert.Single(asked);
    }
}
