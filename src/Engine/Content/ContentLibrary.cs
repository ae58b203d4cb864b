using Errata.Engine.Assets;
using Errata.Engine.Core;
using Errata.Engine.Diagnostics;
using YamlDotNet.RepresentationModel;

namespace Errata.Engine.Content;

/// The game's content under one root folder, read on demand:
///   scenes/&lt;name&gt;.yaml      scenes (entities: a list of entity entries, see EntityReader)
///   templates/&lt;path&gt;.yaml   entity templates (one entity entry)
///   assets/&lt;path&gt;.yaml      data assets (type: TypeName, then field values)
/// and the folders of the facilities that own their files, read through the kinds they add to the
/// registry's readers: art/ (Rendering), sound/ (Audio), flowcharts/ (Story); scene assets and ids
/// come from Scenes. Data assets and templates are read once and shared: every field that names
/// the same path gets the same instance, across scenes (templates until <see cref="ForgetTemplates"/>).
/// Scenes are read anew on each load.
///
/// Contract: a content problem never throws. At run time each one is logged as a warning
/// "file:line:column: message" (file relative to the root) and the bad entry is skipped: an
/// unknown component is left out, a bad field keeps its default, a missing reference stays null.
/// <see cref="Check"/> reads every file and returns every problem instead, with the offered types
/// no file names. Paths written in content never leave the root. Use from the main thread.
public sealed class ContentLibrary
{
    private readonly List<ContentError>? collected;
    private readonly HashSet<Type>? named;
    private readonly HashSet<ShownText>? shown;
    private readonly Dictionary<string, DataAsset?> assets = new(StringComparer.Ordinal);
    private readonly Dictionary<string, EntityTemplate?> templates = new(StringComparer.Ordinal);
    private readonly List<string> templatesBeingBuilt = [];
    private readonly List<string> sceneNames;
    private readonly Dictionary<Type, object> shelves = [];

    public ContentLibrary(string contentRoot, ComponentRegistry registry) : this(contentRoot, registry, null, null, null) { }

    private ContentLibrary(string contentRoot, ComponentRegistry registry, List<ContentError>? collected, HashSet<Type>? named, HashSet<ShownText>? shown)
    {
        ContentRoot = Path.TrimEndingDirectorySeparator(Path.GetFullPath(contentRoot));
        if (!Directory.Exists(ContentRoot)) throw new DirectoryNotFoundException($"content folder not found: {ContentRoot}");
        Registry = registry;
        this.collected = collected;
        this.named = named;
        this.shown = shown;
        sceneNames = FilesIn("scenes", ".yaml").Where(ContentPath.IsSafe).ToList();
        NamedAssets = new NamedAssetFallback(this);
    }

    /// A library on the same folder that keeps the problems it meets in <paramref name="problems"/>
    /// rather than logging them, for a check that reads files the content check reports on.
    internal ContentLibrary Collecting(List<ContentError> problems) => new(ContentRoot, Registry, problems, null, null);

    /// The full path of the content folder.
    public string ContentRoot { get; }

    public ComponentRegistry Registry { get; }

    /// What fills the component fields content leaves out with assets named after them.
    internal NamedAssetFallback NamedAssets { get; }

    /// The name of every scene file, ordered by name.
    public IReadOnlyList<string> SceneNames => sceneNames;

    /// Builds the entity trees of scenes/&lt;<paramref name="name"/>&gt;.yaml with every field set,
    /// then adds them to a new scene of <paramref name="world"/> as one set, so hooks run only after
    /// everything is set. <paramref name="name"/> is one of <see cref="SceneNames"/>.
    internal Scene BuildScene(World world, string name)
    {
        var roots = ReadScene(name);
        var loaded = world.CreateScene(name);
        loaded.AddRoots(roots);
        return loaded;
    }

    /// The facility state <typeparamref name="T"/> of this library, made on first use.
    internal T Shelf<T>() where T : class, ILibraryShelf<T>
    {
        if (shelves.TryGetValue(typeof(T), out var shelf)) return (T)shelf;
        var made = T.Create(this);
        shelves[typeof(T)] = made;
        return made;
    }

    /// The number of the layer content names <paramref name="name"/>, as this library's settings
    /// say; -1 for an unknown name. "Default" is always layer 0.
    internal int LayerNumber(string name) =>
        Registry.Readers.LayerNumber?.Invoke(this, name) ?? (name == Layers.DefaultName ? Layers.Default : -1);

    /// The data asset of assets/&lt;path&gt;.yaml, read once; null (with a warning) when it is
    /// missing, broken or not a <typeparamref name="T"/>.
    public T? LoadAsset<T>(string path) where T : DataAsset
    {
        var asset = LoadAsset(path, null, null);
        if (asset is null or T) return (T?)asset;
        Log.Warning($"asset '{path}' is a {asset.GetType().Name}, not a {typeof(T).Name}");
        return null;
    }

    /// The template of templates/&lt;path&gt;.yaml, read once; null (with a warning) when missing or broken.
    public EntityTemplate? LoadTemplate(string path) => LoadTemplate(path, null, null, forInstance: true);

    /// The problems <see cref="Check"/> finds.
    public IReadOnlyList<ContentError> CheckAll() => Check([]).Problems;

