/*
 * Checks that levers, toggled objects and the game manager keep one shared on/off state through a
 * single bool channel. The builders wire each prop to the rig's channel before it enters the
 * scene; a step then lets it take its starting state. Interacting with any lever raises the
 * channel, and the tests read the listeners straight afterwards, with no frame between.
 */
using Errata.Engine.Audio;
using Errata.Engine.Core;
using Errata.Engine.Rendering;

namespace Errata.Game.Tests.Prop;

/// Levers and the objects they switch, all on one lever channel with the game manager.
public sealed class LeverTests : IDisposable
{
    private readonly PropRig rig = new();
    private readonly Sprite on = new(1, 1, [0xff00ff00]), off = new(1, 1, [0xff0000ff]);
    /// <summary>
    /// At 0.2 long the click outlasts a single 1/60 frame, so a click begun at start-up would still
    /// be heard after one step.
    /// </summary>
    private readonly AudioClip click = new() { length = 0.2f };

    public void Dispose() => rig.Dispose();

    private Lever Lever(string name) => rig.Add<Lever>(name, lever =>
    {
        lever.leverImage = lever.Entity.Add<SpriteRenderer>();
        lever.audioSource = lever.Entity.Add<SoundSource>();
        lever.audioSource.Clip = click;
        lever.onSprite = on;
        lever.offSprite = off;
        lever.TurnLeverEvent_SO = rig.LeverChannel;
    });

    /// <summary>
    /// By default the object is active while the lever is off; activeWhileLeverOn turns that round.
    /// </summary>
    private Toggleable Door(string name, bool activeWhileLeverOn = false) => rig.Add<Toggleable>(name, door =>
    {
        door.TurnLeverEvent_SO = rig.LeverChannel;
        door.activeWhileLeverOn = activeWhileLeverOn;
    });

    [Fact]
    public void Flipping_one_lever_flips_every_lever_and_toggled_object_reversed_ones_the_other_way_and_the_game_managers_state()
    {
        var first = Lever("Lever1");
        var second = Lever("Lever2");
        var doors = new[] { Door("Door1"), Door("Door2") };
        var reversed = Door("ReversedDoor", activeWhileLeverOn: true);
        rig.Step();
        Assert.All(doors, d => Assert.True(d.Entity.ActiveSelf));
        Assert.False(reversed.Entity.ActiveSelf);
        Assert.Same(off, first.leverImage!.Sprite);

        first.Interact();

        Assert.True(rig.Manager.leverIsOn);
        foreach (var lever in new[] { first, second })
        {
            Assert.True(lever.isOn);
            Assert.Same(on, lever.leverImage!.Sprite);
            Assert.True(lever.audioSource!.IsPlaying);
        }
        Assert.All(doors, d => Assert.False(d.Entity.ActiveSelf));
        Assert.True(reversed.Entity.ActiveSelf);

        rig.Step(3);
        // The second lever was switched on by the first one's raise, so using it turns everything
        // off. If each lever kept its own state, this would raise "on" again.
        second.Interact();

        Assert.False(rig.Manager.leverIsOn);
        Assert.All(new[] { first, second }, l => Assert.Same(off, l.leverImage!.Sprite));
        Assert.All(doors, d => Assert.True(d.Entity.ActiveSelf));
        Assert.False(reversed.Entity.ActiveSelf);
    }

    [Fact]
    public void A_lever_and_a_toggled_object_made_later_start_in_the_state_last_raised_silently()
    {
        // Raised before the late lever and door exist, so they can't have heard it and must pick
        // up the state when they start.
        Lever("Lever1").Interact();
        rig.Step();

        var late = Lever("LateLever");
        var door = Door("LateDoor");
        rig.Step();

        Assert.True(late.isOn);
        Assert.Same(on, late.leverImage!.Sprite);
        Assert.False(late.audioSource!.IsPlaying);
        Assert.False(door.Entity.ActiveSelf);
    }

    [Fact]
    public void A_destroyed_lever_and_toggled_object_leave_the_channel()
    {
        var lever = Lever("Lever1");
        var door = Door("Door1");
        rig.Step();

        rig.World.DestroyNow(lever.Entity);
        rig.World.DestroyNow(door.Entity);

        // Delegates are equal when target and method match, so this demands that the manager's
        // handler is the only one left. DestroyNow must have removed the others without a frame
        // being run.
        Assert.Equal([rig.Manager.SetLeverIsOn], rig.LeverChannel.OnEventRaised!.GetInvocationList().Select(d => (Action<bool>)d));
    }
}
