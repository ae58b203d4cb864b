using Errata.Engine.Assets;
using Errata.Engine.Content;
using Errata.Engine.Core;
using YamlDotNet.RepresentationModel;

namespace Errata.Engine.Audio;

/// The sounds of a content library, sound/&lt;name&gt;.yaml (a recipe, see <see cref="RecipeReader"/>,
/// rendered when first heard) or sound/&lt;name&gt;.wav (see <see cref="WaveFile"/>), each read once and shared.
/// Content refers to them and to mixer groups with:
///   AudioClip      { sound: name } (or { asset: path }, a clip asset)
///   MixerGroup     { mixer: path, group: name }: a group of the SoundMixer asset at path (without
///                  group, its master); inside a mixer's own file, a mapping of its fields
/// The content check reads every sound file.
public static class AudioContent
{
    internal static void Register(ComponentRegistry registry)
    {
        registry.Readers.Add(new SoundKind());
        registry.Readers.Add(new MixerGroupKind());
        registry.Readers.AddCheck("sound", [".yaml", ".wav"], (library, name) => LoadSound(library, name, null, null));
    }

    extension(ContentLibrary library)
    {
        /// The clip of sound/&lt;name&gt;.yaml (a recipe, rendered when first heard) or sound/&lt;name&gt;.wav, read once;
        /// null (with a warning) when missing or broken.
        public AudioClip? LoadSound(string name) => LoadSound(library, name, null, null);
    }

    private static AudioClip? LoadSound(ContentLibrary library, string name, ContentFile? site, YamlNode? at)
    {
        if (!library.IsSafe("sound", name, site, at)) return null;
        var sounds = library.Shelf<SoundShelf>().Read;
        if (sounds.TryGetValue(name, out var cached)) return cached;
        sounds[name] = null;
        var recipe = $"sound/{name}.yaml";
        var wave = $"sound/{name}.wav";
        var recipeFile = library.Existing(recipe);
        var waveFile = library.Existing(wave);
        if (recipeFile is null && waveFile is null)
        {
            library.Problem(site, at, $"missing sound '{name}' (no file {recipe} or {wave})");
            return null;
        }
        if (recipeFile is not null && waveFile is not null)
        {
            // A problem of the sound folder, not of the reference: reported there.
            library.Report(new ContentError(wave, 1, 1, $"sound '{name}' has two files, {recipe} and {wave}; keep one"));
            return null;
        }

        return sounds[name] = library.ReadReported(wave, () =>
        {
            if (recipeFile is not null)
            {
                var file = new ContentFile(library, recipe);
                if (!file.TryRead(recipeFile, out var root)) return null;
                return new AudioClip(RecipeReader.Read(root, recipe)) { AssetPath = name };
            }
            return new AudioClip(WaveFile.Read(RegularFile.ReadAllBytes(waveFile!), wave)) { AssetPath = name };
        });
    }

    /// The sounds asked for so far, by name; null for one that is missing or could not be read.
    private sealed class SoundShelf : ILibraryShelf<SoundShelf>
    {
        public Dictionary<string, AudioClip?> Read { get; } = new(StringComparer.Ordinal);

        public static SoundShelf Create(ContentLibrary library) => new();
    }

    private sealed class SoundKind() : AssetKind("sound")
    {
        public override string? Expectation(Type type) => type == typeof(AudioClip) ? "{ sound: name } or { asset: path }" : null;

        public override DataAsset? Load(ContentFile file, YamlScalarNode path, YamlScalarNode? extra, Type type, string what) =>
            LoadSound(file.Library, path.Value!, file, path);
    }

    private sealed class MixerGroupKind : ValueKind
    {
        public override bool Reads(Type type, YamlNode node) =>
            type == typeof(MixerGroup) && !(node is YamlMappingNode map && !map.Children.ContainsKey("mixer"));

        public override string? Expectation(Type type, ValueReader values) => type == typeof(MixerGroup) ? "{ mixer: path, group: name }" : null;

        public override bool TryRead(ValueReader values, YamlNode node, Type type, string what, Action<object?> setLater, out object? value)
        {
            value = null;
            var file = values.File;
            if (!values.TryReadReference(node, type, what, ["mixer"], ["group"], out var reference)) return false;
            var (_, pathNode, _, groupNode) = reference;
            var path = pathNode.Value!;
            var loaded = file.Library.LoadAsset(path, file, pathNode);
            if (loaded is null) return false;
            if (loaded is not SoundMixer mixer)
            {
                file.Error(pathNode, $"asset '{path}' is a {loaded.GetType().Name}, {what} needs a SoundMixer");
                return false;
            }
            value = groupNode is null ? mixer.Master : mixer.FindGroup(groupNode.Value!);
            if (value is null)
                file.Error(groupNode!, $"mixer '{path}' has no group '{groupNode!.Value}' (its groups: {string.Join(", ", mixer.Groups.Select(g => g.Name))})");
            return value is not null;
        }
    }
}
