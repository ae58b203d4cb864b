using System.Reflection;
using Errata.Engine.Assets;
using Errata.Engine.Core;
using YamlDotNet.RepresentationModel;

namespace Errata.Engine.Content;

/// Fills the fields a component entry leaves out whose type is marked
/// <see cref="FilledByNameAttribute"/>, with the asset of the type's folder named after the field.
/// The name is the field's own with its leading underscores, then a trailing "_SO" or "So", then a
/// trailing "Event" taken off, compared with the folder's file names in any case: a field
/// "_turnLeverEvent_SO" of a channel type takes assets/channels/TurnLever.yaml. Only an asset that
/// fits the field's type is taken; none leaves the field empty, two that fit are reported at the
/// entry. A field the entry writes, as ~ too, and one already set are left alone.
/// One per library: the folders are listed once, the fields of a type are found once.
internal sealed class NamedAssetFallback(ContentLibrary library)
{
    private sealed record NamedField(FieldInfo Field, string Folder, string Name);

    private static readonly Dictionary<Type, NamedField[]> fieldsByType = [];

    private readonly Dictionary<string, Dictionary<string, List<string>>> folders = new(StringComparer.Ordinal);

    /// Fills the unset named fields of <paramref name="component"/>, which <paramref name="entry"/>
    /// has just created; problems are reported at <paramref name="at"/>.
    public void Fill(Component component, YamlMappingNode entry, ContentFile file, YamlNode at)
    {
        var named = NamedFieldsOf(component.GetType());
        if (named.Length == 0) return;
        var settable = SettableFields.Of(component.GetType());
        foreach (var (field, folder, name) in named)
        {
            if (field.GetValue(component) is not null || Writes(entry, settable, field)) continue;
            var fitting = AssetsNamed(folder, name)
                .Select(path => library.LoadAsset(path, file, at))
                .Where(field.FieldType.IsInstanceOfType)
                .ToList();
            if (fitting.Count == 1) field.SetValue(component, fitting[0]);
            else if (fitting.Count > 1)
                file.Error(at, $"field '{field.Name}' could take {string.Join(" or ", fitting.Select(a => $"'{folder}/{a!.Name}'"))}; write the one it takes");
        }
    }

    /// The field's name as its asset would be named: "_overrideControlEvent_SO" gives "overrideControl".
    public static string AssetNameOf(string fieldName)
    {
        var name = fieldName.TrimStart('_');
        foreach (var suffix in new[] { "_SO", "So" })
            if (name.EndsWith(suffix, StringComparison.Ordinal))
            {
                name = name[..^suffix.Length];
                break;
            }
        return name.EndsWith("Event", StringComparison.Ordinal) ? name[..^"Event".Length] : name;
    }

    private static bool Writes(YamlMappingNode entry, IReadOnlyDictionary<string, FieldInfo> settable, FieldInfo field)
    {
        foreach (var key in entry.Children.Keys)
            if (key is YamlScalarNode { Value: { } name } && settable.TryGetValue(name, out var written) && written == field) return true;
        return false;
    }

    private static NamedField[] NamedFieldsOf(Type type)
    {
        lock (fieldsByType)
        {
            if (fieldsByType.TryGetValue(type, out var known)) return known;
            var named = new List<NamedField>();
            foreach (var field in SettableFields.Of(type).Values.Distinct())
                if (field.FieldType.GetCustomAttribute<FilledByNameAttribute>(inherit: true) is { } marked
                    && AssetNameOf(field.Name) is { Length: > 0 } name)
                    named.Add(new NamedField(field, marked.Folder, name));
            return fieldsByType[type] = named.ToArray();
        }
    }

    /// The asset paths of the folder's own files named <paramref name="name"/> in any case.
    private List<string> AssetsNamed(string folder, string name)
    {
        if (!folders.TryGetValue(folder, out var byName))
        {
            byName = new Dictionary<string, List<string>>(StringComparer.OrdinalIgnoreCase);
            var directory = ContentPath.IsSafe(folder) ? ContentPath.Under(library.ContentRoot, Path.Combine("assets", folder)) : null;
            if (directory is not null && Directory.Exists(directory))
                foreach (var file in Directory.EnumerateFiles(directory, "*.yaml").Order(StringComparer.Ordinal))
                {
                    var asset = Path.GetFileNameWithoutExtension(file);
                    if (!file.EndsWith(".yaml", StringComparison.Ordinal) || !ContentPath.IsSafe(asset)) continue;
                    if (!byName.TryGetValue(asset, out var paths)) byName[asset] = paths = [];
                    paths.Add($"{folder}/{asset}");
                }
            folders[folder] = byName;
        }
        return byName.TryGetValue(name, out var found) ? found : [];
    }
}
