namespace Errata.Engine.Physics;

/// A growable list of touches with their keys side by side. Grows only while a step has more
/// touches than any before; otherwise it allocates nothing.
internal sealed class TouchList
{
    private ulong[] keys = new ulong[64];
    private Touch[] items = new Touch[64];
    private int[] marks = new int[64];

    public int Count { get; private set; }

    public Touch this[int index] => items[index];

    public ulong KeyAt(int index) => keys[index];

    public void Clear()
    {
        Array.Clear(items, 0, Count);
        Count = 0;
    }

    public void Add(in Touch touch)
    {
        if (Count == items.Length)
        {
            Array.Resize(ref keys, Count * 2);
            Array.Resize(ref items, Count * 2);
            Array.Resize(ref marks, Count * 2);
        }
        keys[Count] = touch.Key;
        marks[Count] = 0;
        items[Count++] = touch;
    }

    /// Sorts by key and drops repeated keys (a collider pair met through several of their shapes).
    public void SortDistinct()
    {
        if (Count > 1) Array.Sort(keys, items, 0, Count);
        var kept = 0;
        for (var i = 0; i < Count; i++)
        {
            if (kept > 0 && keys[kept - 1] == keys[i]) continue;
            keys[kept] = keys[i];
            items[kept++] = items[i];
        }
        Array.Clear(items, kept, Count - kept);
        Count = kept;
    }

    /// In a list sorted by key: the index of <paramref name="key"/>, or -1.
    public int IndexOf(ulong key)
    {
        var index = Array.BinarySearch(keys, 0, Count, key);
        return index >= 0 ? index : -1;
    }

    public void Mark(int index, int mark) => marks[index] = mark;

    public bool IsMarked(int index, int mark) => marks[index] == mark;
}
