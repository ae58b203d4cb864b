/*
 * Drives a SceneDirector through a World and checks when scenes load and unload, in what order,
 * and what is reported. Load acts at once, while LoadAsync and UnloadAsync return an operation
 * that is finished by a later world.Step. The scenes are YAML files whose HookRecorder components
 * write created and destroyed lines to one shared Journal asset, which the tests read back through
 * the same library. The director must be given that library before a scene is asked for, which the
 * constructor does.
 */
using Errata.Engine.Content;
using Errata.Engine.Core;
using Errata.Engine.Diagnostics;
using Errata.Engine.Scenes;
using Errata.Engine.Tests.Content;

namespace Errata.Engine.Tests.Scenes;

/// Scene loads and unloads asked of the director happen, and report completion, in the routine
/// pass of a later frame; single loads keep only the holder of entities kept across scenes.
public sealed class SceneDirectorTests : IDisposable
{
    private const float Frame = 1 / 60f;

    /// <summary>
    /// Persistent pairs Hero, which has KeepAcross, with Managers, which doesn't, so a single load
    /// must part them. Boot and Cavern hold components that ask for another scene themselves, one
    /// on creation and one in its first frame.
    /// </summary>
    private readonly ContentFolder content = new ContentFolder()
        .Write("assets/journal.yaml", "type: Journal\n")
        .Write("scenes/Boot.yaml", """
            entities:
              - name: Boot
                components:
                  - type: LoadOnCreate
                    scene: { scene: Persistent }
            """)
        .Write("scenes/Persistent.yaml", """
            entities:
              - name: Hero
                components:
                  - type: KeepAcross
                  - type: HookRecorder
                    journal: { asset: journal }
              - name: Managers
                components:
                  - type: HookRecorder
                    journal: { asset: journal }
            """)
        .Write("scenes/Meadow.yaml", """
            entities:
              - name: MeadowThing
                components:
                  - type: HookRecorder
                    journal: { asset: journal }
            """)
        .Write("scenes/Cavern.yaml", """
            entities:
              - name: CavernThing
                components:
                  - type: HookRecorder
                    journal: { asset: journal }
              - name: Asker
                components:
                  - type: LoadOnFirstFrame
                    scene: { scene: Meadow }
            """);

    private readonly World world = new();
    private readonly ContentLibrary library;
    private readonly SceneDirector director;

    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each starts with its own
    /// folder, an empty journal and a world at frame 0.
    /// </summary>
    public SceneDirectorTests()
    {
        library = content.Library();
        director = world.Facility<SceneDirector>();
        director.Use(library);
    }

    public void Dispose() => content.Dispose();

    /// <summary>
    /// An unknown name gives null despite the '!', and the director would then log that it was
    /// asked for no scene.
    /// </summary>
    private SceneAsset Scene(string name) => library.FindScene(name)!;

    /// <summary>
    /// Relies on the library handing back the same Journal object that the recorders in the loaded
    /// scenes write to.
    /// </summary>
    private List<string> Journal => library.LoadAsset<Journal>("journal")!.lines;

    private string[] LoadedNames => world.Scenes.Select(s => s.Name).ToArray();

    [Fact]
    public void A_load_happens_and_completes_on_a_later_frame_never_inside_the_call()
    {
        var completions = new List<(long Frame, bool Loaded)>();

        var operation = director.LoadAsync(Scene("Meadow"));
        // Records the frame number and whether the scene is already loaded when the handler runs.
        // The expected (1, true) means the first step, with the scene in place; the second step
        // checks that the handler isn't called again.
        operation.Completed += op => completions.Add((world.Clock.FrameCount, op.Scene?.IsLoaded == true));

        Assert.False(operation.IsDone);
        Assert.Null(operation.Scene);
        Assert.Empty(world.Scenes);
        Assert.Empty(Journal);

        world.Step(Frame);

        Assert.True(operation.IsDone);
        Assert.Equal([(1L, true)], completions);
        Assert.Equal(["MeadowThing created"], Journal);
        Assert.Equal("Meadow", operation.Scene!.Name);
        Assert.Same(Scene("Meadow"), director.AssetOf(operation.Scene));

        world.Step(Frame);
        Assert.Single(completions);
    }

    [Fact]
    public void A_load_asked_during_a_frame_waits_for_the_next_frame()
    {
        // Load puts Cavern in the world before the first step. Its Asker then asks for Meadow
        // during frame 1, so that operation is still open after frame 1 and done after frame 2.
        director.Load(Scene("Cavern"));

        world.Step(Frame);
        var asker = world.FindFirst<LoadOnFirstFrame>()!;
        Assert.False(asker.Operation!.IsDone);

        world.Step(Frame);
        Assert.True(asker.Operation.IsDone);
        Assert.Equal(["Cavern", "Meadow"], LoadedNames);
    }

    [Fact]
    public void Additive_loads_beside_and_single_keeps_only_entities_kept_across_scenes()
    {
        director.Load(Scene("Persistent"));
        director.LoadAsync(Scene("Meadow"), SceneLoadMode.Additive);
        world.Step(Frame);
        // Hero has left Persistent for the scene of kept entities, which was made before the
        // queued Meadow load ran and so is listed ahead of it.
        Assert.Equal(["Persistent", World.KeptAcrossScenesName, "Meadow"], LoadedNames);
        var hero = world.FindEntity("Hero")!;

        var single = director.LoadAsync(Scene("Cavern"), SceneLoadMode.Single);
        world.Step(Frame);

        Assert.Equal([World.KeptAcrossScenesName, "Cavern"], LoadedNames);
        Assert.True(hero.IsAlive());
        Assert.Same(world.Scenes[0], hero.Scene);
        Assert.Same(world.Scenes[1], single.Scene);
        // The order shows that a single load destroys the old scenes' entities before it creates
        // the new ones. There is no destroyed line for Hero, since the kept scene is spared.
        Assert.Equal(
            ["Hero created", "Managers created", "MeadowThing created", "Managers destroyed", "MeadowThing destroyed", "CavernThing created"],
            Journal);
    }

