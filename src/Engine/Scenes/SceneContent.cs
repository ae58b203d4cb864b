using Errata.Engine.Content;
using Errata.Engine.Core;
using Errata.Engine.Diagnostics;
using YamlDotNet.RepresentationModel;

namespace Errata.Engine.Scenes;

/// The scenes of a content library as scene assets: one per scene file, with the id its path
/// gives (<see cref="SceneAsset.ForName"/>), loaded by name, id or asset. Content refers to one
/// with { scene: name }.
public static class SceneContent
{
    internal static void Register(ComponentRegistry registry) => registry.Readers.Add(new SceneKind());

    extension(ContentLibrary library)
    {
        /// One per scene file, ordered by name.
        public IReadOnlyList<SceneAsset> KnownScenes => library.Shelf<KnownSceneShelf>().Scenes;

        /// The known scene with this id, else the one with this name; null for anything else
        /// (a scene id from a save file is never used as a path).
        public SceneAsset? FindScene(string idOrName) =>
            library.KnownScenes.FirstOrDefault(s => s.Id == idOrName) ?? library.KnownScenes.FirstOrDefault(s => s.Name == idOrName);

        /// Builds the scene's entity trees with every field set, then adds them to a new scene of
        /// <paramref name="world"/> as one set, so hooks run only after everything is set.
        /// An unknown scene logs an error and gives null.
        public Scene? LoadScene(World world, string sceneName)
        {
            if (library.FindScene(sceneName) is { } scene) return library.BuildScene(world, scene.Name);
            Log.Error($"unknown scene '{sceneName}'");
            return null;
        }

        /// As <c>LoadScene(world, name)</c>, for a scene asset (found by its id).
        public Scene? LoadScene(World world, SceneAsset scene)
        {
            if (library.KnownScenes.FirstOrDefault(s => s.Id == scene.Id) is { } known) return library.BuildScene(world, known.Name);
            Log.Error($"unknown scene '{scene.Name}' (id {scene.Id})");
            return null;
        }
    }

    private sealed class KnownSceneShelf(ContentLibrary library) : ILibraryShelf<KnownSceneShelf>
    {
        public List<SceneAsset> Scenes { get; } = library.SceneNames.Select(SceneAsset.ForName).ToList();

        public static KnownSceneShelf Create(ContentLibrary library) => new(library);
    }

    /// { scene: name }: a known scene.
    private sealed class SceneKind : ValueKind
    {
        public override bool Reads(Type type, YamlNode node) => type == typeof(SceneAsset);

        public override string? Expectation(Type type, ValueReader values) => type == typeof(SceneAsset) ? "{ scene: name }" : null;

        public override bool TryRead(ValueReader values, YamlNode node, Type type, string what, Action<object?> setLater, out object? value)
        {
            value = null;
            if (!values.TryReadReference(node, type, what, ["scene"], [], out var reference)) return false;
            var name = reference.Target;
            value = values.File.Library.KnownScenes.FirstOrDefault(s => s.Name == name.Value);
            if (value is null) values.File.Error(name, $"unknown scene '{name.Value}'");
            return value is not null;
        }
    }
}
