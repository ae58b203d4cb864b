/*
 * Writes small content folders, reads them through a ContentLibrary and checks what reaches the
 * physics world. Folder supplies settings, one piece of art and a scene, and Library opens them.
 * From there a test either calls CheckAll for the list of errors, or loads the scene into a
 * PhysicsRig world and steps it. Settings take their own path: PhysicsSettings.LoadFrom reads them
 * from a library and ApplyTo puts them into a world. Tests that look at logging start Log.Capture
 * before the load or step that may write to it.
 */
using System.Numerics;
using Errata.Engine.Content;
using Errata.Engine.Core;
using Errata.Engine.Diagnostics;
using Errata.Engine.Physics;
using Errata.Engine.Rendering;
using Errata.Engine.Scenes;
using Errata.Engine.Tests.Content;

namespace Errata.Engine.Tests.Physics;

/// Physics components and settings as content writes them, and bad values: reported with file and
/// line by the content check and at load, logged at run time for values set in code, and always
/// replaced by a neutral value instead of failing.
public class PhysicsContentTests
{
    /// <summary>
    /// Player is 1 and Ground is 2 in the tests that use this text, and several of them assert
    /// those numbers. Gravity differs from the -9.81 that holds without a file, so a test can tell
    /// that the file was read.
    /// </summary>
    private const string Settings = """
        type: PhysicsSettings
        gravity: [0, -20]
        layers:
          - { name: Player, number: 1 }
          - { name: Ground, number: 2 }
        nonCollidingPairs:
          - [Player, Player]
        """;

    private const string Level = "scenes/Level.yaml";

    /// <summary>
    /// The assembly that declares World is registered on top of the engine's registry before the
    /// library is made. The folder stays the caller's to dispose, and must outlive the library's
    /// use of it.
    /// </summary>
    private static ContentLibrary Library(ContentFolder folder)
    {
        var registry = EngineContent.Registry();
        registry.RegisterAssembly(typeof(World).Assembly);
        return new ContentLibrary(folder.Root, registry);
    }

    /// <summary>
    /// A caller may write one of these paths again to replace the file, as the bad-input test does.
    /// The art is there for scenes that name the sprite "stone".
    /// </summary>
    private static ContentFolder Folder(string scene) =>
        new ContentFolder()
            .Write("assets/settings/Physics.yaml", Settings)
            .Write("art/stone.art", "palette:\n  k #000000\nrows:\n  kk\n  kk\n")
            .Write(Level, scene);

    /// A scene with one entity whose one component entry has these field lines (fields from line 5).
    private static string Entry(string type, string fields) =>
        $"entities:\n  - name: Thing\n    components:\n      - type: {type}\n"
        + string.Join("", fields.Split('\n').Select(line => "        " + line + "\n"));

