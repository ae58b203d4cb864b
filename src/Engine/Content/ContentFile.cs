using Errata.Engine.Core;
using YamlDotNet.Core.Events;
using YamlDotNet.Core;
using YamlDotNet.RepresentationModel;

namespace Errata.Engine.Content;

/// One content file being read: its path relative to the content root (the name every error
/// carries), the ids its entities define, and the entity references that wait until every entity
/// of the file is built.
internal sealed class ContentFile(ContentLibrary library, string path)
{
    /// An entity or component field that names an entity of this file by id; set once the file is built.
    private sealed record PendingReference(YamlScalarNode Id, Type FieldType, Type? ComponentType, Action<object?> Set);

    private readonly Dictionary<string, (Entity Entity, YamlNode At)> ids = new(StringComparer.Ordinal);
    private readonly List<PendingReference> pending = [];

    public ContentLibrary Library => library;

    /// Relative to the content root, with '/' separators ("scenes/Boot.yaml").
    public string Path => path;

    /// Whether this is a template file, whose entities are completed by each copy.
    public bool IsTemplate => path.StartsWith("templates/", StringComparison.Ordinal);

    public void Error(YamlNode node, string message) => Error(node.Start, message);

    public void Error(Mark at, string message) =>
        library.Report(new ContentError(path, (int)Math.Max(1, at.Line), (int)Math.Max(1, at.Column), message));

    /// Reads and parses the file. False when a problem was reported; true with a null root for a
    /// file that holds no YAML document (empty or only comments).
    public bool TryRead(string fullPath, out YamlNode? root)
    {
        root = null;
        string text;
        try
        {
            text = RegularFile.ReadAllText(fullPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Error(Mark.Empty, $"cannot read the file: {e.Message}");
            return false;
        }

        var stream = new YamlStream();
        try
        {
            stream.Load(new StringReader(text));
        }
        catch (YamlException e)
        {
            Error(e.Start, $"YAML syntax error: {e.Message}");
            return false;
        }
        catch (Exception)
        {
            // The YAML scanner fails without a position on some unclosed flow collections.
            Error(LastReadablePlace(text), "YAML syntax error: cannot read on from here (is a bracket or quote left open?)");
            return false;
        }
        if (stream.Documents.Count == 0) return true;
        if (stream.Documents.Count > 1)
        {
            Error(stream.Documents[1].RootNode, "a content file holds one YAML document");
            return false;
        }
        root = stream.Documents[0].RootNode;
        return true;
    }

    /// Gives <paramref name="entity"/> an id that references in this file can name.
    public void DefineId(YamlScalarNode idNode, Entity entity)
    {
        var id = idNode.Value ?? "";
        if (ids.TryGetValue(id, out var first))
        {
            Error(idNode, $"duplicate id '{id}' (first used at line {first.At.Start.Line})");
            return;
        }
        ids[id] = (entity, idNode);
    }

    /// A field that will hold the entity <paramref name="id"/> names, its transform, or a component
    /// on it (of <paramref name="componentType"/> when given, else of the field's type).
    public void Refer(YamlScalarNode id, Type fieldType, Type? componentType, Action<object?> set) =>
        pending.Add(new PendingReference(id, fieldType, componentType, set));

    /// Sets every waiting reference; one that names no entity of this file stays unset.
    public void ResolveReferences()
    {
        foreach (var reference in pending)
        {
            var id = reference.Id.Value ?? "";
            if (!ids.TryGetValue(id, out var found))
            {
                Error(reference.Id, $"no entity with id '{id}' in this file");
                continue;
            }
            if (reference.FieldType == typeof(Entity)) reference.Set(found.Entity);
            else if (reference.FieldType == typeof(Transform)) reference.Set(found.Entity.Transform);
            else
            {
                var wanted = reference.ComponentType ?? reference.FieldType;
                var component = found.Entity.Components.FirstOrDefault(wanted.IsInstanceOfType);
                if (component is null) Error(reference.Id, $"entity '{id}' has no {wanted.Name}");
                else reference.Set(component);
            }
        }
        pending.Clear();
    }

    /// Where reading stopped: the innermost bracket still open, else the last thing read.
    private static Mark LastReadablePlace(string text)
    {
        var parser = new Parser(new StringReader(text));
        var open = new Stack<(Mark At, bool Flow)>();
        var last = Mark.Empty;
        try
        {
            while (parser.MoveNext())
            {
                if (parser.Current is not { } current) continue;
                last = current.Start;
                if (current is SequenceStart sequence) open.Push((current.Start, sequence.Style == SequenceStyle.Flow));
                else if (current is MappingStart mapping) open.Push((current.Start, mapping.Style == MappingStyle.Flow));
                else if (current is SequenceEnd or MappingEnd && open.Count > 0) open.Pop();
            }
        }
        catch (Exception)
        {
            // Stops at the same place the loader did.
        }
        foreach (var (at, flow) in open)
            if (flow) return at;
        return last;
    }
}
