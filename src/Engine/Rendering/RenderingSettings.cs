using Errata.Engine.Assets;
using Errata.Engine.Content;

namespace Errata.Engine.Rendering;

/// The project's drawing settings, the data asset at assets/settings/Rendering.yaml:
///
///     type: RenderingSettings
///     DrawLayers: [Background, Default, Characters, Foreground]
///
/// <see cref="DrawLayers"/> names the draw layers from back to front; a sprite renderer names one
/// of them, and every sprite of a layer nearer the front draws over every sprite of the layers
/// behind it. "Default" must be among them (renderers that name no layer draw on it); when it is
/// missing it is put at the back. The host hands the asset to the world's <see cref="DrawList"/>.
public sealed class RenderingSettings : DataAsset, ICheckedContent
{
    /// Where the host reads the settings from, under the content's assets folder.
    public const string ContentPath = "settings/Rendering";

    public List<string> DrawLayers = [DrawLayerOrder.DefaultName];

    /// The settings of <paramref name="library"/>; the standard ones (only "Default") when the
    /// content has no settings file, or when it is broken (its problems are reported as usual).
    public static RenderingSettings ReadFrom(ContentLibrary library)
    {
        var file = Path.Combine(library.ContentRoot, "assets", ContentPath + ".yaml");
        return (File.Exists(file) ? library.LoadAsset<RenderingSettings>(ContentPath) : null) ?? new RenderingSettings();
    }

    void ICheckedContent.CheckContent(IContentCheck check)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < DrawLayers.Count; i++)
        {
            if (string.IsNullOrWhiteSpace(DrawLayers[i])) check.Problem("a draw layer needs a name", nameof(DrawLayers), i);
            else if (!seen.Add(DrawLayers[i])) check.Problem($"draw layer '{DrawLayers[i]}' is listed twice", nameof(DrawLayers), i);
        }
        if (!seen.Contains(DrawLayerOrder.DefaultName))
            check.Problem($"DrawLayers must list '{DrawLayerOrder.DefaultName}' (renderers that name no layer draw on it); it is put at the back", nameof(DrawLayers));
    }
}
