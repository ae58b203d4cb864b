/*
 * Runs small animation graphs through a World one step at a time and checks the animator's state,
 * time in that state, shown sprite and logged warnings. HeroGraph builds a new graph per call, so
 * a test can change its copy before Hero puts it on an entity in a scene. Tests then set
 * parameters and call Step, because transitions are taken during a step and not when a parameter
 * is set. Tests that expect warnings about the graph or the renderer open the log capture before
 * the entity is set up, since such a warning may come before the first step.
 */
using System.Globalization;
using Errata.Engine.Core;
using Errata.Engine.Diagnostics;
using Errata.Engine.Rendering;

namespace Errata.Engine.Tests.Rendering;

/// The animator: parameters open transitions, states show their frames over time (looping or
/// once), and a graph or parameter that is missing costs one warning, never a failure.
public class SpriteAnimatorTests
{
    /// <summary>
    /// Equal to one picture of the walk at 10 frames a second, so one step moves Walk on by exactly
    /// one frame.
    /// </summary>
    private const float Frame = 0.1f;

    /// <summary>
    /// Seven one-pixel pictures that differ in name alone, since the tests compare names or
    /// references. The graphs share this one sheet, which lets a test check a sprite with
    /// Assert.Same. The order of names here is also the order in which the missing-frame warning
    /// lists them.
    /// </summary>
    private static readonly SpriteSheet Sheet = PixelArt.ParseSheet(
        "palette:\n  k #000000\n" + string.Concat(new[] { "idle", "w1", "w2", "w3", "w4", "j1", "j2" }.Select(n => $"frame: {n}\n  k\n")),
        "art/hero.art");

    /// Idle, a four-frame walk both ways and a two-frame jump that plays once.
    private static AnimationGraph HeroGraph()
    {
        // The order of the transitions matters: from Idle with IsMoving true and InputX below 0,
        // both Idle to Walk and Any to WalkLeft are open, and the earlier one wins. WalkLeft then
        // follows a frame later. Idle and Jump leave FlipX unset, which differs from Walk's
        // explicit false.
        var graph = new AnimationGraph
        {
            Sheet = Sheet,
            Floats = ["InputX", "InputY"],
            Bools = ["IsMoving"],
            Entry = "Idle",
            States =
            [
                new() { Name = "Idle", Frames = ["idle"], FrameRate = 1 },
                new() { Name = "Walk", Frames = ["w1", "w2", "w3", "w4"], FrameRate = 10, FlipX = false },
                new() { Name = "WalkLeft", Frames = ["w1", "w2", "w3", "w4"], FrameRate = 10, FlipX = true },
                new() { Name = "Jump", Frames = ["j1", "j2"], FrameRate = 8, Loop = false },
            ],
            Transitions =
            [
                new() { From = "Idle", To = "Walk", When = ["IsMoving = true"] },
                new() { From = "Walk", To = "Idle", When = ["IsMoving = false"] },
                new() { From = "Any", To = "WalkLeft", When = ["IsMoving = true", "InputX < 0"] },
                new() { From = "WalkLeft", To = "Idle", When = ["IsMoving = false"] },
                new() { From = "Any", To = "Jump", When = ["InputY > 0.5"] },
                new() { From = "Jump", To = "Idle", When = ["InputY < 0.5"] },
            ],
        };
        // The expected warnings call the graph 'Hero', which matches the last part of this path.
        graph.AssetPath = "animation/Hero";
        return graph;
    }

    /// <summary>
    /// Builds a one-entity world; a null graph means the standard HeroGraph. With withRenderer
    /// false the returned Renderer is null in spite of its type, so such a caller must discard it.
    /// </summary>
    private static (World World, SpriteAnimator Animator, SpriteRenderer Renderer) Hero(AnimationGraph? graph = null, bool withRenderer = true)
    {
        var world = new World();
        var entity = new Entity("Hero");
        var renderer = withRenderer ? entity.Add<SpriteRenderer>() : null;
        var animator = entity.Add<SpriteAnimator>();
        animator.Graph = graph ?? HeroGraph();
        world.CreateScene("Test").Add(entity);
        return (world, animator, renderer!);
    }

