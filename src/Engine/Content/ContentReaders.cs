namespace Errata.Engine.Content;

/// What content reading knows beyond the content layer's own types: the value kinds and asset
/// kinds that facilities add, the folders of theirs that the content check reads, and where layer
/// names come from. Each facility adds its own at start-up, called by name from the engine's
/// composition root; nothing is found by scanning.
internal sealed class ContentReaders
{
    /// A folder the content check reads: every file with one of the extensions, by content path
    /// without the extension, is given to <see cref="Check"/> (which reports through the library).
    public sealed record FolderCheck(string Folder, string[] Extensions, Action<ContentLibrary, string> Check);

    private readonly List<ValueKind> valueKinds = [];
    private readonly List<AssetKind> assetKinds = [];
    private readonly List<FolderCheck> checks = [];
    private readonly List<string> assetKeys = ["asset", "template"];
    private readonly List<string> extraKeys = [];

    public IReadOnlyList<ValueKind> ValueKinds => valueKinds;

    public IReadOnlyList<AssetKind> AssetKinds => assetKinds;

    public IReadOnlyList<FolderCheck> Checks => checks;

    /// The keys of every asset reference, the content layer's own ("asset", "template") first.
    public IReadOnlyList<string> AssetKeys => assetKeys;

    /// The second keys that asset kinds allow ("frame").
    public IReadOnlyList<string> ExtraKeys => extraKeys;

    /// The number of the layer <c>layer: name</c> names in a library, as that library's own
    /// settings say; -1 for a name they do not have. Without it only "Default" is known.
    public Func<ContentLibrary, string, int>? LayerNumber { get; set; }

    public void Add(ValueKind kind) => valueKinds.Add(kind);

    public void Add(AssetKind kind)
    {
        if (assetKeys.Contains(kind.Key)) throw new InvalidOperationException($"two asset kinds use the key '{kind.Key}'");
        assetKinds.Add(kind);
        assetKeys.Add(kind.Key);
        if (kind.ExtraKey is { } extra && !extraKeys.Contains(extra)) extraKeys.Add(extra);
    }

    public void AddCheck(string folder, string[] extensions, Action<ContentLibrary, string> check) =>
        checks.Add(new FolderCheck(folder, extensions, check));

    /// The asset kind with this key; null for the content layer's own keys.
    public AssetKind? AssetKindOf(string key) => assetKinds.Find(k => k.Key == key);

    /// The asset kind whose second key this is.
    public AssetKind KindWithExtra(string extraKey) => assetKinds.First(k => k.ExtraKey == extraKey);
}