    public static TheoryData<string, string, string[]> BadInput => new()
    {
        { Level, Entry("ColliderPolygon", "paths:\n  - [[0, 0], [1, 0], [1, 1]]\n  - [[0, 0], [1, 0]]"),
            [$"{Level}:7:13: ColliderPolygon: path 1 has 2 point(s); a polygon path needs at least 3, so it is left out"] },
        { Level, Entry("ColliderChain", "points: [[0, 0]]"),
            [$"{Level}:5:17: ColliderChain: 1 point(s); a chain needs at least 2, so the chain is left without a shape"] },
        { Level, Entry("ColliderChain", "loop: true\npoints: [[0, 0], [1, 0]]"),
            [$"{Level}:6:17: ColliderChain: 2 point(s); a closed chain needs at least 3, so the chain is left without a shape"] },
        { Level, Entry("ColliderBox", "size: [2, -1]"),
            [$"{Level}:5:15: ColliderBox: size [2, -1] is not above 0 in both directions; the box is left without a shape"] },
        { Level, Entry("ColliderCircle", "radius: 0"),
            [$"{Level}:5:17: ColliderCircle: radius 0 is not above 0; the circle is left without a shape"] },
        { Level, Entry("PhysicsBody", "kind: Floating"),
            [$"{Level}:5:15: unknown BodyKind 'Floating' for field 'kind' (expected Dynamic, Kinematic or Static)"] },
        { Level, "entities:\n  - name: Hero\n    layer: Playr\n", [$"{Level}:3:12: unknown layer 'Playr'"] },
        { Level, Entry("TileGrid", "kinds:\n  - { symbol: \"#\", tag: Ground }\nrows:\n  - \"##\"\n  - \"###\"\n  - \"#\""),
            [
                $"{Level}:9:13: TileGrid: row 1 is 3 tiles wide and row 0 is 2; it is cut",
                $"{Level}:10:13: TileGrid: row 2 is 1 tiles wide and row 0 is 2; it is padded with empty cells",
            ] },
        { Level, Entry("TileGrid", "kinds:\n  - { symbol: \"#\", tag: Ground }\nrows:\n  - \"#x#x\"\n  - \"#..y\""),
            [
                $"{Level}:8:13: TileGrid: row 0, column 1: 'x' is not a tile kind (kinds: #; '.' and ' ' are empty); such cells are left empty",
                $"{Level}:9:13: TileGrid: row 1, column 3: 'y' is not a tile kind (kinds: #; '.' and ' ' are empty); such cells are left empty",
            ] },
        { Level, Entry("TileGrid", "tileSize: -1\nkinds:\n  - { symbol: \"##\" }\n  - { symbol: \".\" }\n  - { symbol: \"w\" }\n  - { symbol: \"w\" }"),
            [
                $"{Level}:5:19: TileGrid: tileSize -1 is not above 0; 1 is used",
                $"{Level}:7:13: TileGrid: kind 0 has symbol '##'; a symbol is one character, so the kind is left out",
                $"{Level}:8:13: TileGrid: kind 1 has symbol '.', which marks an empty cell; the kind is left out",
                $"{Level}:10:13: TileGrid: kind 3 repeats symbol 'w'; the kind is left out",
            ] },
        { "assets/settings/Physics.yaml",
            "type: PhysicsSettings\nlayers:\n  - { name: Player, number: 1 }\n  - { name: Far, number: 40 }\n  - { name: Player, number: 5 }\n"
            + "  - { name: Default, number: 3 }\nnonCollidingPairs:\n  - [Player, Ground]\n  - [Player]\n",
            [
                "assets/settings/Physics.yaml:4:5: PhysicsSettings: layer 'Far' has number 40; layers are numbered 0 to 31, so it is left out",
                "assets/settings/Physics.yaml:5:5: PhysicsSettings: layer 'Player' (5) repeats the name or number of 'Player' (1); it is left out",
                "assets/settings/Physics.yaml:6:5: PhysicsSettings: 'Default' is always layer 0, not 3; the entry is left out",
                "assets/settings/Physics.yaml:8:5: PhysicsSettings: pair 0 names unknown layer 'Ground' (layers: Default, Player); it is left out",
                "assets/settings/Physics.yaml:9:5: PhysicsSettings: pair 1 has 1 name(s); a pair names two layers, so it is left out",
            ] },
    };

    [Theory]
    [MemberData(nameof(BadInput))]
    public void Bad_values_are_reported_by_the_content_check_with_file_and_line(string file, string text, string[] expected)
    {
        // The folder starts with an empty scene and good settings, and the case then overwrites
        // one of the two. The comparison covers the whole list, so an additional error from the
        // other files would fail the test too.
        using var folder = Folder("entities: []\n").Write(file, text);

        Assert.Equal(expected, Library(folder).CheckAll().Select(e => e.ToString()));
    }

    [Fact]
    public void A_bad_path_loaded_at_run_time_is_logged_once_and_left_out()
    {
        using var folder = Folder(Entry("ColliderPolygon", "paths:\n  - [[0, 0], [1, 0], [1, 1]]\n  - [[0, 0], [1, 0]]"));
        var library = Library(folder);
        var rig = new PhysicsRig();
        using var log = Log.Capture();

        library.LoadScene(rig.World, "Level");
        // Three steps rather than one, so that a warning repeated on each step would show up as
        // extra log lines.
        rig.Run(3);

        Assert.Equal([$"[Warning] {Level}:7:13: ColliderPolygon: path 1 has 2 point(s); a polygon path needs at least 3, so it is left out"], log.Lines);
        var polygon = rig.World.FindFirst<ColliderPolygon>()!;
        // The bad path is gone from Paths itself, and the good triangle still has a shape. Its
        // rightmost corner is at x 1; the tolerance lets the bounds reach slightly past it.
        Assert.Single(polygon.Paths);
        Assert.True(polygon.TryGetBounds(out _, out var max));
        Assert.Equal(1, max.X, 0.011f);
    }