    /// Reads every asset, template and scene file, and the files of every folder the registry's
    /// readers check (art, sounds, flowcharts): every problem found, ordered by file, line and
    /// column (none when the content is sound), and the types of <paramref name="offered"/> that no
    /// file names, unless marked <see cref="MadeByCodeAttribute"/>. A file names a component by a
    /// component entry's <c>type:</c> or a call's <c>Call: Type.Method</c>, a data asset by its
    /// <c>type:</c>, and a facility's kind where its reader says (a story command by its entry's
    /// <c>type:</c>); every template file counts, copied or not. Once every file is read, the
    /// registry's scene checks (<see cref="ISceneCheck"/>) look at all scenes together. Nothing is
    /// added to any world, and this library's own caches are left alone.
    public ContentCheck Check(IEnumerable<Type> offered)
    {
        var errors = new List<ContentError>();
        var namedTypes = new HashSet<Type>();
        var shownTexts = new HashSet<ShownText>();
        var checker = new ContentLibrary(ContentRoot, Registry, errors, namedTypes, shownTexts);
        foreach (var path in checker.CheckedFiles("assets", ".yaml")) checker.LoadAsset(path, null, null);
        foreach (var path in checker.CheckedFiles("templates", ".yaml")) checker.LoadTemplate(path, null, null, forInstance: true);
        foreach (var check in Registry.Readers.Checks)
            foreach (var path in check.Extensions.SelectMany(extension => checker.CheckedFiles(check.Folder, extension)).Distinct())
                check.Check(checker, path);
        checker.CheckedFiles("scenes", ".yaml");
        var scenes = checker.sceneNames.ToDictionary(name => name, checker.ReadScene, StringComparer.Ordinal);
        var sceneChecks = new SceneCheckContext(checker, scenes, checker.Report);
        foreach (var check in Registry.SceneChecks)
        {
            try
            {
                check.Check(sceneChecks);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                errors.Add(new ContentError("scenes", 1, 1, $"{check.GetType().Name} could not read a file: {e.Message}"));
            }
        }
        var problems = errors.Distinct()
            .OrderBy(e => e.File, StringComparer.Ordinal).ThenBy(e => e.Line).ThenBy(e => e.Column)
            .ToList();
        var unused = offered.Distinct()
            .Where(type => !namedTypes.Contains(type) && !type.IsDefined(typeof(MadeByCodeAttribute), inherit: false))
            .Select(type => new UnusedType(type, Registry.KindOf(type)))
            .ToList();
        var shownInOrder = shownTexts
            .OrderBy(t => t.File, StringComparer.Ordinal).ThenBy(t => t.Line).ThenBy(t => t.Column)
            .ToList();
        return new ContentCheck(problems, unused, shownInOrder);
    }

    /// The problems of scenes/&lt;<paramref name="name"/>&gt;.yaml as it is on disk now, and of the
    /// templates and data assets it names, read afresh, ordered by file, line and column (none when
    /// the scene would load cleanly). Nothing is added to any world, and this library's own caches
    /// are left alone.
    public IReadOnlyList<ContentError> CheckScene(string name)
    {
        var errors = new List<ContentError>();
        var checker = new ContentLibrary(ContentRoot, Registry, errors, new HashSet<Type>(), null);
        checker.ReadScene(name);
        return errors.Distinct()
            .OrderBy(e => e.File, StringComparer.Ordinal).ThenBy(e => e.Line).ThenBy(e => e.Column)
            .ToList();
    }

    /// Forgets the templates read so far, so the next scene load reads their files again. Fields
    /// that already hold a template keep the one they have.
    public void ForgetTemplates() => templates.Clear();

    /// Notes, in a check, that a content file names the registered <paramref name="type"/>.
    internal void Named(Type type) => named?.Add(type);

    /// Notes, in a check, a text a player reads that a content file sets.
    internal void Shown(ShownText text) => shown?.Add(text);

    internal void Report(ContentError error)
    {
        if (collected is not null) collected.Add(error);
        else Log.Warning(error.ToString());
    }

    /// What <paramref name="read"/> makes of a content file; a content error it throws, or a file
    /// that cannot be read (reported at the first line of <paramref name="relative"/>), is reported
    /// and gives none.
    internal T? ReadReported<T>(string relative, Func<T?> read) where T : class
    {
        try
        {
            return read();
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
        Named(type);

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

    /// The detached root trees of a scene file, every field and reference set.
    private List<Entity> ReadScene(string name)
    {
        var relative = $"scenes/{name}.yaml";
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

    /// Whether <paramref name="path"/> stays inside the content folder; reports it when not.
    internal bool IsSafe(string kind, string path, ContentFile? site, YamlNode? at)
    {
        if (ContentPath.IsSafe(path)) return true;
        Problem(site, at, $"{kind} path '{path}' is not a path inside the content folder");
        return false;
    }

    /// Reports at the reference, or logs a warning when the load was asked for by code.
    internal void Problem(ContentFile? site, YamlNode? at, string message)
    {
        if (site is not null && at is not null) site.Error(at, message);
        else Log.Warning(message);
    }

    /// The full path of the content file <paramref name="relative"/>, or null when there is none.
    internal string? Existing(string relative) =>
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
