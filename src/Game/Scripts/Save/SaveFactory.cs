using System.Text;
using Errata.Engine.Core;
using Errata.Engine.Diagnostics;
using Errata.Engine.Storage;

namespace Errata.Game;

/// The one save manager of the running game, reachable through <see cref="instance"/>. It owns the
/// live save record, keeps the registry of savables (filled by their own RegisterSaveData when they
/// are enabled), and answers two channels: a save request writes every registered savable into the
/// record and the record into "SaveData/data.sav" under the storage's data folder; a load request
/// hands the record to every registered savable. Requests are handled at once, inside the raise.
///
/// Its hooks run before every other component's (execution order -100), so it has read the file and
/// subscribed before anything else in its scene can raise a request.
/// - Created: a live factory made earlier stops listening at once and its entity is destroyed at the
///   end of the frame; this one takes over its registry, becomes <see cref="instance"/> (never
///   cleared) and reads the save file.
/// - Enabled: subscribes <see cref="Save"/> and <see cref="Load"/>; disabled: unsubscribes them.
/// - First frame: loads when <see cref="loadOnStart"/> is set and there is a record.
/// The file is replaced atomically, so a crash or kill during a save leaves the previous file whole.
/// An unreadable file, or one whose members have the wrong type, is moved aside (see
/// <see cref="UnreadableFile"/>) with a warning, and the game starts as new; when it cannot be moved,
/// it is never written over this run. A record that holds nothing saved yet (no file was read, no
/// save has run) is not handed out, so a new game does not load empty values over scene data.
/// A savable that throws ends that save or load (a save then writes nothing); the failure is logged.
/// Every save ends by telling <see cref="Saved"/> whether the file was written, so the interface can
/// show a failure as well as the log.
[ExecutionOrder(-100)]
public sealed class SaveFactory : Component
{
    private const string SaveFolderName = "SaveData";
    private const string SaveFileName = "data.sav";

    private static readonly PerWorld<SaveFactory> current = new();

    /// The save manager in use, in the current world (<see cref="World.Current"/>).
    public static SaveFactory? instance
    {
        get => current.Value;
        set => current.Value = value;
    }

    /// Load on the first frame.
    public bool loadOnStart;

    /// The save request channel.
    [Serialized] internal VoidEvent_SO? saveDataEvent;

    /// The load request channel.
    [Serialized] internal VoidEvent_SO? loadDataEvent;

    /// The live record; null after a save file holding the literal null, until the next save.
    internal GameData? gameData;

    /// The registry, in registration order, without duplicates.
    internal readonly List<ISavable> savableList = [];

    /// The save folder; empty when the storage has no data folder.
    internal string jsonFolder = "";

    /// False until the record holds something saved: read from the file, or written by a save.
    private bool recordHoldsSave;

    /// Set when an unreadable save file could not be moved aside.
    private bool mustNotWrite;

    private string FilePath => jsonFolder + "/" + SaveFileName;

    /// Raised at the end of every save: true when the file was written, false when it was not.
    public event Action<bool>? Saved;

    /// Whether there is a saved game to continue: a record read from the file or saved this run,
    /// that names a scene.
    public bool HasSavedGame => recordHoldsSave && gameData?.sceneToSave is not null;

    protected override void OnCreated()
    {
        if (instance.IsAlive() && instance != this) TakeOver(instance);
        instance = this;
        gameData = new GameData();
        if (saveDataEvent is null) WarnNoChannel(nameof(saveDataEvent), "save");
        if (loadDataEvent is null) WarnNoChannel(nameof(loadDataEvent), "load");
        var storage = World!.Facility<Storage>();
        if (!storage.IsConfigured)
        {
            Log.Error(Describe("the storage has no data folder; the game is not saved this run"));
            return;
        }
        jsonFolder = Path.TrimEndingDirectorySeparator(storage.DataFolder) + "/" + SaveFolderName;
        ReadSaveData();
    }

    protected override void OnEnabled()
    {
        ListenWhileEnabled(saveDataEvent, Save);
        ListenWhileEnabled(loadDataEvent, Load);
    }

    protected override void OnFirstFrame()
    {
        if (loadOnStart && gameData is not null) Load();
    }

    /// Appends <paramref name="savable"/> to the registry unless it is in it already.
    public void RegisterSaveData(ISavable savable)
    {
        if (!savableList.Contains(savable)) savableList.Add(savable);
    }

    /// Removes <paramref name="savable"/> from the registry; nothing happens when it is not in it.
    public void UnRegisterSaveData(ISavable savable) => savableList.Remove(savable);

