using Errata.Engine.Assets;
using Errata.Engine.Audio;
using Errata.Engine.Core;
using Errata.Engine.Diagnostics;
using Errata.Engine.Rendering;
using Errata.Engine.Scenes;
using Errata.Engine.Story;
using YamlDotNet.RepresentationModel;

namespace Errata.Engine.Content;

/// The game's content under one root folder, read on demand:
///   scenes/&lt;name&gt;.yaml      scenes (entities: a list of entity entries, see EntityReader)
///   templates/&lt;path&gt;.yaml   entity templates (one entity entry)
///   assets/&lt;path&gt;.yaml      data assets (type: TypeName, then field values)
///   art/&lt;name&gt;.art         pixel art (see PixelArt)
///   sound/&lt;name&gt;.yaml      sound recipes (see RecipeReader), or sound/&lt;name&gt;.wav (see WaveFile)
///   flowcharts/&lt;name&gt;.yaml story flowcharts (see FlowchartReader)
/// Data assets, art, sounds and templates are read once and shared: every field that names the same path
/// gets the same instance, across scenes. Scenes are read anew on each load, and so is a flowchart
/// for every field that names it (its commands keep the state of one flowchart's runs).
///
/// Contract: a content problem never throws. At run time each one is logged as a warning
/// "file:line:column: message" (file relative to the root) and the bad entry is skipped: an
/// unknown component is left out, a bad field keeps its default, a missing reference stays null.
/// <see cref="CheckAll"/> reads every file and returns every problem instead. Paths written in
/// content never leave the root. Use from the main thread.
public sealed class ContentLibrary
{
    private readonly List<ContentError>? collected;
    private readonly Dictionary<string, DataAsset?> assets = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Sprite?> art = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AudioClip?> sounds = new(StringComparer.Ordinal);
    private readonly Dictionary<string, EntityTemplate?> templates = new(StringComparer.Ordinal);
    private readonly List<string> templatesBeingBuilt = [];
    private readonly List<SceneAsset> knownScenes;

    public ContentLibrary(string contentRoot, ComponentRegistry registry) : this(contentRoot, registry, null) { }

    private ContentLibrary(string contentRoot, ComponentRegistry registry, List<ContentError>? collected)
    {
        ContentRoot = Path.TrimEndingDirectorySeparator(Path.GetFullPath(contentRoot));
        if (!Directory.Exists(ContentRoot)) throw new DirectoryNotFoundException($"content folder not found: {ContentRoot}");
        Registry = registry;
        this.collected = collected;
        knownScenes = FilesIn("scenes", ".yaml").Where(ContentPath.IsSafe).Select(SceneAsset.ForName).ToList();
        NamedAssets = new NamedAssetFallback(this);
    }

    /// The full path of the content folder.
    public string ContentRoot { get; }

    public ComponentRegistry Registry { get; }

    /// What fills the component fields content leaves out with assets named after them.
    internal NamedAssetFallback NamedAssets { get; }

    /// One per scene file, ordered by name.
    public IReadOnlyList<SceneAsset> KnownScenes => knownScenes;

    /// The known scene with this id, else the one with this name; null for anything else
    /// (a scene id from a save file is never used as a path).
    public SceneAsset? FindScene(string idOrName) =>
        knownScenes.FirstOrDefault(s => s.Id == idOrName) ?? knownScenes.FirstOrDefault(s => s.Name == idOrName);

    /// Builds the scene's entity trees with every field set, then adds them to a new scene of
    /// <paramref name="world"/> as one set, so hooks run only after everything is set.
    /// An unknown scene logs an error and gives null.
    public Scene? LoadScene(World world, string sceneName)
    {
        var scene = FindScene(sceneName);
        if (scene is null)
        {
            Log.Error($"unknown scene '{sceneName}'");
            return null;
        }
        return Build(world, scene);
    }

    /// As <see cref="LoadScene(World, string)"/>, for a scene asset (found by its id).
    public Scene? LoadScene(World world, SceneAsset scene)
    {
        var known = knownScenes.FirstOrDefault(s => s.Id == scene.Id);
        if (known is null)
        {
            Log.Error($"unknown scene '{scene.Name}' (id {scene.Id})");
            return null;
        }
        return Build(world, known);
    }

