using System.Numerics;
using Errata.Engine.Core;
using YamlDotNet.RepresentationModel;

namespace Errata.Engine.Content;

/// Builds detached entity trees from entity entries, the same schema in scene and template files:
///
///     - name: Lever1            # default: the template's name, else "Entity"
///       id: lever1              # optional; names this entity for references in the same file
///       tag: Lever              # default Untagged
///       layer: Default          # a layer name
///       active: true
///       position: [3, 0]        # [x, y] or [x, y, z]
///       rotation: 90            # degrees about z, or [x, y, z]
///       scale: [1, 1]           # [x, y] (z stays 1) or [x, y, z]
///       components:
///         - type: Lever         # a registered component; 'enabled: false' is allowed too
///           speed: 2.5          # any settable field
///       children:
///         - name: Visual
///
/// An entry with 'template: path' starts from a copy of that template's tree; its other keys
/// override the copy. Its component entries set fields on the copy's first not yet overridden
/// component of the same type, or add a new component when there is none.
/// Bad entries are reported and skipped; the rest of the tree is still built.
internal sealed class EntityReader(ContentFile file)
{
    private static readonly HashSet<string> ComponentEntryKeys = ["type", "enabled"];

    private readonly ValueReader values = new(file);

    /// Reads one entity entry, or returns null when the whole entry has to be skipped.
    public Entity? Read(YamlNode node, string defaultName)
    {
        if (node is not YamlMappingNode map)
        {
            file.Error(node, $"an entity entry is a mapping (name, components, children, ...), got {ValueReader.Got(node)}");
            return null;
        }

        Entity entity;
        List<Component>? fromTemplate = null;
        if (Find(map, "template") is { } templateNode)
        {
            if (templateNode is not YamlScalarNode { Value.Length: > 0 } pathNode || ValueReader.IsNull(templateNode))
            {
                file.Error(templateNode, $"template expects a template path, got {ValueReader.Got(templateNode)}");
                return null;
            }
            var template = file.Library.LoadTemplate(pathNode.Value!, file, pathNode, forInstance: true);
            if (template is null) return null;
            entity = EntityCopier.Copy(template.Root);
            fromTemplate = [.. entity.Components];
        }
        else entity = new Entity(defaultName);

        foreach (var (keyNode, value) in map.Children)
        {
            switch ((keyNode as YamlScalarNode)?.Value)
            {
                case "template":
                    break;
                case "name":
                    if (ReadText(value, "name") is { } name) entity.Name = name;
                    break;
                case "id":
                    if (value is YamlScalarNode { Value.Length: > 0 } idNode && !ValueReader.IsNull(value)) file.DefineId(idNode, entity);
                    else file.Error(value, $"id expects text, got {ValueReader.Got(value)}");
                    break;
                case "tag":
                    if (ReadText(value, "tag") is { } tag) entity.Tag = tag;
                    break;
                case "layer":
                    ReadLayer(entity, value);
                    break;
                case "active":
                    if (values.TryRead(value, typeof(bool), "active", Ignore, out var active) && active is bool on) entity.SetActive(on);
                    break;
                case "position":
                    if (values.TryRead(value, typeof(Vector3), "position", Ignore, out var position) && position is Vector3 p) entity.Transform.LocalPosition = p;
                    break;
                case "rotation":
                    ReadRotation(entity, value);
                    break;
                case "scale":
                    if (values.TryReadNumbers(value, 2, 3, "scale", "[x, y] or [x, y, z]", out var s))
                        entity.Transform.LocalScale = new Vector3(s[0], s[1], s.Length > 2 ? s[2] : 1f);
                    break;
                case "components":
                    foreach (var entry in Sequence(value, "components"))
                        ReadComponent(entity, entry, fromTemplate);
                    break;
                case "children":
                    foreach (var entry in Sequence(value, "children"))
                        if (Read(entry, "Entity") is { } child) child.SetParent(entity, keepWorldPosition: false);
                    break;
                default:
                    file.Error(keyNode, $"unknown entity key {ValueReader.Got(keyNode)}");
                    break;
            }
        }
        return entity;
    }

    private void ReadComponent(Entity entity, YamlNode node, List<Component>? fromTemplate)
    {
        if (node is not YamlMappingNode map)
        {
            file.Error(node, $"a component entry is a mapping with 'type', got {ValueReader.Got(node)}");
            return;
        }
        var typeValue = Find(map, "type");
        if (typeValue is not YamlScalarNode { Value.Length: > 0 } typeNode || ValueReader.IsNull(typeNode))
        {
            file.Error(typeValue ?? map, "a component entry needs 'type: <component name>'");
            return;
        }
        var typeName = typeNode.Value!;
        var type = file.Library.Registry.FindComponent(typeName);
        if (type is null)
        {
            file.Error(typeNode, $"unknown component '{typeName}'");
            return;
        }

        var component = fromTemplate?.FirstOrDefault(c => c.GetType() == type);
        var isNew = component is null;
        if (component is not null) fromTemplate!.Remove(component);
        else
        {
            try
            {
                component = (Component)Activator.CreateInstance(type)!;
            }
            catch (Exception e)
            {
                file.Error(typeNode, $"could not build {typeName}: {(e.InnerException ?? e).Message}");
                return;
            }
        }

        if (Find(map, "enabled") is { } enabledNode
            && values.TryRead(enabledNode, typeof(bool), "enabled", Ignore, out var enabled) && enabled is bool on)
            component.Enabled = on;
        values.SetFields(component, map, ComponentEntryKeys);
        if (isNew) entity.Add(component);
    }

    private void ReadLayer(Entity entity, YamlNode value)
    {
        if (ReadText(value, "layer") is not { } name) return;
        var index = file.Library.LayerNumber(name);
        if (index < 0) file.Error(value, $"unknown layer '{name}'");
        else entity.Layer = index;
    }

    private void ReadRotation(Entity entity, YamlNode value)
    {
        if (value is YamlScalarNode { Value: { } text } && ValueReader.TryParseFloat(text, out var z))
            entity.Transform.LocalEulerAngles = new Vector3(0, 0, z);
        else if (values.TryReadNumbers(value, 3, 3, "rotation", "degrees about z or [x, y, z]", out var xyz))
            entity.Transform.LocalEulerAngles = new Vector3(xyz[0], xyz[1], xyz[2]);
    }

    private string? ReadText(YamlNode value, string what) =>
        values.TryRead(value, typeof(string), what, Ignore, out var text) ? text as string : null;

    private IEnumerable<YamlNode> Sequence(YamlNode value, string what)
    {
        if (value is YamlSequenceNode sequence) return sequence.Children;
        if (!ValueReader.IsNull(value)) file.Error(value, $"{what} expects a list, got {ValueReader.Got(value)}");
        return [];
    }

    private static YamlNode? Find(YamlMappingNode map, string key)
    {
        foreach (var (keyNode, value) in map.Children)
            if (keyNode is YamlScalarNode { Value: { } name } && name == key) return value;
        return null;
    }

    private static void Ignore(object? value) { }
}