    /// Applies "Name=value" settings separated by commas; true/false set bools, numbers set floats.
    private static void Apply(SpriteAnimator animator, string settings)
    {
        // An empty string yields no settings, so "" in a test row means a step with nothing
        // changed. Trimming lets "IsMoving=true, InputX=-1" have a space after its comma.
        foreach (var setting in settings.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            // Splits at the first '='. A setting without one makes IndexOf return -1, and the
            // slice throws.
            var (name, value) = (setting[..setting.IndexOf('=')], setting[(setting.IndexOf('=') + 1)..]);
            // The bool parse goes first and accepts just true and false, so "0" falls through to
            // the float branch and sets InputX=0 as a number.
            if (bool.TryParse(value, out var flag)) animator.SetBoolParameter(name, flag);
            else animator.SetFloatParameter(name, float.Parse(value, CultureInfo.InvariantCulture));
        }
    }

    // Each entry is applied before one frame of 0.1 s; the result is the state and its time after that frame.
    [Theory]
    [InlineData(new[] { "", "IsMoving=true", "", "IsMoving=false" }, "Idle@0.0 Walk@0.0 Walk@0.1 Idle@0.0")]
    [InlineData(new[] { "InputX=-1", "IsMoving=true", "" }, "Idle@0.0 Walk@0.0 WalkLeft@0.0")]   // list order, one transition a frame
    [InlineData(new[] { "IsMoving=true, InputX=-1", "", "", "" }, "Walk@0.0 WalkLeft@0.0 WalkLeft@0.1 WalkLeft@0.2")] // Any never re-enters its target
    [InlineData(new[] { "IsMoving=true", "InputX=0", "" }, "Walk@0.0 Walk@0.1 Walk@0.2")]                  // 0 is not below 0
    [InlineData(new[] { "IsMoving=true", "InputX=-0.01", "IsMoving=false" }, "Walk@0.0 WalkLeft@0.0 Idle@0.0")]
    [InlineData(new[] { "InputY=0.5", "InputY=0.51", "", "InputY=0.2" }, "Idle@0.0 Jump@0.0 Jump@0.1 Idle@0.0")] // strictly greater
    public void Parameters_move_the_animator_between_states(string[] frames, string expected)
    {
        var (world, animator, _) = Hero();
        var seen = new List<string>();

        // In the first row, the first step leaves Idle at 0.0, IsMoving=true enters Walk at 0.0,
        // the empty entry adds 0.1, and IsMoving=false returns to Idle at 0.0. Entering a state
        // thus resets its time, and the step that enters it adds none.
        foreach (var settings in frames)
        {
            Apply(animator, settings);
            world.Step(Frame);
            // One decimal hides the small error of adding 0.1f repeatedly, and the invariant
            // culture keeps the decimal point whatever the machine's locale.
            seen.Add(string.Create(CultureInfo.InvariantCulture, $"{animator.CurrentState}@{animator.StateTime:0.0}"));
        }

        Assert.Equal(expected, string.Join(" ", seen));
    }

    // frames run (the first starts the state at time 0), frame length -> frame shown
    [Theory]
    [InlineData("Walk", 1, 0.1f, "w1")]
    [InlineData("Walk", 4, 0.1f, "w4")]
    [InlineData("Walk", 5, 0.1f, "w1")]    // loops
    [InlineData("Walk", 7, 0.1f, "w3")]
    [InlineData("Walk", 6, 0.07f, "w4")]   // 0.35 s at 10 frames a second
    [InlineData("Jump", 2, 0.1f, "j1")]    // 0.1 s at 8 frames a second
    [InlineData("Jump", 3, 0.1f, "j2")]
    [InlineData("Jump", 30, 0.1f, "j2")]   // plays once and holds its last frame
    public void A_state_shows_the_frame_for_its_time(string state, int frames, float frameLength, string expected)
    {
        var graph = HeroGraph();
        graph.Entry = state;
        // With no transitions the entry state can't be left, so the shown frame depends on time
        // alone.
        graph.Transitions = [];
        var (world, animator, renderer) = Hero(graph);

        // After n steps the state's time is (n - 1) * frameLength. Walk after 7 steps of 0.1 is at
        // 0.6 s, picture 6, which wraps by 4 to index 2, w3. Jump after 30 steps is at 2.9 s, far
        // past its two pictures, and stays on index 1, j2.
        for (var i = 0; i < frames; i++) world.Step(frameLength);

        Assert.Equal(state, animator.CurrentState);
        Assert.Equal(expected, renderer.Sprite!.FrameName);
    }