    /// The data asset of assets/&lt;path&gt;.yaml, read once; null (with a warning) when it is
    /// missing, broken or not a <typeparamref name="T"/>.
    public T? LoadAsset<T>(string path) where T : DataAsset
    {
        var asset = LoadAsset(path, null, null);
        if (asset is null or T) return (T?)asset;
        Log.Warning($"asset '{path}' is a {asset.GetType().Name}, not a {typeof(T).Name}");
        return null;
    }

    /// The picture of art/&lt;name&gt;.art, read once; null (with a warning) when missing or broken.
    public Sprite? LoadArt(string name) => LoadArt(name, null, null);

    /// The clip of sound/&lt;name&gt;.yaml (a recipe, rendered) or sound/&lt;name&gt;.wav, read once;
    /// null (with a warning) when missing or broken.
    public AudioClip? LoadSound(string name) => LoadSound(name, null, null);

    /// The template of templates/&lt;path&gt;.yaml, read once; null (with a warning) when missing or broken.
    public EntityTemplate? LoadTemplate(string path) => LoadTemplate(path, null, null, forInstance: true);

    /// Reads every asset, art, template and scene file and returns every problem found, ordered by
    /// file, line and column; empty when the content is sound. Nothing is added to any world, and
    /// this library's own caches are left alone.
    public IReadOnlyList<ContentError> CheckAll()
    {
        var errors = new List<ContentError>();
        var checker = new ContentLibrary(ContentRoot, Registry, errors);
        foreach (var path in checker.CheckedFiles("assets", ".yaml")) checker.LoadAsset(path, null, null);
        foreach (var name in checker.CheckedFiles("art", ".art")) checker.LoadArt(name, null, null);
        foreach (var name in checker.CheckedFiles("sound", ".yaml").Union(checker.CheckedFiles("sound", ".wav"))) checker.LoadSound(name, null, null);
        foreach (var path in checker.CheckedFiles("templates", ".yaml")) checker.LoadTemplate(path, null, null, forInstance: true);
        foreach (var path in checker.CheckedFiles("flowcharts", ".yaml")) checker.LoadFlowchart(path, null, null);
        checker.CheckedFiles("scenes", ".yaml");
        foreach (var scene in checker.knownScenes) checker.ReadScene(scene);
        return errors.Distinct()
            .OrderBy(e => e.File, StringComparer.Ordinal).ThenBy(e => e.Line).ThenBy(e => e.Column)
            .ToList();
    }

    internal void Report(ContentError error)
    {
        if (collected is not null) collected.Add(error);
        else Log.Warning(error.ToString());
    }

    internal DataAsset? LoadAsset(string path, ContentFile? site, YamlNode? at)
    {
        if (!IsSafe("asset", path, site, at)) return null;
        if (assets.TryGetValue(path, out var cached)) return cached;
        var relative = $"assets/{path}.yaml";
        if (Existing(relative) is not { } full)
        {
            Problem(site, at, $"missing asset '{path}' (no file {relative})");
            return null;
        }

        assets[path] = null;
        var file = new ContentFile(this, relative);
        if (!file.TryRead(full, out var root)) return null;
        if (root is not YamlMappingNode map)
        {
            file.Error(root?.Start ?? YamlDotNet.Core.Mark.Empty, "an asset file is a mapping with 'type: <data asset type>' and field values");
            return null;
        }
        var typeValue = map.Children.FirstOrDefault(p => p.Key is YamlScalarNode { Value: "type" }).Value;
        if (typeValue is not YamlScalarNode { Value.Length: > 0 } typeNode || ValueReader.IsNull(typeNode))
        {
            file.Error(typeValue ?? map, "an asset file needs 'type: <data asset type>'");
            return null;
        }
        var type = Registry.FindDataAsset(typeNode.Value!);
        if (type is null)
        {
            file.Error(typeNode, $"unknown data asset type '{typeNode.Value}'");
            return null;
        }

        DataAsset asset;
        try
        {
            asset = (DataAsset)Activator.CreateInstance(type)!;
        }
        catch (Exception e)
        {
            file.Error(typeNode, $"could not build {type.Name}: {(e.InnerException ?? e).Message}");
            return null;
        }
        asset.AssetPath = path;
        // Cached before its fields are read, so assets that name each other get each other.
        assets[path] = asset;
        new ValueReader(file).SetFields(asset, map, new HashSet<string> { "type" });
        file.ResolveReferences();
        return asset;
    }