    /// Writes every registered savable into the record, in registration order, then the record
    /// into the save file.
    public void Save()
    {
        Log.Info("Saved to " + jsonFolder);
        gameData ??= new GameData();
        var record = gameData;
        foreach (var savable in savableList.ToArray())
        {
            if (!savableList.Contains(savable)) continue;
            try
            {
                savable.SaveToData(record);
            }
            catch (Exception e)
            {
                Log.Error($"Save stopped: {NameOf(savable)} failed to write itself ({e.GetType().Name}: {e.Message}); the save file is not written");
                Saved?.Invoke(false);
                return;
            }
        }
        recordHoldsSave = true;
        var written = Write(record);
        Saved?.Invoke(written);
    }

    /// Starts a new game's record: the save folder is deleted with everything in it and the live
    /// record is a new one, holding nothing saved. A folder that cannot be deleted is logged.
    public void DeleteSave()
    {
        gameData = new GameData();
        recordHoldsSave = false;
        if (jsonFolder.Length == 0) return;
        try
        {
            if (Directory.Exists(jsonFolder)) Directory.Delete(jsonFolder, recursive: true);
            Log.Info("new game: the save is deleted");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Save folder '{jsonFolder}' could not be deleted ({e.Message}); the next save writes over its file");
        }
    }

    /// Hands the live record to every registered savable, in registration order. The file is not
    /// read again: the record is the one read at creation as updated by every save since.
    public void Load()
    {
        Log.Info("Load from " + jsonFolder);
        if (gameData is not { } record || !recordHoldsSave) return;
        foreach (var savable in savableList.ToArray())
        {
            if (!savableList.Contains(savable)) continue;
            try
            {
                savable.LoadFromData(record);
            }
            catch (Exception e)
            {
                Log.Error($"Load stopped: {NameOf(savable)} failed to read itself ({e.GetType().Name}: {e.Message}); the savables after it are not loaded");
                return;
            }
        }
    }

    /// Reads the save file into the live record; with no file, or one that is set aside as
    /// unreadable, the record stays as it is (at creation: the new record). Floats out of range
    /// are left out of the record with one warning line naming them.
    public void ReadSaveData()
    {
        if (jsonFolder.Length == 0) return;
        var path = FilePath;
        string? problem;
        GameData? read = null;
        IReadOnlyList<string> outOfRange = [];
        try
        {
            if (!File.Exists(path)) return;
            // A file over the limit is not even read into memory.
            var length = new FileInfo(path).Length;
            problem = length > SaveFileFormat.MaxBytes ? SaveFileFormat.TooLarge(length) : SaveFileFormat.Read(RegularFile.ReadAllBytes(path, SaveFileFormat.MaxBytes), out read, out outOfRange);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"reading failed: {e.Message}";
            read = null;
        }
        if (problem is null)
        {
            if (outOfRange.Count > 0) Log.Warning(OutOfRangeLine(path, outOfRange));
            gameData = read;
            recordHoldsSave = true;
        }
        else SetAside(path, problem);
    }

    /// One line for every value of the file left out as out of range; past a few, the rest are counted.
    private static string OutOfRangeLine(string path, IReadOnlyList<string> outOfRange)
    {
        const int named = 5;
        var names = string.Join(", ", outOfRange.Take(named).Select(where => $"'{where}'"));
        if (outOfRange.Count > named) names += $" and {outOfRange.Count - named} more";
        return $"Save file '{path}': {names} not finite or larger than {SaveFloat.Limit:0}; left out, those keep their defaults";
    }

    private void TakeOver(SaveFactory previous)
    {
        foreach (var savable in previous.savableList) RegisterSaveData(savable);
        previous.Enabled = false;
        previous.World?.Destroy(previous.Entity);
    }

    /// Writes the record into the save file; false, after a log line, when it is not written.
    private bool Write(GameData record)
    {
        if (jsonFolder.Length == 0)
        {
            Log.Warning("Save not written: the storage has no data folder");
            return false;
        }
        var path = FilePath;
        if (mustNotWrite)
        {
            Log.Warning($"Save not written: '{path}' is an unreadable save file that could not be moved aside");
            return false;
        }
        try
        {
            AtomicFile.WriteAllText(path, SaveFileFormat.Write(record));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or EncoderFallbackException)
        {
            Log.Error($"Save file '{path}' could not be written ({e.Message}); the previous file is kept");
            return false;
        }
    }

    private void SetAside(string path, string problem)
    {
        string aside;
        try
        {
            aside = UnreadableFile.MoveAside(path, World!.Facility<Storage>().Clock);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            mustNotWrite = true;
            Log.Error($"Save file '{path}' is unreadable ({problem}) and could not be moved aside ({e.Message}); it is left in place and the game is not saved this run");
            return;
        }
        Log.Warning($"Save file '{path}' is unreadable ({problem}); moved it to '{aside}' and started a new game");
    }

    private void WarnNoChannel(string field, string request) =>
        Log.Warning(Describe($"{field} has no channel; it hears no {request} requests"));

    private static string NameOf(ISavable savable) =>
        savable is Component { IsDestroyed: false } component ? $"{savable.GetType().Name} on '{component.Entity.Name}'" : savable.GetType().Name;
}