    /// <summary>
    /// Length is the number of frames divided by the frame rate: 4 / 10 = 0.4, 2 / 8 = 0.25 and 1 /
    /// 1 = 1. No step is run here, so state, length and first sprite must be ready from setup
    /// alone.
    /// </summary>
    [Theory]
    [InlineData("Walk", 0.4f)]
    [InlineData("Jump", 0.25f)]
    [InlineData("Idle", 1f)]
    public void The_length_of_the_current_state_is_known_as_soon_as_the_animator_exists(string entry, float length)
    {
        var graph = HeroGraph();
        graph.Entry = entry;

        var (_, animator, renderer) = Hero(graph);

        Assert.Equal(entry, animator.CurrentState);
        Assert.Equal(length, animator.CurrentStateLength, 5);
        Assert.Same(Sheet.Find(graph.States.First(s => s.Name == entry).Frames[0]), renderer.Sprite);
    }

    [Fact]
    public void Entering_a_state_sets_the_renderers_flip_only_when_the_state_names_one()
    {
        var (world, animator, renderer) = Hero();
        // Set by hand to true so that a state leaving the flip alone can be told from one setting
        // it to false.
        renderer.FlipX = true;
        world.Step(Frame);
        Assert.True(renderer.FlipX);            // Idle leaves it

        animator.SetBoolParameter("IsMoving", true);
        world.Step(Frame);
        Assert.False(renderer.FlipX);           // Walk faces right

        // IsMoving is still true from the step before, so this one change is enough to open the
        // Any to WalkLeft transition.
        animator.SetFloatParameter("InputX", -1);
        world.Step(Frame);
        Assert.True(renderer.FlipX);            // WalkLeft is the walk mirrored
    }

    [Fact]
    public void A_disabled_animator_holds_its_state_and_time()
    {
        // Two steps with IsMoving set bring the animator to Walk at 0.1 s: the first enters the
        // state, the second adds time.
        var (world, animator, _) = Hero();
        animator.SetBoolParameter("IsMoving", true);
        world.Step(Frame);
        world.Step(Frame);

        animator.Enabled = false;
        // The write is accepted while disabled but opens no transition yet. The step after
        // enabling acts on it and goes to Idle.
        animator.SetBoolParameter("IsMoving", false);
        world.Step(Frame);
        Assert.Equal(("Walk", 0.1f), (animator.CurrentState, animator.StateTime));

        animator.Enabled = true;
        world.Step(Frame);
        Assert.Equal("Idle", animator.CurrentState);
    }

    [Fact]
    public void An_animator_can_drive_a_renderer_on_another_entity()
    {
        var world = new World();
        var scene = world.CreateScene("Test");
        var visual = new Entity("Visual");
        var renderer = visual.Add<SpriteRenderer>();
        var hero = new Entity("Hero");
        var animator = hero.Add<SpriteAnimator>();
        animator.Graph = HeroGraph();
        // Names the target renderer before the hero joins the scene. The hero has no renderer of
        // its own, and the last assertion checks that the animator didn't add one.
        animator.Renderer = renderer;
        scene.Add(hero);
        scene.Add(visual, hero);

        animator.SetBoolParameter("IsMoving", true);
        world.Step(Frame);

        Assert.Equal("w1", renderer.Sprite!.FrameName);
        Assert.Null(hero.Get<SpriteRenderer>());
    }

    [Fact]
    public void Parameters_the_graph_does_not_declare_warn_once_each_and_read_as_zero()
    {
        var (world, animator, _) = Hero();
        using var log = Log.Capture();

        animator.SetFloatParameter("Speed", 2);
        animator.SetFloatParameter("Speed", 3);
        // InputX is declared as a float, so using it as a bool counts as undeclared. The two kinds
        // of parameter are looked up separately, and the float InputX can still be set below.
        animator.SetBoolParameter("InputX", true);
        // Reads 0 although 2 and 3 were written, because writes to an undeclared name are dropped.
        // This read adds no further warning, as the name has already been reported.
        var speed = animator.GetFloatParameter("Speed");
        var moving = animator.GetBoolParameter("InputX");
        animator.SetFloatParameter("InputX", -1);
        world.Step(Frame);

        Assert.Equal(
            [
                "[Warning] SpriteAnimator on 'Hero': no float parameter 'Speed' in animation graph 'Hero' (floats: InputX, InputY)",
                "[Warning] SpriteAnimator on 'Hero': no bool parameter 'InputX' in animation graph 'Hero' (bools: IsMoving)",
            ],
            log.Lines);
        Assert.Equal((0f, false, -1f), (speed, moving, animator.GetFloatParameter("InputX")));
        // InputX is below 0 now, but WalkLeft also needs IsMoving, which is still false, so the
        // state stays Idle.
        Assert.Equal("Idle", animator.CurrentState);
    }

