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
/// The host reads it before anything else (<see cref="LoadFrom"/>, which also names the layers
/// for the scenes) and applies it to its world (<see cref="ApplyTo"/>). Without the file the
/// defaults hold: gravity (0, -9.81), only "Default", every layer colliding with every layer.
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

    /// The settings of <paramref name="library"/> (defaults when it has none), with their layer
    /// names defined so that scenes read after this can use them.
    public static PhysicsSettings LoadFrom(ContentLibrary library)
    {
        var file = Path.Combine(library.ContentRoot, "assets", ContentPath + ".yaml");
        var settings = File.Exists(file) ? library.LoadAsset<PhysicsSettings>(ContentPath) ?? new PhysicsSettings() : new PhysicsSettings();
        settings.DefineLayers();
        return settings;
    }

    /// Names the layers (<see cref="Layers"/>) and sets the world's gravity and layer matrix.
    public void ApplyTo(World world)
    {
        DefineLayers();
        var space = world.Facility<PhysicsSpace>();
        space.Gravity = gravity;
        space.CollideAllLayers();
        foreach (var pair in nonCollidingPairs) space.SetLayersCollide(NumberOf(pair[0]), NumberOf(pair[1]), false);
    }

    /// Defines every layer name of these settings in <see cref="Layers"/>.
    public void DefineLayers()
    {
        RepairOnce((field, index, message) => Log.Warning($"PhysicsSettings: {message}"));
        foreach (var layer in layers) Layers.Define(layer.name, layer.number);
    }

    void ICheckedContent.CheckContent(IContentCheck check) =>
        RepairOnce((field, index, message) => check.ProblemAt($"{nameof(PhysicsSettings)}: {message}", field, index));

    private int NumberOf(string name) =>
        name == "Default" ? Layers.Default : layers.First(layer => layer.name == name).number;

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
            else if (layer.name == "Default" && layer.number != Layers.Default)
                report("layers", i, $"'Default' is always layer {Layers.Default}, not {layer.number}; the entry is left out");
            else if (kept.FirstOrDefault(k => k.name == layer.name || k.number == layer.number) is { } taken)
                report("layers", i, $"layer '{layer.name}' ({layer.number}) repeats the name or number of '{taken.name}' ({taken.number}); it is left out");
            else kept.Add(layer);
        }
        layers = kept;

        var known = layers.Select(layer => layer.name).Prepend("Default").Distinct().ToList();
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
}
