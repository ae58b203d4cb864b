namespace Errata.Engine.Core;

/// One value for each world, read and written in <see cref="World.Current"/>: the home of state that
/// code reaches through a static (a game's singletons) or that content loaded once for several
/// worlds carries (a channel's listeners). Each world keeps its own values until it ends, and they
/// end with it: two worlds of one process never see each other's values, and nothing of an ended
/// world stays reachable through a static.
public sealed class PerWorld<T> where T : class
{
    /// The current world's value; none when it holds none or no world is current.
    public T? Value
    {
        get => World.Current is { } world ? In(world) : null;
        set => Set(World.Current ?? throw new InvalidOperationException($"no world is current to hold a {typeof(T).Name}"), value);
    }

    /// The value <paramref name="world"/> holds.
    public T? In(World world) => (T?)world.LocalValue(this);

    /// Gives <paramref name="world"/> this value (none forgets it).
    public void Set(World world, T? value) => world.SetLocalValue(this, value);
}
