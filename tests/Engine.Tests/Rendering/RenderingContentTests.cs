/*
 * Runs rendering content through a ContentLibrary over a folder of test files, both as a check and
 * as a load. SoundContent is a set of files without problems; a test adds or replaces one file in
 * it, so the messages that follow come from that change. CheckAll returns the problems as a list,
 * and the Cases table pairs each faulty text with the exact messages expected. The later tests
 * call LoadScene instead, where the same kinds of problem become log warnings and the world runs
 * on with what is left.
 */
using Errata.Engine.Content;
using Errata.Engine.Core;
using Errata.Engine.Diagnostics;
using Errata.Engine.Rendering;
using Errata.Engine.Scenes;
using Errata.Engine.Tests.Content;

namespace Errata.Engine.Tests.Rendering;

/// Rendering content: frames of sprite sheets named from scenes, animation graphs, draw layers
/// and the rendering settings, each problem at its file, line and column.
public class RenderingContentTests
{
    /// <summary>
    /// The files refer to one another: the scene names frame walk2, layer Front and the Walker
    /// graph, and the graph names frames of walker.art. Renaming one of these breaks
    /// Sound_content_has_no_problems and adds messages to the cases. Cases also quote the frame
    /// list "stand, walk1, walk2" and the layer list, so those names and their order matter too.
    /// </summary>
    private static readonly Dictionary<string, string> SoundContent = new()
    {
        ["art/walker.art"] = "palette:\n  k #000000\n  w #ffffff\nframe: stand\n  k\nframe: walk1\n  w\nframe: walk2\n  k\n",
        ["art/dot.art"] = "palette:\n  k #000000\nrows:\n  k\n",
        ["assets/settings/Rendering.yaml"] = "type: RenderingSettings\nDrawLayers: [Background, Default, Front]\n",
        ["assets/animation/Walker.yaml"] = """
            type: AnimationGraph
            Sheet: { art: walker }
            Floats: [InputX]
            Bools: [IsMoving]
            Entry: Stand
            States:
              - { Name: Stand, Frames: [stand] }
              - { Name: Walk, Frames: [walk1, walk2], FrameRate: 8, Loop: true, FlipX: false }
            Transitions:
              - { From: Stand, To: Walk, When: [IsMoving = true, InputX > 0.5] }
              - { From: Any, To: Stand, When: [IsMoving = false] }
            """,
        ["scenes/Sound.yaml"] = """
            entities:
              - name: Walker
                components:
                  - type: SpriteRenderer
                    Sprite: { art: walker, frame: walk2 }
                    DrawLayer: Front
                  - type: SpriteAnimator
                    Graph: { asset: animation/Walker }
              - name: Dot
                components:
                  - type: SpriteRenderer
                    Sprite: { art: dot }
            """,
    };

    /// <summary>
    /// Adds the four types used by the YAML in these tests to the engine's own registry. It is
    /// built anew on each call, so a registration made for one library doesn't reach another.
    /// </summary>
    private static ComponentRegistry Registry()
    {
        var registry = EngineContent.Registry();
        foreach (var type in new[] { typeof(SpriteRenderer), typeof(SpriteAnimator), typeof(AnimationGraph), typeof(RenderingSettings) })
            registry.Register(type);
        return registry;
    }

    private static ContentLibrary Library(ContentFolder folder) => new(folder.Root, Registry());

    /// A scene with one SpriteRenderer whose field lines start at line 5, column 9.
    private static string RendererScene(string fields) =>
        "entities:\n  - name: A\n    components:\n      - type: SpriteRenderer\n        " + fields + "\n";

    /// <summary>
    /// Neither this path nor Graph is in SoundContent, so writing one adds a file and leaves the
    /// sound scene and graph as they are.
    /// </summary>
    private const string Scene = "scenes/Case.yaml";
    private const string Graph = "assets/animation/Case.yaml";

