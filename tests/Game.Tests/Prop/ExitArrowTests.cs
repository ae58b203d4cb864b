using System.Numerics;
using Errata.Engine.Core;
using Errata.Engine.Rendering;
using Errata.Game.Tests.Player;

namespace Errata.Game.Tests.Prop;

/// The arrow over a way out at (3, 2.7), reaching 2 units either side and 3 up and down, as the Door
/// template puts it over a door at (3, 1) on the hero rig's floor.
public sealed class ExitArrowTests : IDisposable
{
    private HeroRig rig = null!;
    private SpriteRenderer arrow = null!;

    private void Start(Vector2 heroAt)
    {
        rig = new HeroRig(start: heroAt);
        var entity = new Entity("Arrow");
        entity.Transform.Position = new Vector3(3, 2.7f, 0);
        arrow = entity.Add<SpriteRenderer>();
        entity.Add<ExitArrow>();
        rig.Scene.Add(entity);
    }

    public void Dispose() => rig?.Dispose();

    [Theory]
    [InlineData(3f, true)]      // in the doorway
    [InlineData(1f, true)]      // at the west edge of its reach
    [InlineData(5f, true)]      // at the east edge
    [InlineData(0.9f, false)]   // a step too far west
    [InlineData(5.1f, false)]   // a step too far east
    [InlineData(-20f, false)]   // far off
    public void The_arrow_shows_only_while_the_hero_stands_within_its_reach(float heroX, bool shown)
    {
        Start(new Vector2(heroX, 0));

        rig.Step(2);

        Assert.Equal(shown, arrow.Enabled);
    }

    [Fact]
    public void The_arrow_comes_and_goes_as_the_hero_walks_up_and_away()
    {
        Start(new Vector2(-4, 0));
        rig.Step(2);
        Assert.False(arrow.Enabled);

        rig.Teleport.RaiseEvent(new Vector3(2.5f, 0, 0));
        rig.Step(2);
        Assert.True(arrow.Enabled);

        rig.Teleport.RaiseEvent(new Vector3(-4, 0, 0));
        rig.Step(2);
        Assert.False(arrow.Enabled);
    }

    [Fact]
    public void A_copy_of_the_hero_by_the_door_does_not_show_the_arrow_and_a_gone_hero_hides_it()
    {
        Start(new Vector2(3, 0));
        rig.Step(2);
        Assert.True(arrow.Enabled);

        rig.BuildHero("PlayerCopy", new Vector2(3, 0));
        rig.World.DestroyNow(rig.Hero.Entity);
        rig.Step(2);

        Assert.False(arrow.Enabled);
    }
}