    [Fact]
    public void Without_a_graph_the_animator_warns_once_and_does_nothing()
    {
        using var log = Log.Capture();
        var world = new World();
        var entity = new Entity("Hero");
        var renderer = entity.Add<SpriteRenderer>();
        var animator = entity.Add<SpriteAnimator>();
        world.CreateScene("Test").Add(entity);

        // Setting a parameter with no graph must add no warning of its own, and the two steps
        // check that the missing graph isn't reported once a frame.
        animator.SetBoolParameter("IsMoving", true);
        world.Step(Frame);
        world.Step(Frame);

        Assert.Equal(["[Warning] SpriteAnimator on 'Hero': no Graph: nothing is animated"], log.Lines);
        Assert.Equal(("", 0f, 0f), (animator.CurrentState, animator.CurrentStateLength, animator.StateTime));
        Assert.Null(renderer.Sprite);
    }

    [Fact]
    public void Without_a_renderer_the_states_still_change_after_one_warning()
    {
        using var log = Log.Capture();
        var (world, animator, _) = Hero(withRenderer: false);

        animator.SetBoolParameter("IsMoving", true);
        // The first step enters Walk without anything to draw on; the second checks that the
        // warning isn't repeated.
        world.Step(Frame);
        world.Step(Frame);

        Assert.Equal(["[Warning] SpriteAnimator on 'Hero': no SpriteRenderer on this entity and none named in Renderer: the states change but nothing is shown"], log.Lines);
        Assert.Equal("Walk", animator.CurrentState);
    }

    [Fact]
    public void A_graph_made_in_code_reports_its_problems_when_first_played_and_plays_without_them()
    {
        var graph = HeroGraph();
        graph.Entry = "Run";
        // Index 1 is Walk in HeroGraph. Once 'nope' is left out Walk has the single frame w1, so
        // the second step, at 0.1 s, still shows w1.
        graph.States[1].Frames = ["w1", "nope"];
        // The transition to Fly has no conditions and is listed first, so the hero reaches Walk
        // only if the bad transition is passed over.
        graph.Transitions = [new() { From = "Idle", To = "Fly", When = [] }, new() { From = "Idle", To = "Walk", When = ["IsMoving = true"] }];
        using var log = Log.Capture();

        var (world, animator, renderer) = Hero(graph);
        animator.SetBoolParameter("IsMoving", true);
        world.Step(Frame);
        world.Step(Frame);

        // The comparison is ordered: problems of states come first, then the entry, then
        // transitions.
        Assert.Equal(
            [
                "[Warning] animation graph 'Hero': state 'Walk': no frame 'nope' in the sheet (its frames: idle, w1, w2, w3, w4, j1, j2)",
                "[Warning] animation graph 'Hero': entry state 'Run' is not a state of this graph; starting in 'Idle'",
                "[Warning] animation graph 'Hero': transition to 'Fly': no such state",
            ],
            log.Lines);
        Assert.Equal(("Walk", "w1"), (animator.CurrentState, renderer.Sprite!.FrameName));
    }

    [Fact]
    public void A_graph_made_in_code_without_a_sheet_says_so_and_changes_states_without_frames()
    {
        var graph = HeroGraph();
        graph.Sheet = null;
        using var log = Log.Capture();

        var (world, animator, renderer) = Hero(graph);
        animator.SetBoolParameter("IsMoving", true);
        world.Step(Frame);

        // The missing sheet gives one line, with no extra warning for each frame name that can't
        // be found.
        Assert.Equal(["[Warning] animation graph 'Hero': an animation graph needs Sheet: { art: name }, the sheet its frames are named in"], log.Lines);
        Assert.Equal(("Walk", null), (animator.CurrentState, renderer.Sprite));
    }

    [Fact]
    public void Replacing_the_graph_starts_the_new_one_at_its_entry()
    {
        var (world, animator, _) = Hero();
        animator.SetBoolParameter("IsMoving", true);
        world.Step(Frame);

        var jumping = HeroGraph();
        jumping.Entry = "Jump";
        animator.Graph = jumping;

        // No step runs after the assignment, so the switch is immediate. IsMoving was true under
        // the old graph and reads false here, so parameter values don't carry over.
        Assert.Equal(("Jump", false), (animator.CurrentState, animator.GetBoolParameter("IsMoving")));
    }
}
