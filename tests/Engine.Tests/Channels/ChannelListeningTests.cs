/*
 * Tests who hears a channel when several worlds share it, and how long a component stays on its
 * list. Ping is a channel without a value, and Listener counts what it hears, joining in OnCreated
 * or OnEnabled according to UntilDestroyed. Raise names no world: the calls go to the listeners of
 * the world that was created or stepped last, so the order of NewWorld, Step and Raise decides the
 * counts.
 */
using Errata.Engine.Channels;
using Errata.Engine.Core;
using Errata.Engine.Tests.Core.Fixtures;

namespace Errata.Engine.Tests.Channels;

/// A channel asset serves several worlds with one listener list each, and components join it for
/// as long as they are enabled or until they are destroyed.
public class ChannelListeningTests
{
    private sealed class Ping : ChannelAsset<Action>
    {
        /// <summary>
        /// With nobody listening, Listeners may be null, and the raise then does nothing.
        /// </summary>
        public void Raise() => Listeners?.Invoke();
    }

    private sealed class Listener : Component
    {
        public Ping? Channel;
        public bool UntilDestroyed;
        public int Heard;

        protected override void OnCreated()
        {
            if (UntilDestroyed) ListenUntilDestroyed(Channel, Hear);
        }

        protected override void OnEnabled()
        {
            if (!UntilDestroyed) ListenWhileEnabled(Channel, Hear);
        }

        private void Hear() => Heard++;
    }

    /// <summary>
    /// Channel and UntilDestroyed are set before the entity joins the scene, because the listener's
    /// hooks read them as it is created and enabled.
    /// </summary>
    private static Listener Add(Scene scene, Ping channel, bool untilDestroyed = false) =>
        scene.Add(Tree.Of("listener", new Listener { Channel = channel, UntilDestroyed = untilDestroyed })).Get<Listener>()!;

    [Fact]
    public void A_raise_reaches_only_the_listeners_of_the_world_it_is_raised_in()
    {
        var channel = new Ping();
        var (first, firstScene) = Tree.NewWorld();
        var inFirst = Add(firstScene, channel);
        var (second, secondScene) = Tree.NewWorld();
        var inSecond = Add(secondScene, channel);

        // The second world was made last and hears this raise; stepping the first makes it the
        // current one for the next two, hence (2, 1).
        channel.Raise();
        first.Step(0.02f);
        channel.Raise();
        channel.Raise();

        Assert.Equal((2, 1), (inFirst.Heard, inSecond.Heard));
        // Disposing of a world empties its own list and leaves the other world's listener in
        // place.
        first.Dispose();
        Assert.Equal((0, 1), (channel.ListenerCount(first), channel.ListenerCount(second)));
        second.Dispose();
    }

    [Theory]
    [InlineData(false, 0, 1, 0)]
    [InlineData(true, 1, 1, 0)]
    public void A_component_listens_while_enabled_or_until_destroyed(bool untilDestroyed, int whileDisabled, int enabledAgain, int destroyed)
    {
        var channel = new Ping();
        var (world, scene) = Tree.NewWorld();
        var listener = Add(scene, channel, untilDestroyed);

        listener.Enabled = false;
        var counts = new List<int> { channel.ListenerCount(world) };
        // A count of 1 in both rows shows that enabling again neither loses the listener nor adds
        // it twice.
        listener.Enabled = true;
        counts.Add(channel.ListenerCount(world));
        world.DestroyNow(listener.Entity);
        counts.Add(channel.ListenerCount(world));

        Assert.Equal([whileDisabled, enabledAgain, destroyed], counts);
        world.Dispose();
    }
}
