using System.Numerics;

namespace Errata.Engine.Physics;

/// A growable list of touches with their keys side by side, and a table from key to place made
/// when a key is first looked up after a change. Grows only while a step has more touches than any
/// before; otherwise it allocates nothing.
internal sealed class TouchList
{
    private ulong[] keys = new ulong[64];
    private Touch[] items = new Touch[64];
    private int[] marks = new int[64];

    /// Open addressing over a power of two, at most half full: each slot holds a place + 1, or 0.
    private int[] slots = new int[128];
    private bool tabled;

    public int Count { get; private set; }

    public Touch this[int index] => items[index];

    public ulong KeyAt(int index) => keys[index];

    public void Clear()
    {
        Array.Clear(items, 0, Count);
        Count = 0;
        tabled = false;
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
        tabled = false;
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
        tabled = false;
    }

    /// In a list without repeated keys: the index of <paramref name="key"/>, or -1.
    public int IndexOf(ulong key)
    {
        if (!tabled) Table();
        var mask = slots.Length - 1;
        for (var slot = Slot(key, mask); ; slot = (slot + 1) & mask)
        {
            var entry = slots[slot];
            if (entry == 0) return -1;
            if (keys[entry - 1] == key) return entry - 1;
        }
    }

    private void Table()
    {
        if (slots.Length < 2 * Count) slots = new int[(int)BitOperations.RoundUpToPowerOf2((uint)(2 * Count))];
        else Array.Clear(slots);
        var mask = slots.Length - 1;
        for (var i = 0; i < Count; i++)
        {
            var slot = Slot(keys[i], mask);
            while (slots[slot] != 0) slot = (slot + 1) & mask;
            slots[slot] = i + 1;
        }
        tabled = true;
    }

    /// The key's home slot: its bits spread by a multiply, so keys that differ in few bits scatter.
    private static int Slot(ulong key, int mask) => (int)((key * 0x9E3779B97F4A7C15ul) >> 32) & mask;

    public void Mark(int index, int mark) => marks[index] = mark;

    public bool IsMarked(int index, int mark) => marks[index] == mark;
}
