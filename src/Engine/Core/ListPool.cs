namespace Errata.Engine.Core;

/// Lists lent out and taken back, so a path that runs again and again (an entity switched on and
/// off every few frames) needs no new list each time. <see cref="Rent"/> gives an empty list that
/// belongs to the caller until it is handed to <see cref="Return"/>, which empties it and keeps it
/// for a later rent. Rents may nest (a hook run while a list is out switches another entity and
/// rents one of its own). A list not returned is simply garbage. Main thread only.
internal sealed class ListPool<T>
{
    private readonly Stack<List<T>> spare = new();

    public List<T> Rent() => spare.TryPop(out var list) ? list : [];

    public void Return(List<T> list)
    {
        list.Clear();
        spare.Push(list);
    }
}
