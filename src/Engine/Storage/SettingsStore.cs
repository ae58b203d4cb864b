using Errata.Engine.Core;
using Errata.Engine.Diagnostics;

namespace Errata.Engine.Storage;

/// The persistent key-value store of whole numbers and texts that a game keeps between runs. Contract:
/// - Values live in memory. <see cref="Flush"/> writes them all to one JSON file (see
///   <see cref="SettingsFileFormat"/>) through <see cref="AtomicFile"/>; the host flushes on exit.
/// - Keys keep the order in which they were first set; setting a key again keeps its place, deleting
///   it and setting it again puts it last.
/// - A key holds a number or a text. Asking for the other kind returns the default, never a conversion.
/// - Opening reads the file once. A missing file is an empty store. An unreadable file is moved aside
///   (see <see cref="UnreadableFile"/>), one warning line names both files, and the store starts empty.
///   If it cannot even be moved aside it stays where it is, an error line says so, and
///   <see cref="Flush"/> refuses to write over it for the rest of the run.
/// - A failed write is logged as an error line; the previous file stays whole and the values stay in
///   memory for the next flush.
public sealed class SettingsStore
{
    public const string FileName = "settings.json";

    private readonly OrderedDictionary<string, SettingValue> values = [];
    private readonly TimeProvider clock;
    private bool mustNotWrite;

    /// Opens the store kept in <paramref name="filePath"/>; <paramref name="clock"/> (the system
    /// clock when null) only names a set-aside file.
    public SettingsStore(string filePath, TimeProvider? clock = null)
    {
        FilePath = Path.GetFullPath(filePath);
        this.clock = clock ?? TimeProvider.System;
        Load();
    }

    /// Opens the store kept in <see cref="FileName"/> in <paramref name="configFolder"/>.
    public static SettingsStore InFolder(string configFolder, TimeProvider? clock = null) =>
        new(Path.Combine(configFolder, FileName), clock);

    public string FilePath { get; }

    public bool HasKey(string key) => values.ContainsKey(key);

    /// Every key, in the store's order (a copy: deleting while walking it is fine).
    public IReadOnlyList<string> Keys => [.. values.Keys];

    public int GetInt(string key, int defaultValue = 0) =>
        values.TryGetValue(key, out var value) && value.Text is null ? value.Number : defaultValue;

    /// Whether <paramref name="key"/> holds a number, and which; false for a missing key or a text.
    public bool TryGetInt(string key, out int value)
    {
        var holdsNumber = values.TryGetValue(key, out var stored) && stored.Text is null;
        value = holdsNumber ? stored.Number : 0;
        return holdsNumber;
    }

    public void SetInt(string key, int value) => values[key] = SettingValue.Of(value);

    public string GetString(string key, string defaultValue = "") =>
        values.TryGetValue(key, out var value) && value.Text is { } text ? text : defaultValue;

    public void SetString(string key, string value) => values[key] = SettingValue.Of(value);

    public void DeleteKey(string key) => values.Remove(key);

    public void DeleteAll() => values.Clear();

    /// Writes every value to the file; false (and a log line) when nothing was written.
    public bool Flush()
    {
        if (mustNotWrite)
        {
            Log.Warning($"Settings not saved: '{FilePath}' is an unreadable file that could not be moved aside");
            return false;
        }
        try
        {
            AtomicFile.WriteAllText(FilePath, SettingsFileFormat.Write(values));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Settings file '{FilePath}' could not be written ({e.Message}); the previous file is kept");
            return false;
        }
    }

    private void Load()
    {
        string? problem;
        try
        {
            if (!File.Exists(FilePath)) return;
            problem = SettingsFileFormat.Read(RegularFile.ReadAllBytes(FilePath, SettingsFileFormat.MaxBytes), values);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"reading failed: {e.Message}";
        }
        if (problem is null) return;
        values.Clear();
        SetAside(problem);
    }

    private void SetAside(string problem)
    {
        string aside;
        try
        {
            aside = UnreadableFile.MoveAside(FilePath, clock);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            mustNotWrite = true;
            Log.Error($"Settings file '{FilePath}' is unreadable ({problem}) and could not be moved aside ({e.Message}); it is left in place and settings are not saved this run");
            return;
        }
        Log.Warning($"Settings file '{FilePath}' is unreadable ({problem}); moved it to '{aside}' and started with empty settings");
    }
}
