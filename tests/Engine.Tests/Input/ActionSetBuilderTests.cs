/*
 * Holds the code-built and the text-read way of making an action set to the same results. Cases
 * pairs a builder with the matching JSON, a device script and the phases expected; the main test
 * compares the two sets line by line through Shape and then plays the script on both. Faults pairs
 * a faulty builder with an equally faulty JSON and the one message both must give. The remaining
 * tests cover calls made in the wrong order and a builder used more than once.
 */
using Errata.Engine.Input;

namespace Errata.Engine.Tests.Input;

/// Making an action set in code: each case is built and also read from the text of the same asset
/// (without ids); both hold the same maps, actions and bindings and answer a device script with the
/// same phases. A fault is named with the message the reader gives for the same fault in a text.
public class ActionSetBuilderTests
{
    /// <summary>
    /// Builder is a function, so the set is built when the test runs and not when the table is
    /// filled. In Script a bar ends a step; the number that starts each of the Phases is the step
    /// it belongs to, counted from 1.
    /// </summary>
    private sealed record Case(Func<ActionSetBuilder> Builder, string Json, string Script, string[] Phases);

    /// <summary>
    /// Changes within one step act one after another. In the composite case "kb:w=0 kb:d=0" first
    /// leaves right alone, so Move performs (1, 0), and then cancels at (0, 0), both in step 3. Up
    /// and right together give 0.7071 on each axis, which is 1/√2, because the diagonal is brought
    /// to length 1. The last case leaves out the type of "Jump" in both forms, so the defaults of
    /// builder and reader must agree too.
    /// </summary>
    private static readonly Dictionary<string, Case> Cases = new()
    {
        ["a button action"] = new(
            () => new ActionSetBuilder("Keys").Map("Play")
                .Action("Jump").Bind("<Keyboard>/space", "Keyboard").Bind("<Gamepad>/buttonSouth", "Gamepad"),
            """
            { "name": "Keys", "maps": [ { "name": "Play",
                "actions": [ { "name": "Jump", "type": "Button" } ],
                "bindings": [
                    { "path": "<Keyboard>/space", "action": "Jump", "groups": "Keyboard" },
                    { "path": "<Gamepad>/buttonSouth", "action": "Jump", "groups": "Gamepad" } ] } ] }
            """,
            "kb:space=1 | kb:space=0 | pad:buttonSouth=1",
            ["1: Jump Started (1, 0)", "1: Jump Performed (1, 0)", "2: Jump Cancelled (0, 0)", "3: Jump Started (1, 0)", "3: Jump Performed (1, 0)"]),

        ["a value action with a 2D composite"] = new(
            () => new ActionSetBuilder("Keys").Map("Play")
                .Action("Move", ActionKind.Value, "Vector2", initialStateCheck: true)
                .Composite(CompositeKind.TwoDVector, "WASD")
                .Part(CompositePart.Up, "<Keyboard>/w", "Keyboard").Part(CompositePart.Down, "<Keyboard>/s", "Keyboard")
                .Part(CompositePart.Left, "<Keyboard>/a", "Keyboard").Part(CompositePart.Right, "<Keyboard>/d", "Keyboard")
                .Bind("<Gamepad>/leftStick", "Gamepad"),
            """
            { "name": "Keys", "maps": [ { "name": "Play",
                "actions": [ { "name": "Move", "type": "Value", "expectedControlType": "Vector2", "initialStateCheck": true } ],
                "bindings": [
                    { "name": "WASD", "path": "2DVector", "action": "Move", "isComposite": true },
                    { "name": "up", "path": "<Keyboard>/w", "action": "Move", "isPartOfComposite": true, "groups": "Keyboard" },
                    { "name": "down", "path": "<Keyboard>/s", "action": "Move", "isPartOfComposite": true, "groups": "Keyboard" },
                    { "name": "left", "path": "<Keyboard>/a", "action": "Move", "isPartOfComposite": true, "groups": "Keyboard" },
                    { "name": "right", "path": "<Keyboard>/d", "action": "Move", "isPartOfComposite": true, "groups": "Keyboard" },
                    { "path": "<Gamepad>/leftStick", "action": "Move", "groups": "Gamepad" } ] } ] }
            """,
            "kb:w=1 | kb:d=1 | kb:w=0 kb:d=0 | pad:leftStick=1,0",
            ["1: Move Started (0, 1)", "1: Move Performed (0, 1)", "2: Move Performed (0.7071, 0.7071)",
             "3: Move Performed (1, 0)", "3: Move Cancelled (0, 0)", "4: Move Started (1, 0)", "4: Move Performed (1, 0)"]),

        ["two maps, a pass-through action, a d-pad and an empty binding"] = new(
            () => new ActionSetBuilder("Keys")
                .Map("Menu").Action("Point", ActionKind.PassThrough, "Vector2").Bind("<Pointer>/position").Bind("")
                .Action("Navigate", ActionKind.Value, "Vector2").Composite(CompositeKind.Dpad)
                .Part(CompositePart.Up, "<Keyboard>/upArrow").Part(CompositePart.Down, "<Keyboard>/downArrow")
                .Map("Play").Action("Jump").Bind("<Keyboard>/space"),
            """
            { "name": "Keys", "maps": [
                { "name": "Menu",
                  "actions": [ { "name": "Point", "type": "PassThrough", "expectedControlType": "Vector2" },
                               { "name": "Navigate", "type": "Value", "expectedControlType": "Vector2" } ],
                  "bindings": [
                    { "path": "<Pointer>/position", "action": "Point" },
                    { "path": "", "action": "Point" },
                    { "path": "Dpad", "action": "Navigate", "isComposite": true },
                    { "name": "up", "path": "<Keyboard>/upArrow", "action": "Navigate", "isPartOfComposite": true },
                    { "name": "down", "path": "<Keyboard>/downArrow", "action": "Navigate", "isPartOfComposite": true } ] },
                { "name": "Play",
                  "actions": [ { "name": "Jump" } ],
                  "bindings": [ { "path": "<Keyboard>/space", "action": "Jump" } ] } ] }
            """,
            "mouse:position=4,5 | kb:downArrow=1 kb:space=1 | mouse:position=6,5 kb:downArrow=0",
            ["1: Point Performed (4, 5)", "2: Navigate Started (0, -1)", "2: Navigate Performed (0, -1)",
             "2: Jump Started (1, 0)", "2: Jump Performed (1, 0)", "3: Point Performed (6, 5)", "3: Navigate Cancelled (0, 0)"]),
    };

