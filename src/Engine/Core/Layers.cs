namespace Errata.Engine.Core;

/// Layer names and their numbers (0 to 31). "Default" is 0; further names come from project settings.
public static class Layers
{
    public const int Default = 0;
    private static readonly Dictionary<string, int> byName = new() { ["Default"] = Default };

    public static void Define(string name, int index)
    {
        if (index is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(index), "layers are numbered 0 to 31");
        lock (byName) byName[name] = index;
    }

    /// The layer's number, or -1 when no layer has that name.
    public static int IndexOf(string name)
    {
        lock (byName) return byName.TryGetValue(name, out var index) ? index : -1;
    }
}
