using System.Numerics;

namespace Errata.Game.Tests.Prop;

/// The shipped Workshop draft: its floor lever opens the wooden door to the save stone, and the
/// state rides on the lever channel, so the game manager remembers it.
public sealed class WorkshopTests : IDisposable
{
    private readonly ShippedGame game = new ShippedGame().Start();

    public void Dispose() => game.Dispose();

    [Fact]
    public void Pulling_the_lever_opens_the_door_to_the_lever_switch_skill_and_the_save_stone()
    {
        game.GoTo("Workshop", new Vector2(1.3f, -2));
        var door = game.World.FindEntity("Door", includeInactive: true)!;
        Assert.True(door.ActiveSelf);

        // Shut, the door stops the hero walking west.
        game.Hold("a", true);
        game.Step(90);
        game.Hold("a", false);
        Assert.True(game.Hero.Transform.Position.X > -3f, $"the hero passed the shut door to {game.Hero.Transform.Position}");

        game.GoTo("Workshop", new Vector2(1.3f, -2));
        game.Tap("e");
        Assert.False(game.World.FindEntity("Door", includeInactive: true)!.ActiveSelf);
        Assert.True(GameManager.instance!.leverIsOn);

        // Behind the door the bench gives the lever-switch skill; past the live wire, while it rests,
        // and after the tester's words the way on to the save stone is free.
        WaitForTheWireToRest();
        game.Hold("a", true);
        game.Step(90);
        game.Hold("a", false);
        Assert.NotNull(SkillActionManager.Instance!.GetSkill("LeverSwitch"));
        Assert.False(game.World.FindEntity("LeverSwitchSkill", includeInactive: true)!.ActiveSelf);
        game.FinishConversations();
        game.Hold("a", true);
        game.Step(20);
        game.Hold("a", false);
        Assert.True(game.Hero.Transform.Position.X < -5f, $"the hero stopped at {game.Hero.Transform.Position}");
    }

    /// Runs frames until the live wire before the door has just stopped sparking.
    private void WaitForTheWireToRest()
    {
        var wire = game.World.FindEntity("LiveWire")!.Get<Hazard>()!;
        for (var i = 0; i < 240 && !wire.IsCharged; i++) game.Step();
        for (var i = 0; i < 240 && wire.IsCharged; i++) game.Step();
        Assert.False(wire.IsCharged);
    }

    [Fact]
    public void The_wall_above_the_shut_door_keeps_a_hero_flying_free_of_gravity_out()
    {
        game.GoTo("Workshop", new Vector2(1.3f, -2));
        SkillActionManager.Instance!.AddSkill("Gravity");
        SkillActionManager.Instance.UseSkill("Gravity");

        foreach (var climb in new[] { "w", "s" })
        {
            game.Hold(climb, true);
            game.Hold("a", true);
            game.Step(180);
            game.Hold(climb, false);
            game.Hold("a", false);
            Assert.True(game.Hero.Transform.Position.X > -3f, $"the hero got past the door to {game.Hero.Transform.Position}");
        }
    }
}
