using System.Collections;
using System.Globalization;
using System.Numerics;
using Errata.Engine.Assets;
using Errata.Engine.Core;
using YamlDotNet.Core;
using YamlDotNet.RepresentationModel;

namespace Errata.Engine.Content;

/// Turns YAML values into field values of the types content may set:
///   bool, int, long, float, double, string    plain scalars (~ or nothing: the empty text)
///   enums                                     by member name
///   Vector2 / Vector3                         [x, y] / [x, y] or [x, y, z]
///   Color                                     "#RRGGBB", "#RRGGBBAA" or [r, g, b] / [r, g, b, a]
///   List&lt;T&gt;, T[]                         a sequence of T (~ or nothing: an empty one)
///   plain classes                             a mapping of their settable fields
///   Entity, Transform, components             { entity: id } or { entity: id, component: Type }
///   CallbackList, CallbackList&lt;T&gt;       a list of calls { Target: { entity: id }, Call: Type.Method,
///                                             Argument: value } (~: none); a call whose component
///                                             type or method does not exist is reported and left out
///   data assets                               { asset: path }, { template: path }, or a reference
///                                             of an asset kind a facility adds ({ art: name })
///   the types of the value kinds facilities add (a scene, a flowchart, a story value, a mixer
///   group: see <see cref="ValueKind"/>)
/// A bad value is reported where it stands and the field keeps its default. An object that
/// implements <see cref="ICheckedContent"/> checks itself once all its fields are set.
internal sealed class ValueReader
{
    /// Stands for a reference to an entity of the file, set later through the given callback.
    public static readonly object Deferred = new();

    private static readonly HashSet<string> NoReservedKeys = [];

    private readonly ContentFile file;
    private readonly ContentReaders readers;
    private readonly List<ValueKind> kinds;

    /// A reader for <paramref name="file"/>; <paramref name="firstKinds"/> are asked before the
    /// registry's (a flowchart's story values, which know the flowchart's variables).
    public ValueReader(ContentFile file, params IEnumerable<ValueKind> firstKinds)
    {
        this.file = file;
        readers = file.Library.Registry.Readers;
        kinds = [.. firstKinds, .. readers.ValueKinds];
    }

    public ContentFile File => file;

    /// Sets the fields <paramref name="map"/> names on <paramref name="target"/>, skipping the keys
    /// that belong to the entry itself ("type", "enabled").
    public void SetFields(object target, YamlMappingNode map, IReadOnlySet<string> reserved)
    {
        var type = target.GetType();
        var fields = SettableFields.Of(type);
        foreach (var (keyNode, valueNode) in map.Children)
        {
            if (keyNode is not YamlScalarNode { Value: { } key })
            {
                file.Error(keyNode, $"expected a field name of {type.Name}, got {Got(keyNode)}");
                continue;
            }
            if (reserved.Contains(key)) continue;
            if (!fields.TryGetValue(key, out var field))
            {
                file.Error(keyNode, $"unknown field '{key}' on {type.Name}");
                continue;
            }
            if (TryRead(valueNode, field.FieldType, $"field '{key}'", v => field.SetValue(target, v), out var value) && value != Deferred)
            {
                field.SetValue(target, value);
                if (field.IsDefined(typeof(ShownTextAttribute), inherit: false)) NoteShown(file, valueNode, value);
            }
        }
        if (target is ICheckedContent checkedContent) checkedContent.CheckContent(new EntryCheck(file, map));
    }

    /// Tells the library of the texts a player reads in a shown field: one text, or each of a list.
    private static void NoteShown(ContentFile file, YamlNode node, object? value)
    {
        if (value is string { Length: > 0 } text)
            file.Library.Shown(new ShownText(file.Path, (int)Math.Max(1, node.Start.Line), (int)Math.Max(1, node.Start.Column), text));
        else if (value is List<string> texts && node is YamlSequenceNode items)
            for (var i = 0; i < texts.Count && i < items.Children.Count; i++) NoteShown(file, items.Children[i], texts[i]);
    }

