/*
 * Turns the JSON text of an asset into an ActionSet in one pass from the top down, stopping at the
 * first fault. Read checks the root and version, then hands each map to ReadMap and each scheme to
 * ReadScheme. Within a map the actions are read before the bindings, since a binding must find its
 * action and is added to it. One dictionary of ids is passed through all maps, and a place text
 * grows on the way down to prefix the error messages. The set comes back disconnected from the
 * hub's list; ActionSet.Parse attaches it afterwards.
 */
using System.Text.Json;

namespace Errata.Engine.Input;

/// Reads an action asset's JSON text:
///   { "name", "version": 1, "maps": [...], "controlSchemes": [...] }
///   map:     { "name", "id", "actions": [...], "bindings": [...] }
///   action:  { "name", "type": "Value"|"Button"|"PassThrough", "id", "expectedControlType",
///              "processors", "interactions", "initialStateCheck" }
///   binding: { "name", "id", "path", "interactions", "processors", "groups", "action",
///              "isComposite", "isPartOfComposite" }; a composite's path is its kind ("Dpad",
///              "2DVector") and its parts ("up", "down", "left", "right") follow it
///   scheme:  { "name", "bindingGroup", "devices": [{ "devicePath", "isOptional", "isOR" }] }
/// Ids are optional ("Map", "Map/Action" and "Map/Action#index" stand in), but must be unique.
/// A binding's path is empty (bound to nothing) or a control path (<see cref="ControlPath"/>).
/// Processors and interactions are not supported and must be empty. Anything else wrong throws
/// <see cref="ActionSetFormatException"/> naming the map and the action or binding.
internal static class ActionSetReader
{
    public static ActionSet Read(string json, InputHub hub)
    {
        JsonDocument document;
        try
        {
            // Comments in the text are skipped, where the parser's default is to reject them; a
            // trailing comma is still an error.
            document = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException e)
        {
            throw new ActionSetFormatException($"action asset is not valid JSON: {e.Message}", e);
        }
        // JsonElements are readable only until their document is disposed, so the ToArray calls
        // below must finish the reading inside this block; a lazy sequence stored in the set would
        // fail later.
        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new ActionSetFormatException("action asset: the text is not a JSON object");
            var name = Text(root, "name", "action asset");
            var where = $"action asset '{name}'";
            // A missing version passes; 2 or the text "1" does not. The kind is tested first
            // because TryGetInt32 throws on a value that is not a number.
            if (root.TryGetProperty("version", out var version) && !(version.ValueKind == JsonValueKind.Number && version.TryGetInt32(out var number) && number == 1))
                throw new ActionSetFormatException($"{where}: version {version} is not 1");
            // Maps each id to the place that took it. It spans the whole asset because
            // BindingOverrides.Apply puts the bindings of all sets into one dictionary by id,
            // which throws on a duplicate.
            var ids = new Dictionary<string, string>();
            var maps = Items(root, "maps", where).Select(m => ReadMap(m, where, ids)).ToArray();
            // Case is ignored as in ActionSet.FindMap, which could otherwise never reach the
            // second of "Play" and "play" by name.
            foreach (var group in maps.GroupBy(m => m.Name, StringComparer.OrdinalIgnoreCase))
                if (group.Count() > 1) throw new ActionSetFormatException($"{where}: two maps are named '{group.Key}'");
            var schemes = root.TryGetProperty("controlSchemes", out _)
                ? Items(root, "controlSchemes", where).Select(s => ReadScheme(s, where)).ToArray()
                : [];
            return new ActionSet(hub, name, maps, schemes);
        }
    }

    private static ActionMap ReadMap(JsonElement map, string asset, Dictionary<string, string> ids)
    {
        var name = Text(map, "name", $"{asset}: a map");
        var where = $"{asset}: map '{name}'";
        var id = Id(map, name, where, ids);
        var actions = new List<MappedAction>();
        foreach (var element in Items(map, "actions", where))
        {
            // Until the name is known the place is the position, counted from 0: each finished
            // round adds one action.
            var actionName = Text(element, "name", $"{where}: action {actions.Count}");
            var at = $"{where}: action '{actionName}'";
            if (actions.Any(a => string.Equals(a.Name, actionName, StringComparison.OrdinalIgnoreCase)))
                throw new ActionSetFormatException($"{at} is listed twice");
            var typeText = Text(element, "type", at, required: false);
            // A missing or empty type means Button. Case matters here, so "button" is rejected.
            ActionKind kind = typeText switch
            {
                "Value" => ActionKind.Value,
                "Button" or "" => ActionKind.Button,
                "PassThrough" => ActionKind.PassThrough,
                _ => throw new ActionSetFormatException($"{at}: type '{typeText}' is not Value, Button or PassThrough"),
            };
            Unsupported(element, at);
            actions.Add(new MappedAction(actionName, Id(element, $"{name}/{actionName}", at, ids), kind,
                Text(element, "expectedControlType", at, required: false), Flag(element, "initialStateCheck", at)));
        }

        var bindings = new List<ActionBinding>();
        foreach (var element in Items(map, "bindings", where))
        {
            var index = bindings.Count;
            var at = $"{where}: binding {index}";
            var actionName = Text(element, "action", at);
            // The reference may be the action's name in any case or its exact id; the first action
            // in list order that fits either way wins.
            var action = actions.FirstOrDefault(a => string.Equals(a.Name, actionName, StringComparison.OrdinalIgnoreCase) || a.Id == actionName)
                ?? throw new ActionSetFormatException($"{at}: no action '{actionName}' in the map");
            var path = Text(element, "path", at, required: false);
            var bindingName = Text(element, "name", at, required: false);
            var isComposite = Flag(element, "isComposite", at);
            var isPart = Flag(element, "isPartOfComposite", at);
            if (isComposite && isPart) throw new ActionSetFormatException($"{at}: a binding cannot be a composite and a part at once");
            Unsupported(element, at);
            // Dpad is only a filler for bindings that are not composites; isComposite tells
            // whether the kind means anything.
            var composite = CompositeKind.Dpad;
            var part = CompositePart.None;
            if (isComposite)
                composite = path switch
                {
                    "Dpad" => CompositeKind.Dpad,
                    "2DVector" => CompositeKind.TwoDVector,
                    _ => throw new ActionSetFormatException($"{at}: composite '{path}' is not Dpad or 2DVector"),
                };
            // A composite's path was matched as a kind above and is no control path, so it skips
            // this check.
            if (!isComposite) ControlPath.CheckBindable(path, at);
            if (isPart)
            {
                // Only the binding just before counts, so parts must follow their composite
                // without a break: composite, up, down is accepted, but in composite, up, plain
                // binding, down the last one throws.
                var previous = bindings.Count > 0 ? bindings[^1] : null;
                if (previous is null || previous.Action != action || !(previous.IsComposite || previous.IsPartOfComposite))
                    throw new ActionSetFormatException($"{at}: part '{bindingName}' does not follow a composite of '{actionName}'");
                part = bindingName.ToLowerInvariant() switch
                {
                    "up" => CompositePart.Up,
                    "down" => CompositePart.Down,
                    "left" => CompositePart.Left,
                    "right" => CompositePart.Right,
                    _ => throw new ActionSetFormatException($"{at}: part '{bindingName}' is not up, down, left or right"),
                };
            }
            var binding = new ActionBinding(bindingName, Id(element, $"{name}/{action.Name}#{action.Bindings.Count}", at, ids),
                path, Text(element, "groups", at, required: false), action.Name, isComposite, isPart, composite, part);
            action.AddBinding(binding);
            bindings.Add(binding);
        }
        return new ActionMap(name, id, [.. actions], [.. bindings]);
    }

    private static ControlScheme ReadScheme(JsonElement scheme, string asset)
    {
        var name = Text(scheme, "name", $"{asset}: a control scheme");
        var where = $"{asset}: control scheme '{name}'";
        var group = Text(scheme, "bindingGroup", where, required: false);
        var devices = scheme.TryGetProperty("devices", out _)
            ? Items(scheme, "devices", where).Select(d => new ControlScheme.DeviceRequirement(
                Text(d, "devicePath", where), Flag(d, "isOptional", where), Flag(d, "isOR", where))).ToArray()
            : [];
        // Without a bindingGroup, the scheme's own name serves as its group.
        return new ControlScheme(name, group.Length > 0 ? group : name, devices);
    }

    private static string Id(JsonElement element, string standIn, string where, Dictionary<string, string> ids)
    {
        var id = Text(element, "id", where, required: false);
        if (id.Length == 0) id = standIn;
        if (!ids.TryAdd(id, where)) throw new ActionSetFormatException($"{where}: id '{id}' is already used by {ids[id]}");
        return id;
    }

    private static void Unsupported(JsonElement element, string where)
    {
        foreach (var field in new[] { "processors", "interactions" })
            if (Text(element, field, where, required: false).Length > 0)
                throw new ActionSetFormatException($"{where}: {field} are not supported (\"{Text(element, field, where)}\")");
    }

    /// <summary>
    /// An absent optional field gives "", but an explicit null throws as not a text. Flag and Items
    /// leave out the object check made here and rely on a Text call on the same element first,
    /// because TryGetProperty throws InvalidOperationException on anything but an object.
    /// </summary>
    private static string Text(JsonElement element, string field, string where, bool required = true)
    {
        if (element.ValueKind != JsonValueKind.Object) throw new ActionSetFormatException($"{where} is not a JSON object");
        if (!element.TryGetProperty(field, out var value))
            return required ? throw new ActionSetFormatException($"{where} has no \"{field}\"") : "";
        return value.ValueKind == JsonValueKind.String
            ? value.GetString()!
            : throw new ActionSetFormatException($"{where}: \"{field}\" is not a text");
    }

    private static bool Flag(JsonElement element, string field, string where)
    {
        if (!element.TryGetProperty(field, out var value)) return false;
        return value.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw new ActionSetFormatException($"{where}: \"{field}\" is not true or false"),
        };
    }

    /// <summary>
    /// An absent list reads as empty, so an asset without "maps" gives a set with no maps.
    /// </summary>
    private static IEnumerable<JsonElement> Items(JsonElement element, string field, string where)
    {
        if (!element.TryGetProperty(field, out var value)) return [];
        return value.ValueKind == JsonValueKind.Array
            ? value.EnumerateArray().ToArray()
            : throw new ActionSetFormatException($"{where}: \"{field}\" is not a list");
    }
}