    /// <summary>
    /// These values have no place in a file, so the message names the component and its entity
    /// instead. The values are set before the entities join the world, and the log is captured
    /// before that as well.
    /// </summary>
    [Fact]
    public void Bad_values_set_in_code_are_logged_once_by_component_and_entity()
    {
        var rig = new PhysicsRig();
        var rock = new Entity("Rock");
        var polygon = rock.Add<ColliderPolygon>();
        polygon.Paths = [[new(0, 0), new(1, 0)]];
        var chain = rock.Add<ColliderChain>();
        // Three points are enough for a chain, so the count is fine here; what rules it out is
        // that points 0 and 1 coincide.
        chain.Points = [new(0, 0), new(0, 0), new(1, 0)];
        var level = new Entity("Level");
        var grid = level.Add<TileGrid>();
        // Only rows are given. With no kinds, '#' has nothing to match, which is why the message
        // says "kinds: none".
        TileGridTests.Set(grid, "rows", new List<string> { "#" });
        using var log = Log.Capture();

        rig.Add(rock);
        rig.Add(level);
        rig.Run(3);

        Assert.Equal(
        [
            "[Warning] ColliderPolygon on 'Rock': path 0 has 2 point(s); a polygon path needs at least 3, so it is left out",
            "[Warning] ColliderChain on 'Rock': points 0 and 1 of the chain are at the same place; the chain is left out",
            "[Warning] TileGrid on 'Level': row 0, column 0: '#' is not a tile kind (kinds: none; '.' and ' ' are empty); such cells are left empty",
        ], log.Lines);
        // Leaving a value out means no shape at all: the chain has no bounds to give, and the grid
        // has made no child entities.
        Assert.False(chain.TryGetBounds(out _, out _));
        Assert.Empty(grid.Entity.Children);
    }

    [Fact]
    public void Components_read_every_field_content_gives_them()
    {
        using var folder = Folder("""
            entities:
              - name: Hero
                layer: Player
                components:
                  - type: PhysicsBody
                    kind: Kinematic
                    gravityScale: 10
                    freezeRotation: true
                    mass: 2
                    linearDamping: 0.5
                  - type: ColliderBox
                    size: [1, 2]
                    offset: [0, 1]
                    trigger: true
                    friction: 0
                    bounciness: 0.5
                    density: 3
              - name: Level
                components:
                  - type: TileGrid
                    tileSize: 0.5
                    kinds:
                      - { symbol: "#", tag: Ground, sprite: { art: stone }, ground: stone }
                      - { symbol: "~", tag: Water, solid: false }
                    rows:
                      - "~~"
                      - "##"
            """);
        var library = Library(folder);
        var rig = new PhysicsRig();
        using var log = Log.Capture();

        library.LoadScene(rig.World, "Level");
        rig.Run();

        // An unknown field or a rejected value would be logged, so an empty log comes first; the
        // assertions after it check that the values arrived.
        Assert.Empty(log.Lines);
        var body = rig.World.FindFirst<PhysicsBody>()!;
        Assert.Equal((BodyKind.Kinematic, 10f, true, 2f, 0.5f), (body.Kind, body.GravityScale, body.FreezeRotation, body.Mass, body.LinearDamping));
        // The settings were not applied to this rig's world, yet "Player" became 1. The library
        // resolves layer names from its own settings while it loads the scene.
        Assert.Equal(1, body.Entity.Layer);
        var box = rig.World.FindFirst<ColliderBox>()!;
        Assert.Equal((new Vector2(1, 2), new Vector2(0, 1), true, 0f, 0.5f, 3f), (box.Size, box.Offset, box.Trigger, box.Friction, box.Bounciness, box.Density));
        var grid = rig.World.FindFirst<TileGrid>()!;
        Assert.Equal((0.5f, 2, 2), (grid.TileSize, grid.Width, grid.Height));
        // KindAt takes column, then row, with row 0 the first one written: (0, 1) is a '#' and (1,
        // 0) a '~'. Assert.Same needs the very object LoadArt returns, so the library must share
        // loaded art and not read it again.
        Assert.Same(library.LoadArt("stone"), grid.KindAt(0, 1)!.sprite);
        Assert.Equal(("Water", false), (grid.KindAt(1, 0)!.tag, grid.KindAt(1, 0)!.solid));
        // Tiles are 0.5 wide, so x 0.25 is the middle of the first column, and y 0.5 is one tile's
        // height. The answer comes from the '#' kind, as '~' sets no ground.
        Assert.Equal("stone", grid.GroundTypeAt(new Vector2(0.25f, 0.5f)));
    }

