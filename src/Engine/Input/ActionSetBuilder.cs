namespace Errata.Engine.Input;

/// Makes an action set in code, for the few actions a component listens to, without a JSON text
/// to read back. Calls follow the asset's own order: a map, then each of its actions followed by
/// that action's bindings, either a control path or a composite followed by its parts:
///   new ActionSetBuilder("Keys").Map("Play")
///       .Action("Jump").Bind("&lt;Keyboard&gt;/space")
///       .Action("Move", ActionKind.Value, "Vector2").Composite(CompositeKind.TwoDVector, "WASD")
///           .Part(CompositePart.Up, "&lt;Keyboard&gt;/w") ...
///       .Build(hub)
/// Each call looks for the faults the asset reader would find in the same asset and throws
/// <see cref="ActionSetFormatException"/> with the reader's message: two maps of one name, an
/// action listed twice, a path that is neither empty nor a control path, a part that does not
/// follow a composite of its action, a part that is not up, down, left or right. A binding or an
/// action before anything to hold it is a mistake in the calling code and throws
/// <see cref="InvalidOperationException"/>.
/// Ids are the ones the reader stands in ("Map", "Map/Action", "Map/Action#index"), so a set
/// built here equals the set read from the same asset without ids. <see cref="Build"/> makes a new
/// set, disabled and on the hub, each time it is called.
public sealed class ActionSetBuilder
{
    private sealed record MapShape(string Name, List<ActionShape> Actions, List<BindingShape> Bindings);

    private sealed record ActionShape(string Name, ActionKind Kind, string ExpectedControlType, bool InitialStateCheck);

    /// A binding of the action at <paramref name="ActionIndex"/> in its map's list; a composite
    /// has a <paramref name="Composite"/> kind, a part a <paramref name="Part"/>.
    private sealed record BindingShape(int ActionIndex, string Name, string Path, string Groups, CompositeKind? Composite, CompositePart Part)
    {
        public bool InComposite => Composite is not null || Part != CompositePart.None;
    }

    private readonly string name;
    private readonly string where;
    private readonly List<MapShape> maps = [];

    /// A builder of the set named <paramref name="name"/>.
    public ActionSetBuilder(string name)
    {
        this.name = name;
        where = $"action asset '{name}'";
    }

    /// Starts a map; the actions that follow belong to it.
    public ActionSetBuilder Map(string mapName)
    {
        if (maps.Find(map => string.Equals(map.Name, mapName, StringComparison.OrdinalIgnoreCase)) is { } same)
            throw new ActionSetFormatException($"{where}: two maps are named '{same.Name}'");
        maps.Add(new MapShape(mapName, [], []));
        return this;
    }

    /// Adds an action to the current map; the bindings that follow are its own.
    /// <paramref name="expectedControlType"/> is "" when any control will do.
    public ActionSetBuilder Action(string actionName, ActionKind kind = ActionKind.Button, string expectedControlType = "", bool initialStateCheck = false)
    {
        var map = CurrentMap(nameof(Action));
        if (map.Actions.Exists(action => string.Equals(action.Name, actionName, StringComparison.OrdinalIgnoreCase)))
            throw new ActionSetFormatException($"{MapWhere(map)}: action '{actionName}' is listed twice");
        map.Actions.Add(new ActionShape(actionName, kind, expectedControlType, initialStateCheck));
        return this;
    }

    /// Binds the current action to a control path ("&lt;Keyboard&gt;/space"); an empty path binds
    /// nothing until it is overridden. <paramref name="groups"/> names control schemes, separated by ";".
    public ActionSetBuilder Bind(string path, string groups = "")
    {
        var (map, action) = CurrentAction(nameof(Bind));
        ControlPath.CheckBindable(path, BindingWhere(map));
        map.Bindings.Add(new BindingShape(action, "", path, groups, null, CompositePart.None));
        return this;
    }

    /// Adds a composite binding to the current action; the parts that follow make it up.
    public ActionSetBuilder Composite(CompositeKind kind, string compositeName = "")
    {
        var (map, action) = CurrentAction(nameof(Composite));
        map.Bindings.Add(new BindingShape(action, compositeName, Path(kind), "", kind, CompositePart.None));
        return this;
    }

    /// Adds a part to the composite just added (or to the part before).
    public ActionSetBuilder Part(CompositePart part, string path, string groups = "")
    {
        var (map, action) = CurrentAction(nameof(Part));
        var at = BindingWhere(map);
        var partName = part.ToString().ToLowerInvariant();
        ControlPath.CheckBindable(path, at);
        var previous = map.Bindings.Count > 0 ? map.Bindings[^1] : null;
        if (previous is null || previous.ActionIndex != action || !previous.InComposite)
            throw new ActionSetFormatException($"{at}: part '{partName}' does not follow a composite of '{map.Actions[action].Name}'");
        if (part == CompositePart.None) throw new ActionSetFormatException($"{at}: part '{partName}' is not up, down, left or right");
        map.Bindings.Add(new BindingShape(action, partName, path, groups, null, part));
        return this;
    }

    /// A new set of the maps so far, disabled, attached to <paramref name="hub"/> as a read one is.
    public ActionSet Build(InputHub hub)
    {
        var set = new ActionSet(hub, name, [.. maps.Select(MakeMap)], []);
        hub.Attach(set);
        return set;
    }

    private static ActionMap MakeMap(MapShape map)
    {
        var actions = map.Actions
            .Select(shape => new MappedAction(shape.Name, $"{map.Name}/{shape.Name}", shape.Kind, shape.ExpectedControlType, shape.InitialStateCheck))
            .ToArray();
        var bindings = new List<ActionBinding>(map.Bindings.Count);
        foreach (var shape in map.Bindings)
        {
            var action = actions[shape.ActionIndex];
            var binding = new ActionBinding(shape.Name, $"{map.Name}/{action.Name}#{action.Bindings.Count}", shape.Path, shape.Groups,
                action.Name, shape.Composite is not null, shape.Part != CompositePart.None, shape.Composite ?? CompositeKind.Dpad, shape.Part);
            action.AddBinding(binding);
            bindings.Add(binding);
        }
        return new ActionMap(map.Name, map.Name, actions, [.. bindings]);
    }

    /// The composite's kind as the asset writes it in the binding's path.
    private static string Path(CompositeKind kind) => kind switch
    {
        CompositeKind.Dpad => "Dpad",
        _ => "2DVector",
    };

    private MapShape CurrentMap(string call) =>
        maps.Count > 0 ? maps[^1] : throw new InvalidOperationException($"{where}: {call} before any Map");

    /// The current map and the index of its last action.
    private (MapShape Map, int Action) CurrentAction(string call)
    {
        var map = CurrentMap(call);
        return map.Actions.Count > 0 ? (map, map.Actions.Count - 1) : throw new InvalidOperationException($"{MapWhere(map)}: {call} before any Action");
    }

    private string MapWhere(MapShape map) => $"{where}: map '{map.Name}'";

    /// The place of the next binding of <paramref name="map"/>, counted in the map as the reader counts.
    private string BindingWhere(MapShape map) => $"{MapWhere(map)}: binding {map.Bindings.Count}";
}
