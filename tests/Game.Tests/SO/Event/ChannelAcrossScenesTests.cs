/*
 * Shows that one channel object links listeners in different scenes of a world, and that unloading
 * a scene drops its listeners from the channel. ListenerIn puts a LeverListener into each of two
 * scenes; the test raises once with both loaded and once after the level is gone, then compares
 * what each one heard.
 */
using Errata.Engine.Core;
using Errata.Game;

namespace Errata.Game.Tests.SO.Event;

public sealed class ChannelAcrossScenesTests
{
    /// Listens to a lever channel while enabled, the way the game's components subscribe.
    private sealed class LeverListener : Component
    {
        public BoolEvent_SO channel = null!;
        public readonly List<bool> heard = [];

        protected override void OnEnabled() => channel.OnEventRaised += heard.Add;

        protected override void OnDisabled() => channel.OnEventRaised -= heard.Add;
    }

    /// <summary>
    /// The channel is set before the entity joins the scene, because OnEnabled subscribes through
    /// that field and would fail on null.
    /// </summary>
    private static LeverListener ListenerIn(Scene scene, BoolEvent_SO channel)
    {
        var entity = new Entity("Listener");
        entity.Add<LeverListener>().channel = channel;
        return scene.Add(entity).Get<LeverListener>()!;
    }

    [Fact]
    public void One_channel_reaches_listeners_in_every_loaded_scene()
    {
        var world = new World();
        var persistent = world.CreateScene("Persistent");
        var level = world.CreateScene("Level1");
        var channel = new BoolEvent_SO();
        var kept = ListenerIn(persistent, channel);
        var levelListener = ListenerIn(level, channel);

        channel.RaiseEvent(true);
        world.UnloadScene(level);
        world.Step(1 / 60f);
        channel.RaiseEvent(false);

        Assert.Equal([true, false], kept.heard);
        Assert.Equal([true], levelListener.heard);
        // A single remaining entry shows that the unloaded listener was really removed, not merely
        // silent.
        Assert.Single(channel.OnEventRaised!.GetInvocationList());
    }
}
