using System.Numerics;
using Errata.Engine.Assets;
using Errata.Engine.Content;
using Errata.Engine.Core;
using Errata.Engine.Diagnostics;

namespace Errata.Engine.Physics;

/// The project's physics settings, the data asset at assets/settings/Physics.yaml:
///
///     type: PhysicsSettings
///     gravity: [0, -9.81]
///     layers:                      # "Default" is always layer 0
///       - { name: Player, number: 1 }
///     nonCollidingPairs:           # layer pairs whose colliders pass through each other
///       - [Player, Player]
///
/// The host reads it before anything else (<see cref="LoadFrom"/>) and applies it to its world
/// (<see cref="ApplyTo"/>), which then has these layer names (<see cref="PhysicsSpace.LayerNumber"/>);
/// a content library reads the layer names of its scenes from its own settings. Without the file
/// the defaults hold: gravity (0, -9.81), only "Default", every layer colliding with every layer.
/// Bad entries (a number outside 0 to 31, a name used twice, a pair naming an unknown layer) are
/// reported with their line and left out.
public sealed class PhysicsSettings : DataAsset, ICheckedContent
{
    /// Where the host looks for the settings, under the content's assets folder.
    public const string ContentPath = "settings/Physics";

    public Vector2 gravity = PhysicsSpace.DefaultGravity;
    public List<NamedLayer> layers = [];
    public List<List<string>> nonCollidingPairs = [];
    private bool repaired;

    /// The settings of <paramref name="library"/>, read once; the defaults when it has none.
    public static PhysicsSettings LoadFrom(ContentLibrary library) => library.Shelf<SettingsShelf>().Settings;

    /// Gives the world's physics these settings: its gravity, its layer matrix and its layer names.
    public void ApplyTo(World world)
    {
        Repair();
        var space = world.Facility<PhysicsSpace>();
        space.Gravity = gravity;
        space.CollideAllLayers();
        foreach (var pair in nonCollidingPairs) space.SetLayersCollide(LayerNumber(pair[0]), LayerNumber(pair[1]), false);
        space.NameLayers(this);
    }

    /// The number of the layer named <paramref name="name"/> ("Default" is always
    /// <see cref="Layers.Default"/>), or -1 when these settings have no such layer.
    public int LayerNumber(string name)
    {
        Repair();
        if (name == Layers.DefaultName) return Layers.Default;
        return layers.Find(layer => layer.name == name)?.number ?? -1;
    }

    void ICheckedContent.CheckContent(IContentCheck check) =>
        RepairOnce((field, index, message) => check.ProblemAt($"{nameof(PhysicsSettings)}: {message}", field, index));

    /// Leaves out the bad entries, logging each, unless reading the settings file already did.
    private void Repair() => RepairOnce((field, index, message) => Log.Warning($"PhysicsSettings: {message}"));

    private void RepairOnce(ProblemReport report)
    {
        if (repaired) return;
        repaired = true;
        var kept = new List<NamedLayer>();
        for (var i = 0; i < layers.Count; i++)
        {
            var layer = layers[i];
            if (string.IsNullOrWhiteSpace(layer.name))
                report("layers", i, $"layer {i} has no name; it is left out");
            else if (layer.number is < 0 or > 31)
                report("layers", i, $"layer '{layer.name}' has number {layer.number}; layers are numbered 0 to 31, so it is left out");
            else if (layer.name == Layers.DefaultName && layer.number != Layers.Default)
                report("layers", i, $"'Default' is always layer {Layers.Default}, not {layer.number}; the entry is left out");
            else if (kept.FirstOrDefault(k => k.name == layer.name || k.number == layer.number) is { } taken)
                report("layers", i, $"layer '{layer.name}' ({layer.number}) repeats the name or number of '{taken.name}' ({taken.number}); it is left out");
            else kept.Add(layer);
        }
        layers = kept;

        var known = layers.Select(layer => layer.name).Prepend(Layers.DefaultName).Distinct().ToList();
        var pairs = new List<List<string>>();
        for (var i = 0; i < nonCollidingPairs.Count; i++)
        {
            var pair = nonCollidingPairs[i];
            if (pair is not { Count: 2 })
                report("nonCollidingPairs", i, $"pair {i} has {pair?.Count ?? 0} name(s); a pair names two layers, so it is left out");
            else if (pair.FirstOrDefault(name => !known.Contains(name)) is { } unknown)
                report("nonCollidingPairs", i, $"pair {i} names unknown layer '{unknown}' (layers: {string.Join(", ", known)}); it is left out");
            else pairs.Add(pair);
        }
        nonCollidingPairs = pairs;
    }

    /// The settings a library has, read at their first use.
    private sealed class SettingsShelf(ContentLibrary library) : ILibraryShelf<SettingsShelf>
    {
        public PhysicsSettings Settings { get; } =
            File.Exists(Path.Combine(library.ContentRoot, "assets", ContentPath + ".yaml"))
                ? library.LoadAsset<PhysicsSettings>(ContentPath) ?? new PhysicsSettings()
                : new PhysicsSettings();

        public static SettingsShelf Create(ContentLibrary library) => new(library);
    }
}
