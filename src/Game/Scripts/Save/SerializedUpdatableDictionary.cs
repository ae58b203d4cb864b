namespace Errata.Game;

/// A map of the save record. Entries enumerate in the order their keys were first added, which is
/// the order the save file lists them in; replacing a value keeps its entry's place.
public sealed class SerializedUpdatableDictionary<TKey, TValue> : OrderedDictionary<TKey, TValue>
    where TKey : notnull
{
    /// Replaces the value of a present key, otherwise adds the pair at the end.
    public void AddOrUpdate(TKey key, TValue value) => this[key] = value;
}