    [Fact]
    public void Settings_name_the_layers_and_set_gravity_and_the_layer_matrix()
    {
        using var folder = Folder("entities: []\n");
        var rig = new PhysicsRig();

        var settings = PhysicsSettings.LoadFrom(Library(folder));
        settings.ApplyTo(rig.World);

        // Default is layer 0 without being listed, and a name that the settings lack gives -1.
        Assert.Equal((0, 1, 2, -1), (rig.Space.LayerNumber("Default"), rig.Space.LayerNumber("Player"), rig.Space.LayerNumber("Ground"), rig.Space.LayerNumber("Water")));
        Assert.Equal(new Vector2(0, -20), rig.Space.Gravity);
        // Only the listed pair is switched off. Player and Ground still collide, and so does
        // Default with itself, because pairs that are not named keep colliding.
        Assert.False(rig.Space.LayersCollide(1, 1));
        Assert.True(rig.Space.LayersCollide(1, 2));
        Assert.True(rig.Space.LayersCollide(0, 0));
    }

    [Fact]
    public void Two_libraries_and_two_worlds_keep_their_own_layer_names()
    {
        // Both libraries load this same text, so a difference in the resulting layers can only
        // come from their settings. The second settings file knows Ground as 5 and has no Player.
        const string scene = "entities:\n  - name: A\n    layer: Ground\n  - name: B\n    layer: Player\n";
        using var first = Folder(scene);
        using var second = new ContentFolder()
            .Write("assets/settings/Physics.yaml", "type: PhysicsSettings\nlayers:\n  - { name: Ground, number: 5 }\n")
            .Write(Level, scene);
        var (firstLibrary, secondLibrary) = (Library(first), Library(second));
        var (firstRig, secondRig) = (new PhysicsRig(), new PhysicsRig());
        PhysicsSettings.LoadFrom(firstLibrary).ApplyTo(firstRig.World);
        PhysicsSettings.LoadFrom(secondLibrary).ApplyTo(secondRig.World);
        using var log = Log.Capture();

        var firstScene = firstLibrary.LoadScene(firstRig.World, "Level")!;
        var secondScene = secondLibrary.LoadScene(secondRig.World, "Level")!;

        // Roots come in file order, A then B. In the second scene B names a layer that its library
        // does not know, so it falls back to Layers.Default and the load goes on.
        Assert.Equal([2, 1], firstScene.Roots.Select(e => e.Layer));
        Assert.Equal([5, Layers.Default], secondScene.Roots.Select(e => e.Layer));
        Assert.Equal([$"[Warning] {Level}:5:12: unknown layer 'Player'"], log.Lines);
        Assert.Equal((2, 1), (firstRig.Space.LayerNumber("Ground"), firstRig.Space.LayerNumber("Player")));
        Assert.Equal((5, -1), (secondRig.Space.LayerNumber("Ground"), secondRig.Space.LayerNumber("Player")));
    }

    [Fact]
    public void Without_a_settings_file_the_defaults_hold_and_nothing_is_logged()
    {
        using var folder = new ContentFolder().Write("scenes/Empty.yaml", "entities: []\n");
        var rig = new PhysicsRig();
        // Switches a pair off beforehand, to show that ApplyTo resets the whole matrix. If it only
        // added the listed pairs, 4 and 5 would still pass through each other at the end.
        rig.Space.SetLayersCollide(4, 5, false);
        using var log = Log.Capture();

        PhysicsSettings.LoadFrom(Library(folder)).ApplyTo(rig.World);

        Assert.Empty(log.Lines);
        Assert.Equal(new Vector2(0, -9.81f), rig.Space.Gravity);
        Assert.True(rig.Space.LayersCollide(4, 5));
    }

    [Fact]
    public void The_shipped_settings_give_the_game_its_layers()
    {
        // Climbs from the test's output folder until it finds one that holds content/assets, so
        // the build output has to lie somewhere below that folder.
        var root = AppContext.BaseDirectory;
        while (!Directory.Exists(Path.Combine(root, "content", "assets"))) root = Path.GetDirectoryName(root)!;
        var registry = EngineContent.Registry();
        registry.RegisterAssembly(typeof(World).Assembly);
        var rig = new PhysicsRig();
        using var log = Log.Capture();

        PhysicsSettings.LoadFrom(new ContentLibrary(Path.Combine(root, "content"), registry)).ApplyTo(rig.World);

        Assert.Empty(log.Lines);
        // The numbers are fixed here along with the names, so renumbering a layer in the shipped
        // settings fails this test. So does letting Player collide with itself, or another
        // gravity.
        Assert.Equal((0, 1, 2, 3), (rig.Space.LayerNumber("Default"), rig.Space.LayerNumber("Player"), rig.Space.LayerNumber("Ground"), rig.Space.LayerNumber("Trigger")));
        Assert.Equal(new Vector2(0, -9.81f), rig.Space.Gravity);
        Assert.False(rig.Space.LayersCollide(1, 1));
    }
}
