/*
 * Wraps channels of different payload types behind one non-generic interface, so a test can be
 * written once and run by channel name. Two tables map a name to a factory; Create looks the name
 * up and runs the factory, which goes through Of to build a Typed probe around a new channel.
 * Typed holds the channel and four lambdas for wrapping, adding, removing and raising, and each
 * probe operation just calls its lambda. The name lists feed xUnit theories, with plain strings as
 * the test data.
 */
using System.Numerics;
using Errata.Engine.Core;
using Errata.Engine.Physics;
using Errata.Game;

namespace Errata.Game.Tests.SO.Event;

/// One channel seen through the same operations (make a listener, add, remove, raise), so the
/// listener-list rules run as one table over every channel.
public abstract class ChannelProbe
{
    /// A listener of the channel's own type that runs <paramref name="body"/> on every call.
    public abstract Delegate Listener(Action body);

    /// <summary>
    /// Expects a delegate made by this probe's Listener or one of the same type, since Typed casts
    /// it to the channel's own listener type and another type throws InvalidCastException.
    /// </summary>
    public abstract void Add(Delegate listener);

    public abstract void Remove(Delegate listener);

    /// <summary>
    /// Raises with the fixed arguments from the table; listeners made by Listener ignore them and
    /// only run their body.
    /// </summary>
    public abstract void Raise();

    /// <summary>
    /// Channels that ChannelLogTests expects to log nothing when raised. A channel with several
    /// ways to raise has one entry for each, such as FadeIn and FadeOut, so the listener rules are
    /// checked on each path. The values are factories, not probes: the channel is constructed when
    /// a test calls Create, inside that test's world, and no two tests share one.
    /// </summary>
    private static readonly Dictionary<string, Func<ChannelProbe>> nonGeneric = new()
    {
        ["VoidEvent_SO"] = () => Of<VoidEvent_SO, Action>(new VoidEvent_SO(), body => () => body(),
            (c, l) => c.OnEventRaised += l, (c, l) => c.OnEventRaised -= l, c => c.RaiseEvent()),
        ["BoolEvent_SO"] = () => Of<BoolEvent_SO, Action<bool>>(new BoolEvent_SO(), body => _ => body(),
            (c, l) => c.OnEventRaised += l, (c, l) => c.OnEventRaised -= l, c => c.RaiseEvent(true)),
        ["FadeEvent_SO"] = () => Of<FadeEvent_SO, Action<Color, float, bool>>(new FadeEvent_SO(), body => (_, _, _) => body(),
            (c, l) => c.OnEventRaised += l, (c, l) => c.OnEventRaised -= l, c => c.RaiseEvent(Color.White, 1, true)),
        ["FadeEvent_SO.FadeIn"] = () => Of<FadeEvent_SO, Action<Color, float, bool>>(new FadeEvent_SO(), body => (_, _, _) => body(),
            (c, l) => c.OnEventRaised += l, (c, l) => c.OnEventRaised -= l, c => c.FadeIn(0.5f)),
        ["FadeEvent_SO.FadeOut"] = () => Of<FadeEvent_SO, Action<Color, float, bool>>(new FadeEvent_SO(), body => (_, _, _) => body(),
            (c, l) => c.OnEventRaised += l, (c, l) => c.OnEventRaised -= l, c => c.FadeOut(0.5f)),
        ["SceneLoadEvent_SO"] = () => Of<SceneLoadEvent_SO, Action<GameScene_SO, Vector3, bool>>(new SceneLoadEvent_SO(), body => (_, _, _) => body(),
            (c, l) => c.LoadRequestEvent += l, (c, l) => c.LoadRequestEvent -= l,
            c => c.RaiseLoadRequestEvent(new GameScene_SO(), Vector3.One, true)),
        ["PlayerMoveEvent_SO"] = () => Of<PlayerMoveEvent_SO, Action<Vector2, float>>(new PlayerMoveEvent_SO(), body => (_, _) => body(),
            (c, l) => c.OnEventRaised += l, (c, l) => c.OnEventRaised -= l, c => c.RaiseEvent(Vector2.UnitX, 1)),
        ["CameraBoundEvent_SO"] = () => Of<CameraBoundEvent_SO, Action<Collider>>(new CameraBoundEvent_SO(), body => _ => body(),
            (c, l) => c.OnEventRaised += l, (c, l) => c.OnEventRaised -= l, c => c.RaiseEvent(new ColliderBox())),
        ["BugReportEvent_SO(report)"] = () => Of<BugReportEvent_SO, Action<BugReport>>(new BugReportEvent_SO(), body => _ => body(),
            (c, l) => c.OnEventRaised += l, (c, l) => c.OnEventRaised -= l, c => c.RaiseEvent(new BugReport("wall"))),
        ["BugReportEvent_SO(text)"] = () => Of<BugReportEvent_SO, Action<BugReport>>(new BugReportEvent_SO(), body => _ => body(),
            (c, l) => c.OnEventRaised += l, (c, l) => c.OnEventRaised -= l, c => c.RaiseEvent("wall")),
    };

