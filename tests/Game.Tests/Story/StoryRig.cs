using Errata.Engine.Core;
using Errata.Engine.Storage;
using Errata.Engine.Story;

namespace Errata.Game.Tests.Story;

/// A level scene named "Meadow" with its "Flowchart" entity, the world's storage in a temporary
/// folder (kept for a later run of the game with <see cref="NextRun"/>), and every block start
/// written to <see cref="Started"/>. Frames last 1/60 s.
internal sealed class StoryRig : IDisposable
{
    public const float FrameSeconds = 1 / 60f;

    public readonly World World = new();
    public readonly Scene Scene;
    public readonly string Folder;
    public readonly List<string> Started = [];
    private readonly bool ownsFolder;

    /// <paramref name="folder"/>: the storage folder of an earlier run; null makes a new one.
    public StoryRig(string? folder = null, bool withStorage = true, bool withFlowchart = true)
    {
        ownsFolder = folder is null;
        Folder = folder ?? Path.Combine(Path.GetTempPath(), "errata-story-" + Guid.NewGuid().ToString("N"));
        if (withStorage) World.Facility<Storage>().Use(new StoragePaths(Folder, Folder));
        Scene = World.CreateScene("Meadow");
        World.Facility<StorySignals>().BlockStarted += b => Started.Add(b.Name);
        if (withFlowchart) Flowchart = Scene.Add(new Entity("Flowchart")).Add<Flowchart>();
    }

    public Flowchart? Flowchart { get; }

    public SettingsStore Settings => World.Facility<Storage>().Settings;

    /// Another run of the game on the same storage, as after a restart.
    public StoryRig NextRun(bool withFlowchart = true) => new(Folder, withFlowchart: withFlowchart);

    /// Adds empty blocks of these names to the flowchart.
    public StoryRig WithBlocks(params string[] names)
    {
        foreach (var name in names) Flowchart!.Blocks.Add(new Block { Name = name });
        return this;
    }

    public T Add<T>(string name) where T : Component, new()
    {
        var component = new Entity(name).Add<T>();
        Scene.Add(component.Entity);
        return component;
    }

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++) World.Step(FrameSeconds);
    }

    public void Dispose()
    {
        World.Dispose();
        if (ownsFolder && Directory.Exists(Folder)) Directory.Delete(Folder, recursive: true);
    }
}
