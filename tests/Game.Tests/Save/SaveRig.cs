using Errata.Engine.Core;
using Errata.Engine.Storage;

namespace Errata.Game.Tests.Save;

/// A world whose storage keeps its data in a fresh temporary folder (removed on dispose), with a
/// clock fixed at <see cref="Now"/>, fresh save and load channels, and helpers to add a save
/// factory and savables. Frames last 1/60 s.
internal sealed class SaveRig : IDisposable
{
    public static readonly DateTimeOffset Now = new(2025, 3, 4, 5, 6, 7, TimeSpan.Zero);
    public const string Stamp = "20250304T050607Z";

    public readonly string Root = Path.Combine(Path.GetTempPath(), "errata-tests", "save-" + Guid.NewGuid().ToString("N"));
    public readonly World World = new();
    public readonly Scene Scene;
    public readonly VoidEvent_SO SaveChannel = new(), LoadChannel = new();

    /// <paramref name="dataFolder"/>: the storage's data folder; a folder under <see cref="Root"/> when null.
    public SaveRig(string? dataFolder = null, bool withStorage = true)
    {
        DataFolder = dataFolder ?? Path.Combine(Root, "data");
        if (withStorage) World.Facility<Storage>().Use(new StoragePaths(Path.Combine(Root, "config"), DataFolder), new FixedClock(Now));
        Scene = World.CreateScene("Persistent");
    }

    public string DataFolder { get; }

    public string SaveFolder => DataFolder + "/SaveData";

    public string SaveFile => SaveFolder + "/data.sav";

    public string CorruptFile => $"{SaveFile}.corrupt-{Stamp}";

    /// A factory on an entity of its own, listening to this rig's channels, added to the scene.
    public SaveFactory AddFactory(bool loadOnStart = false, string name = "SaveFactory")
    {
        var factory = new Entity(name).Add<SaveFactory>();
        factory.loadOnStart = loadOnStart;
        factory.saveDataEvent = SaveChannel;
        factory.loadDataEvent = LoadChannel;
        Scene.Add(factory.Entity);
        return factory;
    }

    /// A savable on an entity of its own (named after its id), added to the scene.
    public TestSavable AddSavable(string id, List<string>? journal = null)
    {
        var savable = new Entity(id).Add<TestSavable>();
        savable.id = id;
        savable.journal = journal ?? [];
        Scene.Add(savable.Entity);
        return savable;
    }

    /// Writes the save file as given, creating its folder.
    public void WriteSaveFile(string text)
    {
        Directory.CreateDirectory(SaveFolder);
        File.WriteAllText(SaveFile, text);
    }

    public string ReadSaveFile() => File.ReadAllText(SaveFile);

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++) World.Step(1 / 60f);
    }

    public void Dispose()
    {
        World.Dispose();
        if (Directory.Exists(Root)) Directory.Delete(Root, recursive: true);
    }
}

/// A clock that always answers the same moment.
internal sealed class FixedClock(DateTimeOffset now) : TimeProvider
{
    public override DateTimeOffset GetUtcNow() => now;
}

/// A savable that keeps one whole number under its id in the record's whole numbers, registers as
/// every savable does, and writes each call to a shared journal ("save a", "load a = 3", "load a
/// (none)"). Set <see cref="fails"/> to make its save and load throw.
public sealed class TestSavable : Component, ISavable
{
    public string id = "";
    public int value;
    public bool fails;
    public List<string> journal = [];

    /// Runs inside <see cref="SaveToData"/>, before the value is written.
    public Action? duringSave;

    protected override void OnEnabled() => ((ISavable)this).RegisterSaveData();

    protected override void OnDisabled() => ((ISavable)this).UnregisterSaveData();

    public string GetDataID() => id;

    public void SaveToData(GameData data)
    {
        journal.Add($"save {id}");
        duringSave?.Invoke();
        if (fails) throw new InvalidOperationException("broken savable");
        data.intSaveData.AddOrUpdate(id, value);
    }

    public void LoadFromData(GameData data)
    {
        journal.Add(data.intSaveData.TryGetValue(id, out var saved) ? $"load {id} = {saved}" : $"load {id} (none)");
        if (fails) throw new InvalidOperationException("broken savable");
        value = saved;
    }
}