    /// <summary>
    /// Kept apart from the table above so that the silent-log theory leaves these out, while
    /// AllChannels still includes them for the listener rules. The null follow controller does no
    /// harm, as the wrapped listener discards its argument.
    /// </summary>
    private static readonly Dictionary<string, Func<ChannelProbe>> generic = new()
    {
        ["Vector3Event_SO"] = () => Of<Vector3Event_SO, Action<Vector3>>(new Vector3Event_SO(), body => _ => body(),
            (c, l) => c.OnEventRaised += l, (c, l) => c.OnEventRaised -= l, c => c.RaiseEvent(Vector3.One)),
        ["StorylineEvent_SO"] = () => Of<StorylineEvent_SO, Action<Storyline>>(new StorylineEvent_SO(), body => _ => body(),
            (c, l) => c.OnEventRaised += l, (c, l) => c.OnEventRaised -= l, c => c.RaiseEvent(Storyline.Story2)),
        ["FollowEvent_SO"] = () => Of<FollowEvent_SO, Action<FollowController>>(new FollowEvent_SO(), body => _ => body(),
            (c, l) => c.OnEventRaised += l, (c, l) => c.OnEventRaised -= l, c => c.RaiseEvent(null!)),
    };

    /// <summary>
    /// Tries the non-generic table first, then the other; a name in neither throws
    /// KeyNotFoundException. Each call gives a new probe with a new channel.
    /// </summary>
    public static ChannelProbe Create(string name) => (nonGeneric.GetValueOrDefault(name) ?? generic[name])();

    public static TheoryData<string> NonGenericChannels => [.. nonGeneric.Keys];

    public static TheoryData<string> AllChannels => [.. nonGeneric.Keys, .. generic.Keys];

    /// <summary>
    /// Lets the tables name only the channel and listener types, while the private Typed class
    /// stays hidden behind the ChannelProbe return type.
    /// </summary>
    private static ChannelProbe Of<TChannel, TListener>(
        TChannel channel, Func<Action, TListener> wrap,
        Action<TChannel, TListener> add, Action<TChannel, TListener> remove, Action<TChannel> raise)
        where TListener : Delegate =>
        new Typed<TChannel, TListener>(channel, wrap, add, remove, raise);

    /// <summary>
    /// Keeps the real types in its type parameters, so the lambdas can use the channel's own event
    /// member and raise method without reflection.
    /// </summary>
    private sealed class Typed<TChannel, TListener>(
        TChannel channel, Func<Action, TListener> wrap,
        Action<TChannel, TListener> add, Action<TChannel, TListener> remove, Action<TChannel> raise) : ChannelProbe
        where TListener : Delegate
    {
        public override Delegate Listener(Action body) => wrap(body);

        public override void Add(Delegate listener) => add(channel, (TListener)listener);

        public override void Remove(Delegate listener) => remove(channel, (TListener)listener);

        public override void Raise() => raise(channel);
    }
}