    /// <summary>
    /// Only the names go to the test runner, and the test looks its case up by name; the delegates
    /// inside a case would make poor row data.
    /// </summary>
    public static TheoryData<string> CaseNames => [.. Cases.Keys];

    /// Every binding of the set, with its map and action, as one line each.
    private static string[] Shape(ActionSet set) =>
    [
        $"set {set.Name}, schemes {set.ControlSchemes.Count}",
        .. set.Maps.SelectMany(map => map.Actions.Select(action =>
            $"map {map.Name} ({map.Id}): {action.Id} {action.Kind} '{action.ExpectedControlType}' check {action.InitialStateCheck}")),
        .. set.Bindings.Select(b =>
            $"{b.Id} of {b.Action.QualifiedName}: '{b.Name}' '{b.Path}' '{b.Groups}' composite {b.IsComposite} {b.Composite} part {b.Part} reads '{b.DisplayText}'"),
    ];

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void A_built_set_equals_the_set_read_from_the_same_asset_and_plays_the_same(string name)
    {
        var test = Cases[name];
        // One rig gets a function that builds on the hub it is handed, the other the JSON text, so
        // the same asset takes both ways in.
        var built = new InputRig(hub => test.Builder().Build(hub));
        var read = new InputRig(test.Json);

        // The lines of Shape hold ids as well. The JSON gives none, so both ways must arrive at
        // the same id for each map, action and binding. The shapes are compared before the script
        // runs, so a difference in structure is reported as such and not as a missing phase.
        Assert.Equal(Shape(read.Set), Shape(built.Set));
        // The first map is skipped here although its phases are expected, so this test leans on
        // InputRig to enable and watch that one. Any further map needs both steps here, or its
        // actions would give no phases, such as "Jump" in the case with two maps.
        foreach (var rig in new[] { built, read })
            foreach (var map in rig.Set.Maps.Skip(1))
            {
                map.Enable();
                foreach (var action in map.Actions) rig.Watch(action);
            }
        // Both runs are held against the written phases and not just against each other, so a
        // mistake shared by both ways would still show.
        Assert.Equal(test.Phases, built.Run(test.Script));
        Assert.Equal(test.Phases, read.Run(test.Script));
    }