    internal Sprite? LoadArt(string name, ContentFile? site, YamlNode? at)
    {
        if (!IsSafe("art", name, site, at)) return null;
        if (art.TryGetValue(name, out var cached)) return cached;
        var relative = $"art/{name}.art";
        if (Existing(relative) is not { } full)
        {
            Problem(site, at, $"missing art '{name}' (no file {relative})");
            return null;
        }

        art[name] = null;
        try
        {
            var sprite = PixelArt.Parse(File.ReadAllText(full), relative);
            sprite.AssetPath = name;
            return art[name] = sprite;
        }
        catch (ContentException e)
        {
            Report(e.Error);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Report(new ContentError(relative, 1, 1, $"cannot read the file: {e.Message}"));
        }
        return null;
    }

    internal AudioClip? LoadSound(string name, ContentFile? site, YamlNode? at)
    {
        if (!IsSafe("sound", name, site, at)) return null;
        if (sounds.TryGetValue(name, out var cached)) return cached;
        sounds[name] = null;
        var recipe = $"sound/{name}.yaml";
        var wave = $"sound/{name}.wav";
        var recipeFile = Existing(recipe);
        var waveFile = Existing(wave);
        if (recipeFile is null && waveFile is null)
        {
            Problem(site, at, $"missing sound '{name}' (no file {recipe} or {wave})");
            return null;
        }
        if (recipeFile is not null && waveFile is not null)
        {
            // A problem of the sound folder, not of the reference: reported there.
            Report(new ContentError(wave, 1, 1, $"sound '{name}' has two files, {recipe} and {wave}; keep one"));
            return null;
        }

        try
        {
            SoundSamples samples;
            if (recipeFile is not null)
            {
                var file = new ContentFile(this, recipe);
                if (!file.TryRead(recipeFile, out var root)) return null;
                samples = Synthesizer.Render(RecipeReader.Read(root, recipe));
            }
            else samples = WaveFile.Read(File.ReadAllBytes(waveFile!), wave);
            return sounds[name] = new AudioClip(samples) { AssetPath = name };
        }
        catch (ContentException e)
        {
            Report(e.Error);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Report(new ContentError(wave, 1, 1, $"cannot read the file: {e.Message}"));
        }
        return null;
    }

    /// The blocks and variables of flowcharts/&lt;path&gt;.yaml, read afresh; null (reported) when the
    /// file is missing or unreadable. Problems inside it are reported and leave the rest readable.
    internal FlowchartFile? LoadFlowchart(string path, ContentFile? site, YamlNode? at)
    {
        if (!IsSafe("flowchart", path, site, at)) return null;
        var relative = $"flowcharts/{path}.yaml";
        if (Existing(relative) is not { } full)
        {
            Problem(site, at, $"missing flowchart '{path}' (no file {relative})");
            return null;
        }
        var file = new ContentFile(this, relative);
        return file.TryRead(full, out var root) ? new FlowchartReader(file).Read(root) : null;
    }