    [Fact]
    public void A_boot_scene_replaces_itself_with_the_persistent_scene()
    {
        director.Load(Scene("Boot"));
        // The operation has to be fetched before the step, because the step removes the Boot
        // entity that holds it.
        var operation = world.FindFirst<LoadOnCreate>()!.Operation!;
        Assert.Equal(["Boot"], LoadedNames);

        world.Step(Frame);

        Assert.True(operation.IsDone);
        Assert.Equal(["Persistent", World.KeptAcrossScenesName], LoadedNames);
        Assert.Null(world.FindEntity("Boot"));
    }

    [Fact]
    public void An_unknown_scene_logs_an_error_unloads_nothing_and_completes_with_no_scene()
    {
        director.Load(Scene("Meadow"));
        using var log = Log.Capture();
        var completed = 0;

        // A hand-made asset whose id the library doesn't know. Although the mode is Single, Meadow
        // must stay, so a failed lookup may not unload anything first.
        var operation = director.LoadAsync(new SceneAsset("0123456789abcdef0123456789abcdef", "Nope"), SceneLoadMode.Single);
        operation.Completed += _ => completed++;
        // A null scene also gives an operation that completes, so code waiting on it isn't left
        // hanging.
        var none = director.LoadAsync(null);
        world.Step(Frame);

        Assert.Equal((true, 1), (operation.IsDone, completed));
        Assert.Null(operation.Scene);
        Assert.True(none.IsDone);
        Assert.Equal(["Meadow"], LoadedNames);
        Assert.Equal(
            ["[Error] unknown scene 'Nope' (id 0123456789abcdef0123456789abcdef)", "[Error] scene load asked for no scene"],
            log.Lines);
    }

    [Fact]
    public void An_unload_happens_and_completes_on_a_later_frame()
    {
        var meadow = director.Load(Scene("Meadow"), SceneLoadMode.Additive)!;
        director.Load(Scene("Cavern"), SceneLoadMode.Additive);

        // One unload is asked for by scene instance and the other by asset. Both scenes stay
        // listed until the step.
        var byScene = director.UnloadAsync(meadow);
        var byAsset = director.UnloadAsync(Scene("Cavern"));
        Assert.Equal(["Meadow", "Cavern"], LoadedNames);
        Assert.False(byScene.IsDone || byAsset.IsDone);

        world.Step(Frame);

        Assert.True(byScene.IsDone && byAsset.IsDone);
        Assert.Same(meadow, byScene.Scene);
        Assert.Empty(world.Scenes);
        Assert.Contains("MeadowThing destroyed", Journal);
        Assert.Contains("CavernThing destroyed", Journal);
    }

    [Fact]
    public void Unloading_a_scene_that_is_not_loaded_is_logged_and_completes()
    {
        var meadow = director.Load(Scene("Meadow"))!;
        // Unloads directly through the world, at once, so the director is then asked about a scene
        // that is already gone.
        world.UnloadScene(meadow);
        using var log = Log.Capture();

        var operation = director.UnloadAsync(meadow);
        world.Step(Frame);

        Assert.True(operation.IsDone);
        // A successful unload reports its scene here; one that found nothing to unload reports
        // null but still completes.
        Assert.Null(operation.Scene);
        Assert.Equal(["[Warning] scene 'Meadow' is not loaded; nothing to unload"], log.Lines);
    }

    [Fact]
    public void A_handler_added_after_completion_runs_at_once_and_a_throwing_handler_is_logged()
    {
        using var log = Log.Capture();
        var operation = director.LoadAsync(Scene("Meadow"));
        var calls = new List<string>();
        // Added first on purpose: the next handler must still run after this one throws.
        operation.Completed += _ => throw new InvalidOperationException("boom");
        operation.Completed += _ => calls.Add("during");
        world.Step(Frame);

        // The operation is already done, so this runs during the subscription itself, with no
        // further step.
        operation.Completed += _ => calls.Add("after");

        Assert.Equal(["during", "after"], calls);
        Assert.StartsWith("[Error] scene load completion handler threw System.InvalidOperationException: boom", Assert.Single(log.Lines));
    }

    [Fact]
    public void A_routine_waiting_for_a_load_resumes_once_it_is_done()
    {
        // Both entities of Persistent carry a HookRecorder, so either can host the routine.
        var host = director.Load(Scene("Persistent"))!.Roots[0].Get<HookRecorder>()!;
        SceneOperation? operation = null;
        var resumedAt = 0L;
        IEnumerator<Wait> Routine()
        {
            operation = director.LoadAsync(Scene("Meadow"));
            yield return Wait.For(operation);
            resumedAt = world.Clock.FrameCount;
        }

        // Calling an iterator method runs none of its body, so the load isn't asked for until the
        // host advances the routine. That is why operation starts as null and is read after the
        // steps.
        host.StartRoutine(Routine());
        world.Step(Frame);
        world.Step(Frame);

        Assert.True(operation!.IsDone);
        Assert.Equal(2, resumedAt);
    }
}