    /// Reads <paramref name="node"/> as a <paramref name="type"/>. False (after reporting) for a bad
    /// value. <paramref name="what"/> names the value in messages ("field 'speed'", "position").
    /// References to entities of the file come back as <see cref="Deferred"/> and arrive later
    /// through <paramref name="setLater"/>.
    public bool TryRead(YamlNode node, Type type, string what, Action<object?> setLater, out object? value)
    {
        value = null;
        var underlying = Nullable.GetUnderlyingType(type);
        if (IsNull(node))
        {
            // Code reads texts and lists without checking for null, so nothing gives an empty one.
            if (type == typeof(string)) value = "";
            else if (type.IsArray) value = Array.CreateInstance(type.GetElementType()!, 0);
            else if (IsCallbackList(type) || IsList(type)) value = Activator.CreateInstance(type);
            if (KindReading(type, node) is { } nothing) return nothing.TryReadNothing(this, node, type, what, out value);
            if (!type.IsValueType || underlying is not null) return true;
            return Expected(node, type, what);
        }
        type = underlying ?? type;

        if (type == typeof(string)) return ReadScalar(node, type, what, out value);
        if (type == typeof(bool)) return ReadBool(node, what, out value);
        if (type == typeof(int) || type == typeof(long)) return ReadWholeNumber(node, type, what, out value);
        if (type == typeof(float) || type == typeof(double)) return ReadNumber(node, type, what, out value);
        if (type.IsEnum) return ReadEnum(node, type, what, out value);
        if (type == typeof(Vector2))
        {
            if (!TryReadNumbers(node, 2, 2, what, "[x, y]", out var xy)) return false;
            value = new Vector2(xy[0], xy[1]);
            return true;
        }
        if (type == typeof(Vector3))
        {
            if (!TryReadNumbers(node, 2, 3, what, "[x, y] or [x, y, z]", out var xyz)) return false;
            value = new Vector3(xyz[0], xyz[1], xyz.Length > 2 ? xyz[2] : 0);
            return true;
        }
        if (type == typeof(Color)) return ReadColor(node, what, out value);
        if (type.IsArray && type.GetArrayRank() == 1) return ReadArray(node, type, what, out value);
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)) return ReadList(node, type, what, out value);
        if (IsCallbackList(type)) return ReadCallbackList(node, type, what, out value);
        if (KindReading(type, node) is { } kind) return kind.TryRead(this, node, type, what, setLater, out value);
        if (IsEntityReference(type)) return ReadEntityReference(node, type, what, setLater, out value);
        if (typeof(DataAsset).IsAssignableFrom(type)) return ReadAssetReference(node, type, what, out value);
        if (IsPlainClass(type)) return ReadPlainObject(node, type, what, out value);

        file.Error(node, $"{what} has a type content files cannot set ({TypeName(type)})");
        return false;
    }

    /// Reads a sequence of <paramref name="min"/> to <paramref name="max"/> numbers.
    public bool TryReadNumbers(YamlNode node, int min, int max, string what, string expectation, out float[] numbers)
    {
        numbers = [];
        if (node is not YamlSequenceNode sequence || sequence.Children.Count < min || sequence.Children.Count > max)
            return Fail(node, what, expectation);
        var read = new float[sequence.Children.Count];
        for (var i = 0; i < read.Length; i++)
        {
            if (sequence.Children[i] is not YamlScalarNode { Value: { } text } || !TryParseFloat(text, out read[i]))
                return Fail(sequence.Children[i], what, $"a number in {expectation}");
        }
        numbers = read;
        return true;
    }

    public static bool TryParseFloat(string text, out float number) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out number) && float.IsFinite(number);

    /// "'text'", "a mapping" or "a list": what a message says it found.
    public static string Got(YamlNode node) => node switch
    {
        YamlScalarNode scalar => $"'{scalar.Value}'",
        YamlMappingNode => "a mapping",
        YamlSequenceNode => "a list",
        _ => "an alias",
    };

    public static bool IsNull(YamlNode node) =>
        node is YamlScalarNode { Style: ScalarStyle.Plain or ScalarStyle.Any, Value: null or "" or "~" or "null" or "Null" or "NULL" };

    private bool ReadScalar(YamlNode node, Type type, string what, out object? value)
    {
        value = (node as YamlScalarNode)?.Value;
        return value is not null || Expected(node, type, what);
    }

    private bool ReadBool(YamlNode node, string what, out object? value)
    {
        value = (node as YamlScalarNode)?.Value switch
        {
            "true" or "True" or "TRUE" => true,
            "false" or "False" or "FALSE" => false,
            _ => null,
        };
        return value is not null || Expected(node, typeof(bool), what);
    }

    private bool ReadWholeNumber(YamlNode node, Type type, string what, out object? value)
    {
        value = null;
        if (node is not YamlScalarNode { Value: { } text }
            || !long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var number)
            || (type == typeof(int) && number is < int.MinValue or > int.MaxValue))
            return Expected(node, type, what);
        value = type == typeof(int) ? (object)(int)number : number;
        return true;
    }

    private bool ReadNumber(YamlNode node, Type type, string what, out object? value)
    {
        value = null;
        if (node is not YamlScalarNode { Value: { } text }
            || !double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var number)
            || !double.IsFinite(number))
            return Expected(node, type, what);
        value = type == typeof(float) ? (object)(float)number : number;
        return true;
    }

    private bool ReadEnum(YamlNode node, Type type, string what, out object? value)
    {
        value = null;
        if (node is not YamlScalarNode { Value: { } text }) return Expected(node, type, what);
        var names = Enum.GetNames(type);
        if (!names.Contains(text, StringComparer.Ordinal))
        {
            file.Error(node, $"unknown {type.Name} '{text}' for {what} (expected {OneOf(names)})");
            return false;
        }
        value = Enum.Parse(type, text);
        return true;
    }

    private bool ReadColor(YamlNode node, string what, out object? value)
    {
        const string expectation = "a colour (\"#RRGGBB\", \"#RRGGBBAA\" or [r, g, b, a])";
        value = null;
        if (node is YamlScalarNode { Value: { } text })
        {
            if (!Color.TryParseHex(text, out var parsed)) return Fail(node, what, expectation);
            value = parsed;
            return true;
        }
        if (!TryReadNumbers(node, 3, 4, what, expectation, out var rgba)) return false;
        value = new Color(rgba[0], rgba[1], rgba[2], rgba.Length > 3 ? rgba[3] : 1f);
        return true;
    }

    private bool ReadList(YamlNode node, Type type, string what, out object? value)
    {
        value = null;
        if (node is not YamlSequenceNode sequence) return Expected(node, type, what);
        var elementType = type.GetGenericArguments()[0];
        var list = (IList)Activator.CreateInstance(type)!;
        foreach (var item in sequence.Children)
        {
            var index = list.Count;
            if (TryRead(item, elementType, what, v => list[index] = v, out var element) && !NothingInAList(item, element, elementType, what))
                list.Add(element == Deferred ? null : element);
        }
        value = list;
        return true;
    }

    /// A list entry that reads as nothing (~) would reach code as a null element: it is reported
    /// as a missing value and left out.
    private bool NothingInAList(YamlNode item, object? element, Type elementType, string what) =>
        element is null && !Expected(item, elementType, what);

    private bool ReadArray(YamlNode node, Type type, string what, out object? value)
    {
        value = null;
        if (node is not YamlSequenceNode sequence) return Expected(node, type, what);
        var elementType = type.GetElementType()!;
        var elements = new List<object?>();
        Array? array = null;
        foreach (var item in sequence.Children)
        {
            var index = elements.Count;
            if (TryRead(item, elementType, what, v => array!.SetValue(v, index), out var element) && !NothingInAList(item, element, elementType, what))
                elements.Add(element == Deferred ? null : element);
        }
        array = Array.CreateInstance(elementType, elements.Count);
        for (var i = 0; i < elements.Count; i++) array.SetValue(elements[i], i);
        value = array;
        return true;
    }

    private bool ReadCallbackList(YamlNode node, Type type, string what, out object? value)
    {
        value = null;
        if (node is not YamlSequenceNode sequence)
            return Fail(node, what, "a list of calls ({ Target: { entity: id }, Call: ComponentType.Method })");
        var valueType = type.IsGenericType ? type.GetGenericArguments()[0] : null;
        var calls = new List<SceneCall>();
        foreach (var item in sequence.Children)
            if (ReadPlainObject(item, typeof(SceneCall), what, out var read) && IsBindable((SceneCall)read!, (YamlMappingNode)item, valueType))
                calls.Add((SceneCall)read!);
        value = Activator.CreateInstance(type)!;
        type.GetField(nameof(CallbackList.Calls))!.SetValue(value, calls);
        return true;
    }

    /// Whether a call read from <paramref name="entry"/> names a component type and a method the
    /// call can bind to; reports it at its Call (or at the entry, for a missing target) when not.
    /// The target's own components are only known once the file is built: a target without that
    /// component is left to the run-time warning.
    private bool IsBindable(SceneCall call, YamlMappingNode entry, Type? valueType)
    {
        YamlNode at = entry.Children.TryGetValue(new YamlScalarNode(nameof(SceneCall.Call)), out var callNode) ? callNode : entry;
        if (!SceneCallBinder.TrySplit(call.Call, out var typeName, out var method))
        {
            file.Error(at, $"call '{call.Call}': {SceneCallBinder.NameProblem}");
            return false;
        }
        if (file.Library.Registry.FindComponent(typeName) is not { } componentType)
        {
            file.Error(at, $"call '{call.Call}': unknown component '{typeName}'");
            return false;
        }
        file.Library.Named(componentType);
        if (SceneCallBinder.Bind(componentType, method, call.Argument, valueType).Problem is { } problem)
        {
            file.Error(at, $"call '{call.Call}': {problem}");
            return false;
        }
        if (!entry.Children.ContainsKey(new YamlScalarNode(nameof(SceneCall.Target))))
        {
            file.Error(entry, $"call '{call.Call}': no target entity (Target: {{ entity: id }})");
            return false;
        }
        return true;
    }

    private bool ReadPlainObject(YamlNode node, Type type, string what, out object? value)
    {
        value = null;
        if (node is not YamlMappingNode map) return Expected(node, type, what);
        try
        {
            value = Activator.CreateInstance(type, nonPublic: true)!;
        }
        catch (Exception e)
        {
            file.Error(node, $"could not build {type.Name} for {what}: {(e.InnerException ?? e).Message}");
            return false;
        }
        SetFields(value, map, NoReservedKeys);
        return true;
    }

    private bool ReadEntityReference(YamlNode node, Type type, string what, Action<object?> setLater, out object? value)
    {
        value = null;
        var componentField = type != typeof(Entity) && type != typeof(Transform);
        if (!TryReadReference(node, type, what, ["entity"], componentField ? ["component"] : [], out var reference)) return false;
        var (_, id, _, componentNode) = reference;

        Type? componentType = null;
        if (componentNode is not null)
        {
            componentType = file.Library.Registry.FindComponent(componentNode.Value!);
            if (componentType is null)
            {
                file.Error(componentNode, $"unknown component '{componentNode.Value}'");
                return false;
            }
            if (!type.IsAssignableFrom(componentType))
            {
                file.Error(componentNode, $"{componentType.Name} is not a {type.Name}, as {what} needs");
                return false;
            }
        }
        file.Refer(id, type, componentType, setLater);
        value = Deferred;
        return true;
    }

    private bool ReadAssetReference(YamlNode node, Type type, string what, out object? value)
    {
        value = null;
        if (!TryReadReference(node, type, what, readers.AssetKeys, readers.ExtraKeys, out var reference)) return false;
        var (key, pathNode, extraKey, extraNode) = reference;
        var path = pathNode.Value!;
        var kind = readers.AssetKindOf(key);
        if (extraNode is not null && extraKey != kind?.ExtraKey)
        {
            file.Error(extraNode, $"'{extraKey}' goes with {{ {readers.KindWithExtra(extraKey!).Key}: name }} only");
            return false;
        }
        var loaded = key switch
        {
            "asset" => file.Library.LoadAsset(path, file, pathNode),
            "template" => file.Library.LoadTemplate(path, file, pathNode, forInstance: false),
            _ => kind!.Load(file, pathNode, extraNode, type, what),
        };
        if (loaded is null) return false;
        if (!type.IsInstanceOfType(loaded))
        {
            file.Error(pathNode, $"{key} '{path}' is a {loaded.GetType().Name}, {what} needs a {type.Name}");
            return false;
        }
        value = loaded;
        return true;
    }

    /// A reference mapping as read: its key and text, and the second key and its text when it has one.
    public readonly record struct Reference(string Key, YamlScalarNode Target, string? ExtraKey, YamlScalarNode? Extra);

    /// Reads a reference mapping such as { asset: channels/TurnLever }: exactly one of
    /// <paramref name="keys"/>, optionally one of <paramref name="extraKeys"/>, each with a
    /// non-empty text. Any other shape is reported.
    public bool TryReadReference(YamlNode node, Type type, string what, IReadOnlyList<string> keys, IReadOnlyList<string> extraKeys, out Reference reference)
    {
        string? kind = null, extraKey = null;
        YamlScalarNode? target = null, extraNode = null;
        var wellFormed = node is YamlMappingNode;
        if (node is YamlMappingNode map)
            foreach (var (keyNode, valueNode) in map.Children)
            {
                var key = (keyNode as YamlScalarNode)?.Value;
                if (valueNode is not YamlScalarNode { Value.Length: > 0 } text || IsNull(valueNode)) wellFormed = false;
                else if (key is not null && extraKeys.Contains(key) && extraNode is null) (extraKey, extraNode) = (key, text);
                else if (key is not null && keys.Contains(key) && kind is null) (kind, target) = (key, text);
                else wellFormed = false;
            }
        reference = new Reference(kind ?? "", target!, extraKey, extraNode);
        return (wellFormed && kind is not null) || Expected(node, type, what);
    }

    public bool Expected(YamlNode node, Type type, string what) => Fail(node, what, Expectation(type));

    public bool Fail(YamlNode node, string what, string expectation)
    {
        file.Error(node, $"{what} expects {expectation}, got {(IsNull(node) ? "nothing" : Got(node))}");
        return false;
    }

    /// What a value of <paramref name="type"/> looks like, for messages.
    public string Expectation(Type type)
    {
        if (type == typeof(bool)) return "true or false";
        if (type == typeof(int) || type == typeof(long)) return "a whole number";
        if (type == typeof(float) || type == typeof(double)) return "a number";
        if (type == typeof(string)) return "text";
        if (type.IsEnum) return $"a {type.Name} name";
        if (type.IsArray || type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)) return "a list";
        if (IsEntityReference(type)) return type == typeof(Entity) || type == typeof(Transform) ? "{ entity: id }" : "{ entity: id } or { entity: id, component: Type }";
        foreach (var kind in kinds)
            if (kind.Expectation(type, this) is { } expectation) return expectation;
        if (type == typeof(EntityTemplate)) return "{ template: path }";
        foreach (var kind in readers.AssetKinds)
            if (kind.Expectation(type) is { } expectation) return expectation;
        if (typeof(DataAsset).IsAssignableFrom(type)) return "{ asset: path }";
        return $"a mapping of {type.Name} fields";
    }

    private static bool IsList(Type type) => type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>);

    private static bool IsCallbackList(Type type) =>
        type == typeof(CallbackList) || (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(CallbackList<>));

    private ValueKind? KindReading(Type type, YamlNode node) => kinds.Find(kind => kind.Reads(type, node));

    private static bool IsEntityReference(Type type) =>
        type == typeof(Entity) || type == typeof(Transform) || typeof(Component).IsAssignableFrom(type)
        || (type.IsInterface && type.Namespace?.StartsWith("System", StringComparison.Ordinal) != true);

    private static bool IsPlainClass(Type type) =>
        type.IsClass && !type.IsAbstract && !typeof(Delegate).IsAssignableFrom(type) && !typeof(IEnumerable).IsAssignableFrom(type)
        && !typeof(SceneObject).IsAssignableFrom(type) && type != typeof(Type)
        && type.GetConstructor(System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic, Type.EmptyTypes) is not null;

    private static string OneOf(string[] names) =>
        names.Length == 1 ? names[0] : $"{string.Join(", ", names[..^1])} or {names[^1]}";

    private static string TypeName(Type type) =>
        type.IsGenericType ? $"{type.Name[..type.Name.IndexOf('`')]}<{string.Join(", ", type.GetGenericArguments().Select(TypeName))}>" : type.Name;

    /// Reports an object's own problems at the places of its entry.
    internal sealed class EntryCheck(ContentFile file, YamlMappingNode entry) : IContentCheck
    {
        public ContentLibrary Library => file.Library;

        public bool InTemplate => file.IsTemplate;

        public bool Sets(string field) => entry.Children.ContainsKey(new YamlScalarNode(field));

        public void Problem(string message, params ReadOnlySpan<object> path)
        {
            YamlNode at = entry;
            foreach (var step in path)
            {
                YamlNode? next = (at, step) switch
                {
                    (YamlMappingNode map, string key) => map.Children.TryGetValue(new YamlScalarNode(key), out var found) ? found : null,
                    (YamlSequenceNode list, int index) => index >= 0 && index < list.Children.Count ? list.Children[index] : null,
                    _ => null,
                };
                if (next is null) break;
                at = next;
            }
            file.Error(at, message);
        }
    }
}