    /// The template at <paramref name="path"/>. For a copy into an entity tree
    /// (<paramref name="forInstance"/>) its tree must be complete, so a template that is still
    /// being built is one that includes itself; a field may hold it all the same.
    internal EntityTemplate? LoadTemplate(string path, ContentFile? site, YamlNode? at, bool forInstance)
    {
        if (!IsSafe("template", path, site, at)) return null;
        var building = templatesBeingBuilt.IndexOf(path);
        if (building >= 0)
        {
            if (!forInstance) return templates[path];
            var chain = string.Join(" > ", templatesBeingBuilt.Skip(building).Append(path));
            Problem(site, at, $"template '{path}' includes itself ({chain})");
            return null;
        }
        if (templates.TryGetValue(path, out var cached)) return cached;
        var relative = $"templates/{path}.yaml";
        if (Existing(relative) is not { } full)
        {
            Problem(site, at, $"missing template '{path}' (no file {relative})");
            return null;
        }

        var template = new EntityTemplate(path);
        templates[path] = template;
        templatesBeingBuilt.Add(path);
        Entity? root = null;
        try
        {
            var file = new ContentFile(this, relative);
            if (file.TryRead(full, out var node))
            {
                if (node is null) file.Error(YamlDotNet.Core.Mark.Empty, "a template file holds one entity entry (name, components, children, ...)");
                else root = new EntityReader(file).Read(node, Path.GetFileName(path));
                file.ResolveReferences();
            }
        }
        finally
        {
            templatesBeingBuilt.RemoveAt(templatesBeingBuilt.Count - 1);
        }
        if (root is null) return templates[path] = null;
        template.Root = root;
        return template;
    }

    private Scene Build(World world, SceneAsset scene)
    {
        var roots = ReadScene(scene);
        var loaded = world.CreateScene(scene.Name);
        loaded.AddRoots(roots);
        return loaded;
    }

    /// The detached root trees of a scene file, every field and reference set.
    private List<Entity> ReadScene(SceneAsset scene)
    {
        var relative = $"scenes/{scene.Name}.yaml";
        var file = new ContentFile(this, relative);
        var roots = new List<Entity>();
        if (!file.TryRead(Path.Combine(ContentRoot, relative), out var node) || node is null) return roots;
        if (node is not YamlMappingNode map)
        {
            file.Error(node, "a scene file is a mapping with 'entities:', a list of entity entries");
            return roots;
        }

        var reader = new EntityReader(file);
        foreach (var (keyNode, value) in map.Children)
        {
            if (keyNode is not YamlScalarNode { Value: "entities" })
            {
                file.Error(keyNode, $"unknown scene key {ValueReader.Got(keyNode)} (a scene file holds 'entities:')");
                continue;
            }
            if (value is YamlSequenceNode entries)
            {
                foreach (var entry in entries.Children)
                    if (reader.Read(entry, "Entity") is { } root) roots.Add(root);
            }
            else if (!ValueReader.IsNull(value)) file.Error(value, $"entities expects a list, got {ValueReader.Got(value)}");
        }
        file.ResolveReferences();
        return roots;
    }

    private bool IsSafe(string kind, string path, ContentFile? site, YamlNode? at)
    {
        if (ContentPath.IsSafe(path)) return true;
        Problem(site, at, $"{kind} path '{path}' is not a path inside the content folder");
        return false;
    }

    private void Problem(ContentFile? site, YamlNode? at, string message)
    {
        if (site is not null && at is not null) site.Error(at, message);
        else Log.Warning(message);
    }

    private string? Existing(string relative) =>
        ContentPath.Under(ContentRoot, relative) is { } full && File.Exists(full) ? full : null;

    /// The files of one folder with one extension, as content paths without the extension, by name.
    private List<string> FilesIn(string folder, string extension)
    {
        var directory = Path.Combine(ContentRoot, folder);
        if (!Directory.Exists(directory)) return [];
        return Directory.EnumerateFiles(directory, "*" + extension, SearchOption.AllDirectories)
            .Where(f => f.EndsWith(extension, StringComparison.Ordinal))
            .Select(f => Path.GetRelativePath(directory, f).Replace(Path.DirectorySeparatorChar, '/')[..^extension.Length])
            .Order(StringComparer.Ordinal)
            .ToList();
    }

    /// As <see cref="FilesIn"/>, reporting the files whose names content could never write.
    private List<string> CheckedFiles(string folder, string extension)
    {
        var files = FilesIn(folder, extension);
        foreach (var path in files.Where(p => !ContentPath.IsSafe(p)))
            Report(new ContentError($"{folder}/{path}{extension}", 1, 1, "this file name cannot be written as a content path (no leading or trailing spaces, ':' or '\\')"));
        return files.Where(ContentPath.IsSafe).ToList();
    }
}