    /// <summary>
    /// Opens an asset "A" with a map "M", a button action "Go" and a list of bindings left open. A
    /// fault row puts its binding objects in between, and Tail closes the list, the map and the
    /// asset.
    /// </summary>
    private const string Head = """{ "name": "A", "maps": [ { "name": "M", "actions": [ { "name": "Go", "type": "Button" } ], "bindings": [ """;
    private const string Tail = " ] } ] }";

    /// <summary>
    /// Binding numbers in the messages count from 0 within the map, and a composite takes a number
    /// of its own: after a Dpad as binding 0, its bad part is binding 1. Names are compared without
    /// regard to case. The two messages for doubles differ in which spelling they quote: a repeated
    /// action gives the second one, 'go', while repeated maps give the first, 'M'. A change of
    /// wording has to be made in builder and reader alike, since each row has one message for both.
    /// </summary>
    private static readonly Dictionary<string, (Func<ActionSetBuilder> Builder, string Json, string Message)> Faults = new()
    {
        ["a path without its device"] = (
            () => new ActionSetBuilder("A").Map("M").Action("Go").Bind("Keyboard/space"),
            Head + """{ "path": "Keyboard/space", "action": "Go" }""" + Tail,
            "action asset 'A': map 'M': binding 0: path 'Keyboard/space' is not a control path such as \"<Keyboard>/space\""),
        ["a path without a control"] = (
            () => new ActionSetBuilder("A").Map("M").Action("Go").Bind("<Keyboard>/g").Bind("<Keyboard>/"),
            Head + """{ "path": "<Keyboard>/g", "action": "Go" }, { "path": "<Keyboard>/", "action": "Go" }""" + Tail,
            "action asset 'A': map 'M': binding 1: path '<Keyboard>/' is not a control path such as \"<Keyboard>/space\""),
        ["a composite's kind as a path"] = (
            () => new ActionSetBuilder("A").Map("M").Action("Go").Bind("2DVector"),
            Head + """{ "path": "2DVector", "action": "Go" }""" + Tail,
            "action asset 'A': map 'M': binding 0: path '2DVector' is not a control path such as \"<Keyboard>/space\""),
        ["a part's bad path"] = (
            () => new ActionSetBuilder("A").Map("M").Action("Go").Composite(CompositeKind.Dpad).Part(CompositePart.Up, "<Keyboard>w"),
            Head + """{ "path": "Dpad", "action": "Go", "isComposite": true }, { "name": "up", "path": "<Keyboard>w", "action": "Go", "isPartOfComposite": true }""" + Tail,
            "action asset 'A': map 'M': binding 1: path '<Keyboard>w' is not a control path such as \"<Keyboard>/space\""),
        ["a part without a composite"] = (
            () => new ActionSetBuilder("A").Map("M").Action("Go").Bind("<Keyboard>/g").Part(CompositePart.Up, "<Keyboard>/w"),
            Head + """{ "path": "<Keyboard>/g", "action": "Go" }, { "name": "up", "path": "<Keyboard>/w", "action": "Go", "isPartOfComposite": true }""" + Tail,
            "action asset 'A': map 'M': binding 1: part 'up' does not follow a composite of 'Go'"),
        ["a part of no direction"] = (
            () => new ActionSetBuilder("A").Map("M").Action("Go").Composite(CompositeKind.Dpad).Part(CompositePart.None, "<Keyboard>/w"),
            Head + """{ "path": "Dpad", "action": "Go", "isComposite": true }, { "name": "none", "path": "<Keyboard>/w", "action": "Go", "isPartOfComposite": true }""" + Tail,
            "action asset 'A': map 'M': binding 1: part 'none' is not up, down, left or right"),
        ["an action listed twice"] = (
            () => new ActionSetBuilder("A").Map("M").Action("Go").Action("go"),
            """{ "name": "A", "maps": [ { "name": "M", "actions": [ { "name": "Go" }, { "name": "go" } ] } ] }""",
            "action asset 'A': map 'M': action 'go' is listed twice"),
        ["two maps of one name"] = (
            () => new ActionSetBuilder("A").Map("M").Map("m"),
            """{ "name": "A", "maps": [ { "name": "M" }, { "name": "m" } ] }""",
            "action asset 'A': two maps are named 'M'"),
    };

