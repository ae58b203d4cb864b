namespace Errata.Engine.Core;

/// A list of listeners kept for each world that components join and leave: a channel. A component
/// joins one for as long as it is enabled, or until it is destroyed, with
/// <see cref="Component.ListenWhileEnabled{TListener}"/> and <see cref="Component.ListenUntilDestroyed{TListener}"/>.
public interface IChannel
{
    /// Appends <paramref name="listener"/> to <paramref name="world"/>'s list (the same one may be added several times).
    void AddListener(World world, Delegate listener);

    /// Removes the last occurrence of <paramref name="listener"/> from <paramref name="world"/>'s list, if it is there.
    void RemoveListener(World world, Delegate listener);
}

/// A channel whose listeners are <typeparamref name="TListener"/>s.
public interface IChannel<TListener> : IChannel where TListener : Delegate;
