using Errata.Engine.Content;
using Errata.Engine.Core;
using Errata.Engine.Scenes;
using Errata.Engine.Story;
using Errata.Engine.Tests.Content;

namespace Errata.Engine.Tests.Story;

/// Writes its text into the journal on the flowchart's entity and goes on at once.
public sealed class Note : Command
{
    public string Text = "";

    protected override void OnEnter()
    {
        Flowchart!.Entity.Get<StoryJournal>()!.Write(Text);
        Continue();
    }
}

/// What the notes of a flowchart wrote, each with the frame it was written in, and the story
/// signals in the order they came ("start Main", "menu Main", "menu end Main", "end Main").
public sealed class StoryJournal : Component
{
    public readonly List<string> Lines = [];
    public readonly List<string> Signals = [];

    /// Whether the signals are written down (writing them allocates).
    public bool ListensToSignals = true;

    public void Write(string text) => Lines.Add($"{World!.Clock.FrameCount}: {text}");

    protected override void OnCreated()
    {
        var signals = World!.Facility<StorySignals>();
        signals.BlockStarted += b => Record("start", b);
        signals.BlockEnded += b => Record("end", b);
        signals.MenuStarted += b => Record("menu", b);
        signals.MenuEnded += b => Record("menu end", b);
    }

    private void Record(string what, Block block)
    {
        if (ListensToSignals) Signals.Add($"{what} {block.Name}");
    }
}

/// A speech and choice view without widgets: it keeps what it was asked to show.
public sealed class RecordingDialogue : Component, ISpeechView, IChoiceView
{
    public readonly List<string> Shown = [];
    public SpeechLine? Line;
    public bool Held;
    public IReadOnlyList<string>? Choices;

    protected override void OnEnabled()
    {
        World!.Facility<StoryDialogue>().Attach((ISpeechView)this);
        World.Facility<StoryDialogue>().Attach((IChoiceView)this);
    }

    protected override void OnDisabled()
    {
        World!.Facility<StoryDialogue>().Detach((ISpeechView)this);
        World.Facility<StoryDialogue>().Detach((IChoiceView)this);
    }

    public void ShowLine(in SpeechLine line)
    {
        Line = line;
        Held = false;
        Shown.Add(line.Speaker.Length > 0 ? $"{line.Speaker}: {line.Text}" : line.Text);
    }

    public void HoldLine() => Held = true;

    public void HideLine() => Line = null;

    public void ShowChoices(IReadOnlyList<string> choices)
    {
        Choices = choices;
        Shown.Add("choices: " + string.Join(" | ", choices));
    }

    public void HideChoices() => Choices = null;
}

/// A flowchart file loaded through the content library into a scene of its own, with a journal
/// and a recording dialogue, plus two entities a story can name ("Door", with a child "Hinge",
/// and "Wall", inactive). Frames last 0.1 s.
internal sealed class StoryRig : IDisposable
{
    public const float FrameSeconds = 0.1f;
    public const string FlowchartPath = "flowcharts/Test.yaml";

    private const string Scene = """
        entities:
          - name: Flowchart
            components:
              - type: Flowchart
                Story: { flowchart: Test }
              - type: StoryJournal
          - name: Dialogue
            components:
              - type: RecordingDialogue
          - name: Door
            position: [1, 2]
            children:
              - name: Hinge
          - name: Wall
            active: false
        """;

    public readonly ContentFolder Folder;
    public readonly ContentLibrary Library;
    public readonly World World = new();

    /// A sound of 0.25 s the story may play: sound/beep.
    public const string Beep = "wave: square\nvolume: 0.3\nnotes: [C5 0.25]\n";

    public StoryRig(string flowchartYaml, bool withDialogue = true, bool withSound = false, Action<ComponentRegistry>? registry = null)
    {
        Folder = new ContentFolder().Write(FlowchartPath, flowchartYaml).Write("scenes/Story.yaml", withDialogue ? Scene : Scene.Replace("      - type: RecordingDialogue\n", ""));
        if (withSound) Folder.Write("sound/beep.yaml", Beep);
        Library = new ContentLibrary(Folder.Root, Registry(registry));
        Library.LoadScene(World, "Story");
        Flowchart = World.FindEntity("Flowchart")!.Get<Flowchart>()!;
        Journal = Flowchart.Entity.Get<StoryJournal>()!;
        Dialogue = World.FindEntity("Dialogue")!.Get<RecordingDialogue>();
    }

    public Flowchart Flowchart { get; }

    public StoryJournal Journal { get; }

    public RecordingDialogue? Dialogue { get; }

    public StoryDialogue Talk => World.Facility<StoryDialogue>();

    /// The engine's types and the test's, and whatever <paramref name="more"/> registers.
    public static ComponentRegistry Registry(Action<ComponentRegistry>? more = null)
    {
        var registry = EngineContent.Registry();
        registry.RegisterAssembly(typeof(Flowchart).Assembly);
        registry.Register<Note>();
        registry.Register<StoryJournal>();
        registry.Register<RecordingDialogue>();
        more?.Invoke(registry);
        return registry;
    }

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++) World.Step(FrameSeconds);
    }

    public void Dispose() => Folder.Dispose();
}