    /// <summary>
    /// Row names again stand in for the delegates, as with the cases above.
    /// </summary>
    public static TheoryData<string> FaultNames => [.. Faults.Keys];

    [Theory]
    [MemberData(nameof(FaultNames))]
    public void A_fault_is_named_as_the_reader_names_it_in_a_text(string fault)
    {
        var (builder, json, message) = Faults[fault];
        // The hub comes from a new world, so nothing from another test is on it. Builder and
        // reader both get this same hub.
        var hub = new Errata.Engine.Core.World().Facility<InputHub>();

        // The builder's calls run inside the lambda together with Build, so the test accepts the
        // fault from either. Throws wants exactly this type of exception, not one derived from it.
        Assert.Equal(message, Assert.Throws<ActionSetFormatException>(() => builder().Build(hub)).Message);
        Assert.Equal(message, Assert.Throws<ActionSetFormatException>(() => ActionSet.Parse(json, hub)).Message);
    }

    /// <summary>
    /// These mistakes have no counterpart in a text, where an action always sits inside a map, so
    /// they raise InvalidOperationException and not the format exception. The message names as much
    /// of the place as is known: the asset alone, or the asset and the map.
    /// </summary>
    [Theory]
    [InlineData("action", "action asset 'A': Action before any Map")]
    [InlineData("binding", "action asset 'A': map 'M': Bind before any Action")]
    [InlineData("composite", "action asset 'A': map 'M': Composite before any Action")]
    public void A_call_before_anything_to_hold_it_is_a_mistake_of_the_caller(string call, string message)
    {
        var builder = new ActionSetBuilder("A");
        // Each arm is a lambda, so nothing runs until Throws calls it. None of them calls Build,
        // which means the misplaced call itself has to throw.
        Action act = call switch
        {
            "action" => () => builder.Action("Go"),
            "binding" => () => builder.Map("M").Bind("<Keyboard>/g"),
            _ => () => builder.Map("M").Composite(CompositeKind.Dpad),
        };
        // "Map" runs inside the lambda for the last two rows and must succeed; otherwise the
        // message would lack "map 'M'" and the comparison would fail.
        Assert.Equal(message, Assert.Throws<InvalidOperationException>(act).Message);
    }

    [Fact]
    public void Each_build_makes_a_set_of_its_own()
    {
        var builder = new ActionSetBuilder("Keys").Map("Play").Action("Jump").Bind("<Keyboard>/space");
        // Build is handed over as a method, and the rig calls it with its own hub. This is the
        // first of two sets from the same builder.
        var rig = new InputRig(builder.Build);
        var other = builder.Build(rig.Hub);
        // The second set shares the rig's hub and is enabled there before it is disposed, so its
        // disposal has something to take down.
        other.Enable();

        other.Dispose();

        Assert.NotSame(rig.Set, other);
        // The rig's set must still answer the key. If the two shared maps or bindings, or if
        // disposing one cleared the hub for both, "Jump" would give no phases or different ones.
        Assert.Equal(["1: Jump Started (1, 0)", "1: Jump Performed (1, 0)"], rig.Run("kb:space=1"));
    }
}
