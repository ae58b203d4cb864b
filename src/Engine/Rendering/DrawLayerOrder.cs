namespace Errata.Engine.Rendering;

/// The draw layers by name, back to front, as positions for sorting. Made once from the settings;
/// looking a name up allocates nothing. Empty, blank and repeated names are skipped, and
/// "Default" is put at the back when the list lacks it, so every order has a default layer.
public sealed class DrawLayerOrder
{
    public const string DefaultName = "Default";

    /// Only "Default".
    public static readonly DrawLayerOrder Standard = new([DefaultName]);

    private readonly Dictionary<string, int> positions = new(StringComparer.Ordinal);
    private readonly List<string> names = [];

    public DrawLayerOrder(IEnumerable<string> backToFront)
    {
        var given = backToFront.Where(n => !string.IsNullOrWhiteSpace(n)).Distinct(StringComparer.Ordinal).ToList();
        if (!given.Contains(DefaultName)) given.Insert(0, DefaultName);
        foreach (var name in given)
        {
            positions[name] = names.Count;
            names.Add(name);
        }
        DefaultPosition = positions[DefaultName];
        Description = string.Join(", ", names);
    }

    public IReadOnlyList<string> Names => names;

    public int DefaultPosition { get; }

    /// The names for messages: "Background, Default, Foreground".
    public string Description { get; }

    /// The layer's position from the back (0), or -1 for a name that is not a layer.
    public int PositionOf(string? name) => name is not null && positions.TryGetValue(name, out var position) ? position : -1;
}