    /// A graph with the sound graph's parameters and states and the given transitions (from line 7).
    private static string GraphWith(string transitions) =>
        "type: AnimationGraph\nSheet: { art: walker }\nFloats: [InputX]\nBools: [IsMoving]\n" +
        "States: [{ Name: Stand, Frames: [stand] }, { Name: Walk, Frames: [walk1] }]\nTransitions:\n" + transitions;

    /// <summary>
    /// Each row holds the file to write, its text and the complete list of messages in order; an
    /// empty list means that the text is accepted. Columns can be worked out from the helpers: a
    /// renderer's field starts at column 9, and "DrawLayer: " is 11 characters long, so Middle is
    /// reported at column 20. The row that replaces Rendering.yaml keeps Front in its list, because
    /// the sound scene draws on Front and would otherwise add a message of its own.
    /// </summary>
    public static TheoryData<string, string, string[]> Cases => new()
    {
        // frames and sheets named from other files
        { Scene, RendererScene("Sprite: { art: walker, frame: run }"),
            [$"{Scene}:5:39: art 'walker' has no frame 'run' (its frames: stand, walk1, walk2)"] },
        { Scene, RendererScene("Sprite: { art: dot, frame: a }"), [$"{Scene}:5:36: art 'dot' is one picture without named frames: leave out 'frame'"] },
        { Scene, RendererScene("Sprite: { asset: animation/Walker, frame: a }"), [$"{Scene}:5:51: 'frame' goes with {{ art: name }} only"] },
        { Scene, RendererScene("Sprite: { art: walker, frame: }"), [$"{Scene}:5:17: field 'Sprite' expects {{ art: name }} or {{ art: name, frame: name }}, got a mapping"] },
        { Graph, "type: AnimationGraph\nSheet: { art: walker, frame: walk1 }\nStates: [{ Name: A, Frames: [walk1] }]\n",
            [$"{Graph}:2:30: field 'Sheet' holds a whole sheet: leave out 'frame'"] },
        { Graph, "type: AnimationGraph\nSheet: { asset: animation/Walker }\nStates: [{ Name: A, Frames: [walk1] }]\n",
            [$"{Graph}:2:17: asset 'animation/Walker' is a AnimationGraph, field 'Sheet' needs a SpriteSheet"] },

        // draw layers
        { Scene, RendererScene("DrawLayer: Middle"),
            [$"{Scene}:5:20: unknown draw layer 'Middle' (layers in assets/settings/Rendering.yaml: Background, Default, Front)"] },
        { "assets/settings/Rendering.yaml", "type: RenderingSettings\nDrawLayers: [Back, Front, Back, '']\n",
            [
                "assets/settings/Rendering.yaml:2:13: DrawLayers must list 'Default' (renderers that name no layer draw on it); it is put at the back",
                "assets/settings/Rendering.yaml:2:27: draw layer 'Back' is listed twice",
                "assets/settings/Rendering.yaml:2:33: a draw layer needs a name",
            ] },

        // animation graphs: states and frames
        { Graph, "type: AnimationGraph\nSheet: { art: walker }\nStates: []\n", [$"{Graph}:3:9: an animation graph needs at least one state"] },
        { Graph, "type: AnimationGraph\nStates: [{ Name: A, Frames: [walk1] }]\n",
            [$"{Graph}:1:1: an animation graph needs Sheet: {{ art: name }}, the sheet its frames are named in"] },
        { Graph, "type: AnimationGraph\nSheet: { art: walker }\nStates: [{ Name: A, Frames: [walk1, run, walk2] }]\n",
            [$"{Graph}:3:37: state 'A': no frame 'run' in the sheet (its frames: stand, walk1, walk2)"] },
        { Graph, "type: AnimationGraph\nSheet: { art: dot }\nStates: [{ Name: A, Frames: [walk1] }]\n",
            [$"{Graph}:3:30: state 'A': no frame 'walk1' in the sheet (its frames: none, it is one picture)"] },
        { Graph, "type: AnimationGraph\nSheet: { art: walker }\nStates: [{ Name: A, Frames: [] }]\n", [$"{Graph}:3:10: state 'A' has no frames"] },
        { Graph, "type: AnimationGraph\nSheet: { art: walker }\nStates: [{ Frames: [walk1] }]\n", [$"{Graph}:3:10: a state needs a Name"] },
        { Graph, "type: AnimationGraph\nSheet: { art: walker }\nStates: [{ Name: A, Frames: [walk1], FrameRate: 0 }]\n",
            [$"{Graph}:3:49: state 'A': FrameRate must be above 0, got 0; using 10"] },
        { Graph, "type: AnimationGraph\nSheet: { art: walker }\nStates: [{ Name: A, Frames: [walk1] }, { Name: A, Frames: [walk2] }]\n",
            [$"{Graph}:3:48: state 'A' is defined twice"] },
        { Graph, "type: AnimationGraph\nSheet: { art: walker }\nStates: [{ Name: Any, Frames: [walk1] }]\n",
            [$"{Graph}:3:18: 'Any' stands for every state in From; give this state another name"] },
        { Graph, "type: AnimationGraph\nSheet: { art: walker }\nEntry: Run\nStates: [{ Name: A, Frames: [walk1] }]\n",
            [$"{Graph}:3:8: entry state 'Run' is not a state of this graph; starting in 'A'"] },
        { Graph, "type: AnimationGraph\nSheet: { art: walker }\nFloats: [X]\nBools: [Y, X]\nStates: [{ Name: A, Frames: [walk1] }]\n",
            [$"{Graph}:4:12: parameter 'X' is declared twice"] },

        // animation graphs: nothing (~) where a text or a list stands reads as an empty one
        { Graph, "type: AnimationGraph\nSheet: { art: walker }\nEntry: ~\nFloats: ~\nBools: ~\nTransitions: ~\nStates: [{ Name: A, Frames: [walk1] }]\n", [] },
        { Graph, "type: AnimationGraph\nSheet: { art: walker }\nStates: ~\n", [$"{Graph}:3:9: an animation graph needs at least one state"] },
        { Graph, "type: AnimationGraph\nSheet: { art: walker }\nStates: [~]\n",
            [$"{Graph}:3:9: an animation graph needs at least one state", $"{Graph}:3:10: field 'States' expects a mapping of AnimationState fields, got nothing"] },
        { Graph, "type: AnimationGraph\nSheet: { art: walker }\nStates: [{ Name: ~, Frames: ~ }]\n", [$"{Graph}:3:10: a state needs a Name"] },
        { Graph, GraphWith("  - ~\n"), [$"{Graph}:7:5: field 'Transitions' expects a mapping of AnimationTransition fields, got nothing"] },
        { Graph, GraphWith("  - { From: Stand, To: Walk, When: ~ }\n"), [] },

        // animation graphs: transitions
        { Graph, GraphWith("  - { From: Stand, To: Run }\n"), [$"{Graph}:7:24: transition to 'Run': no such state"] },
        { Graph, GraphWith("  - { From: Sit, To: Walk }\n"), [$"{Graph}:7:13: transition from 'Sit': no such state"] },
        { Graph, GraphWith("  - { To: Walk }\n"), [$"{Graph}:7:5: a transition needs From: a state or Any"] },
        { Graph, GraphWith("  - { From: Any }\n"), [$"{Graph}:7:5: a transition needs To: a state"] },
        { Graph, GraphWith("  - { From: Stand, To: Walk, When: [IsMoving] }\n"),
            [$"{Graph}:7:37: condition 'IsMoving' is not 'name > number', 'name < number' or 'name = true/false'"] },
        { Graph, GraphWith("  - { From: Stand, To: Walk, When: [InputX >> 1] }\n"),
            [$"{Graph}:7:37: condition 'InputX >> 1' is not 'name > number', 'name < number' or 'name = true/false'"] },
        { Graph, GraphWith("  - { From: Stand, To: Walk, When: [Speed > 1] }\n"),
            [$"{Graph}:7:37: condition 'Speed > 1': no float parameter 'Speed' (Floats: InputX)"] },
        { Graph, GraphWith("  - { From: Stand, To: Walk, When: [Jumping = true] }\n"),
            [$"{Graph}:7:37: condition 'Jumping = true': no bool parameter 'Jumping' (Bools: IsMoving)"] },
        { Graph, GraphWith("  - { From: Stand, To: Walk, When: [IsMoving > 0] }\n"),
            [$"{Graph}:7:37: condition 'IsMoving > 0': 'IsMoving' is a bool parameter, compared with = true or = false"] },
        { Graph, GraphWith("  - { From: Stand, To: Walk, When: [InputX = true] }\n"),
            [$"{Graph}:7:37: condition 'InputX = true': 'InputX' is a float parameter, compared with > or <"] },
        { Graph, GraphWith("  - { From: Stand, To: Walk, When: [IsMoving = yes] }\n"),
            [$"{Graph}:7:37: condition 'IsMoving = yes': a bool parameter is compared with true or false"] },
        { Graph, GraphWith("  - { From: Stand, To: Walk, When: [InputX < left] }\n"),
            [$"{Graph}:7:37: condition 'InputX < left': 'left' is not a number"] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Each_problem_is_reported_at_its_file_line_and_column(string file, string text, string[] expected)
    {
        // Write puts the faulty file among the sound ones, and the using declaration disposes of
        // the folder when the test ends, even after a failed assertion.
        using var content = new ContentFolder(SoundContent).Write(file, text);

        var errors = Library(content).CheckAll().Select(e => e.ToString());

        // The whole list is compared, so a needless second message fails the test just as a
        // missing one does. A state with neither name nor frames, for example, must report only
        // that it needs a Name.
        Assert.Equal(expected, errors);
    }

    /// <summary>
    /// This is the baseline for the cases above: a problem in the shared files would show up in
    /// their lists too, so look here first when many of them fail at once.
    /// </summary>
    [Fact]
    public void Sound_content_has_no_problems()
    {
        using var content = new ContentFolder(SoundContent);

        Assert.Empty(Library(content).CheckAll());
    }

    [Fact]
    public void A_scene_gets_the_named_frame_and_the_graph_plays_frames_of_the_same_sheet()
    {
        using var content = new ContentFolder(SoundContent);
        var library = Library(content);
        var world = new World();

        // No world.Step follows, so what is checked below is the state directly after loading.
        library.LoadScene(world, "Sound");

        var renderer = world.FindEntity("Walker")!.Get<SpriteRenderer>()!;
        // The scene has already loaded this graph through its SpriteAnimator; asking the library
        // for it by path gives the test its own way to reach the sheet.
        var graph = library.LoadAsset<AnimationGraph>("animation/Walker")!;
        // Same compares references: the sheet reached through the art name and the one held by the
        // graph must be one object, not two equal parses of walker.art.
        Assert.Same(library.LoadArt("walker")!.Sheet, graph.Sheet);
        Assert.Equal("walker", graph.Sheet!.AssetPath);
        // The animator shows its entry state's frame at once, over the frame the scene named.
        Assert.Equal("stand", renderer.Sprite!.FrameName);
        // The entry frame that replaced the scene's walk2 comes from the graph's sheet, and both
        // names led to the same walker art.
        Assert.Same(graph.Sheet, renderer.Sprite.Sheet);
        // dot.art is a single picture without an animator, so the renderer keeps exactly the
        // sprite that LoadArt returns for that name.
        Assert.Same(library.LoadArt("dot"), world.FindEntity("Dot")!.Get<SpriteRenderer>()!.Sprite);
    }

    [Fact]
    public void At_run_time_an_unknown_draw_layer_is_one_warning_and_the_renderer_draws_on_the_default_layer()
    {
        using var content = new ContentFolder(SoundContent).Write(Scene, RendererScene("DrawLayer: Middle"));
        var library = Library(content);
        var world = new World();
        var list = world.Facility<DrawList>();
        // Puts the layers read from Rendering.yaml in use, so the sort below works with the same
        // names that the warning lists.
        list.Use(RenderingSettings.ReadFrom(library));
        // Capturing starts after the settings are read and before the scene loads, so the log
        // holds the messages of loading and sorting alone.
        using var log = Log.Capture();

        library.LoadScene(world, "Case");
        // Sorting is where a leftover unknown layer could be noticed again, so it runs before the
        // log is compared, to show that one warning is the total.
        list.SortSprites();

        Assert.Equal([$"[Warning] {Scene}:5:20: unknown draw layer 'Middle' (layers in assets/settings/Rendering.yaml: Background, Default, Front)"], log.Lines);
        // The field itself holds Default after loading, not Middle, so the sort meets a known
        // layer and has nothing to report.
        Assert.Equal(DrawLayerOrder.DefaultName, world.FindEntity("A")!.Get<SpriteRenderer>()!.DrawLayer);
        Assert.Equal(["Background", "Default", "Front"], list.LayerOrder.Names);
    }

    [Fact]
    public void A_graph_with_bad_parts_plays_without_them()
    {
        // Each fault sits beside something usable: Stand keeps two of its three frames, the bad
        // Entry has a first state to fall back on, and the second transition has one good
        // condition and one bad one.
        const string broken = """
            type: AnimationGraph
            Sheet: { art: walker }
            Bools: [IsMoving]
            Entry: Nowhere
            States:
              - { Name: Stand, Frames: [stand, missing, walk2], FrameRate: 10 }
              - { Name: Walk, Frames: [walk1] }
            Transitions:
              - { From: Stand, To: Run, When: [IsMoving = true] }
              - { From: Stand, To: Walk, When: [IsMoving = true, Speed > 1] }
            """;
        // The scene names no sprite, so the frames seen later can only come from the animator.
        using var content = new ContentFolder(SoundContent).Write(Graph, broken)
            .Write(Scene, "entities:\n  - name: A\n    components:\n      - type: SpriteRenderer\n      - type: SpriteAnimator\n        Graph: { asset: animation/Case }\n");
        var library = Library(content);
        var world = new World();
        using var log = Log.Capture();

        library.LoadScene(world, "Case");
        var animator = world.FindEntity("A")!.Get<SpriteAnimator>()!;
        var renderer = world.FindEntity("A")!.Get<SpriteRenderer>()!;
        // This meets the good half of the transition to Walk. If only its bad condition were
        // dropped, the animator would go to Walk; staying in Stand shows that the transition is
        // dropped as a whole.
        animator.SetBoolParameter("IsMoving", true);
        var shown = new List<string>();
        for (var i = 0; i < 3; i++)
        {
            // At FrameRate 10 a frame lasts 0.1 seconds, so each step is one frame long. The first
            // step still shows the first frame, the second shows walk2, and the third wraps round
            // to stand.
            world.Step(0.1f);
            shown.Add($"{animator.CurrentState}:{renderer.Sprite!.FrameName}");
        }

        Assert.Equal(
            [
                $"[Warning] {Graph}:6:36: state 'Stand': no frame 'missing' in the sheet (its frames: stand, walk1, walk2)",
                $"[Warning] {Graph}:4:8: entry state 'Nowhere' is not a state of this graph; starting in 'Stand'",
                $"[Warning] {Graph}:9:24: transition to 'Run': no such state",
                $"[Warning] {Graph}:10:54: condition 'Speed > 1': no float parameter 'Speed' (Floats: none)",
            ],
            log.Lines);
        // The missing frame leaves no gap: walk2 follows stand directly, and the state loops over
        // the two that remain.
        Assert.Equal(["Stand:stand", "Stand:walk2", "Stand:stand"], shown);
    }
}
