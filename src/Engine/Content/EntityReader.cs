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
///       Lever: { speed: 3 }     # fields of a component the entity has already (from its template)
///       children:
///         - name: Visual
///         - child: Handle       # the entity's existing child at this path, with overrides
///           position: [0, 2]
///
/// An entry with 'template: path' starts from a copy of that template's tree; its other keys
/// override the copy. Its component entries set fields on the copy's first not yet overridden
/// component of the same type, or add a new component when there is none. A key named after a
/// component type sets fields on the entity's first component of that type, after the entry's
/// components are read; a 'child:' entry of children changes an existing child with the keys of an
/// entry. Either one naming a component or child the entity lacks is reported.
/// A component entry that adds a component fills the fields it leaves out that the
/// <see cref="NamedAssetFallback"/> fills by name.
/// A template may leave out what each copy gives: once a copy's entry is read, every checked
/// component of the copy that the entry did not set is checked again, at its 'template:'.
/// Bad entries are reported and skipped; the rest of the tree is still built.
internal sealed class EntityReader(ContentFile file)
{
    private static readonly HashSet<string> ComponentEntryKeys = ["type", "enabled"];
    private static readonly HashSet<string> ComponentKeyKeys = ["enabled"];

    private readonly ValueReader values = new(file);

    /// Reads one entity entry, or returns null when the whole entry has to be skipped.
    public Entity? Read(YamlNode node, string defaultName)
    {
        if (node is not YamlMappingNode map)
        {
            file.Error(node, $"an entity entry is a mapping (name, components, children, ...), got {ValueReader.Got(node)}");
            return null;
        }
        if (Find(map, "child") is { } childNode)
            file.Error(childNode, "'child:' names an existing child to change; it belongs in the children of the entity that has it");
        if (Find(map, "template") is not { } templateNode)
        {
            var entity = new Entity(defaultName);
            Apply(entity, map, [], touched: null);
            return entity;
        }

        if (templateNode is not YamlScalarNode { Value.Length: > 0 } pathNode || ValueReader.IsNull(templateNode))
        {
            file.Error(templateNode, $"template expects a template path, got {ValueReader.Got(templateNode)}");
            return null;
        }
        var template = file.Library.LoadTemplate(pathNode.Value!, file, pathNode, forInstance: true);
        if (template is null) return null;
        var copy = EntityCopier.Copy(template.Root);
        var copied = copy.SelfAndDescendants().SelectMany(e => e.Components).ToList();
        var touched = new HashSet<Component>(ReferenceEqualityComparer.Instance);
        Apply(copy, map, [.. copy.Components], touched);
        var check = new CopyCheck(file, pathNode);
        foreach (var component in copied)
            if (component is ICheckedContent checkedContent && !touched.Contains(component)) checkedContent.CheckContent(check);
        return copy;
    }

    /// Sets what <paramref name="map"/> says on <paramref name="entity"/>. Its component entries
    /// override <paramref name="overridable"/> first; every component set on a copy goes into
    /// <paramref name="touched"/>.
    private void Apply(Entity entity, YamlMappingNode map, List<Component> overridable, HashSet<Component>? touched)
    {
        List<(YamlScalarNode Key, Type Type, YamlNode Value)>? componentKeys = null;
        foreach (var (keyNode, value) in map.Children)
        {
            var key = (keyNode as YamlScalarNode)?.Value;
            switch (key)
            {
                case "template" or "child":
                    // Read by whoever started this entity: Read, or ReadChild for an existing child.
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
                        ReadComponent(entity, entry, overridable, touched);
                    break;
                case "children":
                    foreach (var entry in Sequence(value, "children"))
                        ReadChild(entity, entry, touched);
                    break;
                default:
                    if (key is not null && file.Library.Registry.FindComponent(key) is { } type)
                        (componentKeys ??= []).Add(((YamlScalarNode)keyNode, type, value));
                    else file.Error(keyNode, $"unknown entity key {ValueReader.Got(keyNode)}");
                    break;
            }
        }
        foreach (var (keyNode, type, value) in componentKeys ?? [])
            SetComponentKey(entity, keyNode, type, value, touched);
    }

    private void ReadComponent(Entity entity, YamlNode node, List<Component> overridable, HashSet<Component>? touched)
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
        file.Library.Named(type);

        var component = overridable.FirstOrDefault(c => c.GetType() == type);
        if (component is not null)
        {
            overridable.Remove(component);
            touched?.Add(component);
            SetFields(component, map, ComponentEntryKeys);
            return;
        }
        try
        {
            component = (Component)Activator.CreateInstance(type)!;
        }
        catch (Exception e)
        {
            file.Error(typeNode, $"could not build {typeName}: {(e.InnerException ?? e).Message}");
            return;
        }
        file.Library.NamedAssets.Fill(component, map, file, typeNode);
        SetFields(component, map, ComponentEntryKeys);
        entity.Add(component);
    }

    /// A key named after a component type: fields for the entity's first component of that type.
    private void SetComponentKey(Entity entity, YamlScalarNode keyNode, Type type, YamlNode value, HashSet<Component>? touched)
    {
        if (value is not YamlMappingNode map)
        {
            file.Error(value, $"{type.Name} expects a mapping of its fields ({{ field: value }}), got {ValueReader.Got(value)}");
            return;
        }
        var component = entity.Components.FirstOrDefault(c => c.GetType() == type);
        if (component is null)
        {
            file.Error(keyNode, $"'{entity.Name}' has no {type.Name} to set; add one under 'components:'");
            return;
        }
        touched?.Add(component);
        SetFields(component, map, ComponentKeyKeys);
    }

    /// A children entry: a new child, or with 'child: path' the entity's existing child there.
    private void ReadChild(Entity parent, YamlNode node, HashSet<Component>? touched)
    {
        if (node is not YamlMappingNode map || Find(map, "child") is not { } childNode)
        {
            if (Read(node, "Entity") is { } child) child.SetParent(parent, keepWorldPosition: false);
            return;
        }
        if (Find(map, "template") is { } templateNode)
        {
            file.Error(templateNode, "a 'child:' entry changes an existing child; it cannot start from a template");
            return;
        }
        if (childNode is not YamlScalarNode { Value.Length: > 0 } pathNode || ValueReader.IsNull(childNode))
        {
            file.Error(childNode, $"child expects the name or path of a child (\"Visual\", \"Visual/Hat\"), got {ValueReader.Got(childNode)}");
            return;
        }
        var existing = parent.FindChild(pathNode.Value!);
        if (existing is null)
        {
            file.Error(pathNode, $"'{parent.Name}' has no child '{pathNode.Value}'");
            return;
        }
        Apply(existing, map, [.. existing.Components], touched);
    }

    private void SetFields(Component component, YamlMappingNode map, IReadOnlySet<string> reserved)
    {
        if (Find(map, "enabled") is { } enabledNode
            && values.TryRead(enabledNode, typeof(bool), "enabled", Ignore, out var enabled) && enabled is bool on)
            component.Enabled = on;
        values.SetFields(component, map, reserved);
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

    /// The check of a copied component its copy's entry did not set: the copy's entry writes none
    /// of its fields, and problems go to the entry's template path.
    private sealed class CopyCheck(ContentFile file, YamlNode at) : IContentCheck
    {
        public ContentLibrary Library => file.Library;

        public bool InTemplate => file.IsTemplate;

        public bool Sets(string field) => false;

        public void Problem(string message, params ReadOnlySpan<object> path) => file.Error(at, message);
    }
}
