using System.Globalization;
using System.Text;
using System.Text.Unicode;
using Errata.Engine.Diagnostics;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Errata.Game;

/// The save file: one JSON object with the members of <see cref="GameData"/> in their order,
/// indented by two spaces, "\n" between lines, no line end after the last, UTF-8 without a byte
/// order mark (the writer, <see cref="Errata.Engine.Storage.AtomicFile"/>, encodes it):
///   {
///     "characterPosDic": {
///       "MainPlayer": {
///         "x": -5.0,
///         "y": 2.5,
///         "z": 0.0
///       }
///     },
///     "reportedBugs": [],
///     "floatSaveData": {
///       "GravityScale": 10.0
///     },
///     "intSaveData": {},
///     "boolSaveData": {},
///     "sceneToSave": "{\"sceneAsset\":{\"m_AssetGUID\":\"…\",\"m_SubObjectName\":\"\",\"m_SubObjectType\":\"\"}}"
///   }
/// Maps are objects in their enumeration order, empty ones "{}" and "[]" on the member's line,
/// floats as <see cref="SaveFloat"/> writes them, an absent scene as null.
/// Reading starts from a new record: members found replace its members, missing ones keep the
/// defaults, unknown ones are ignored, and a missing x, y or z of a position is 0. A float out of
/// range (not finite, or larger than <see cref="SaveFloat.Limit"/>) leaves its entry out, whole
/// positions included, so the record keeps its default there; the reader names each one left out.
/// The literal null reads as no record. Anything else that is not this shape (a member or entry of
/// the wrong type), a file over <see cref="MaxBytes"/> or a map or list over <see cref="MaxEntries"/>
/// is a problem described in words for the log.
internal static class SaveFileFormat
{
    /// The largest save file read: a hundred times what a finished game writes.
    public const int MaxBytes = 2 * 1024 * 1024;

    /// The most entries of one map or list (positions, reported bugs, floats, numbers, flags).
    public const int MaxEntries = 10_000;

    public static string Write(GameData data)
    {
        var text = new StringWriter(CultureInfo.InvariantCulture) { NewLine = "\n" };
        using (var writer = new JsonTextWriter(text) { Formatting = Formatting.Indented, Indentation = 2, IndentChar = ' ' })
        {
            writer.WriteStartObject();
            writer.WritePropertyName(nameof(GameData.characterPosDic));
            writer.WriteStartObject();
            foreach (var (key, position) in data.characterPosDic)
            {
                writer.WritePropertyName(key);
                writer.WriteStartObject();
                writer.WritePropertyName(nameof(SerializedVector3.x));
                SaveFloat.Write(writer, position.x);
                writer.WritePropertyName(nameof(SerializedVector3.y));
                SaveFloat.Write(writer, position.y);
                writer.WritePropertyName(nameof(SerializedVector3.z));
                SaveFloat.Write(writer, position.z);
                writer.WriteEndObject();
            }
            writer.WriteEndObject();

            writer.WritePropertyName(nameof(GameData.reportedBugs));
            writer.WriteStartArray();
            foreach (var id in data.reportedBugs) writer.WriteValue(id);
            writer.WriteEndArray();

            writer.WritePropertyName(nameof(GameData.floatSaveData));
            writer.WriteStartObject();
            foreach (var (key, value) in data.floatSaveData)
            {
                writer.WritePropertyName(key);
                SaveFloat.Write(writer, value);
            }
            writer.WriteEndObject();

            writer.WritePropertyName(nameof(GameData.intSaveData));
            writer.WriteStartObject();
            foreach (var (key, value) in data.intSaveData)
            {
                writer.WritePropertyName(key);
                writer.WriteValue(value);
            }
            writer.WriteEndObject();

            writer.WritePropertyName(nameof(GameData.boolSaveData));
            writer.WriteStartObject();
            foreach (var (key, value) in data.boolSaveData)
            {
                writer.WritePropertyName(key);
                writer.WriteValue(value);
            }
            writer.WriteEndObject();

            writer.WritePropertyName(nameof(GameData.sceneToSave));
            writer.WriteValue(data.sceneToSave);
            writer.WriteEndObject();
        }
        return text.ToString();
    }

    /// Reads the file's bytes into <paramref name="data"/> (null for the literal null), or returns
    /// what is wrong with them (then <paramref name="data"/> is null).
    public static string? Read(ReadOnlySpan<byte> bytes, out GameData? data) => Read(bytes, out data, out _);

    /// As <c>Read(bytes, out data)</c>; <paramref name="leftOut"/> names the entries whose floats
    /// were out of range, in file order ("floatSaveData.GravityScale", "characterPosDic.Hero.x").
    public static string? Read(ReadOnlySpan<byte> bytes, out GameData? data, out IReadOnlyList<string> leftOut)
    {
        data = null;
        var outOfRange = new List<string>();
        leftOut = outOfRange;
        if (bytes.Length > MaxBytes) return TooLarge(bytes.Length);
        if (bytes.StartsWith("\uFEFF"u8)) bytes = bytes[3..];
        if (!Utf8.IsValid(bytes)) return "not UTF-8 text";
        var root = SaveJson.Parse(Encoding.UTF8.GetString(bytes), out var problem);
        if (root is null) return problem;
        if (root.Type == JTokenType.Null) return null;
        if (root is not JObject members) return "not a JSON object";

        var read = new GameData();
        problem = ReadMembers(members, read, outOfRange);
        if (problem is null) data = read;
        return problem;
    }

    private static string? ReadMembers(JObject members, GameData data, List<string> outOfRange)
    {
        foreach (var member in members.Properties())
        {
            var value = member.Value;
            var problem = member.Name switch
            {
                nameof(GameData.characterPosDic) => ReadMap(value, member.Name, data.characterPosDic, ReadPosition, outOfRange),
                nameof(GameData.reportedBugs) => ReadTexts(value, member.Name, data.reportedBugs),
                nameof(GameData.floatSaveData) => ReadMap(value, member.Name, data.floatSaveData, ReadFloat, outOfRange),
                nameof(GameData.intSaveData) => ReadMap(value, member.Name, data.intSaveData, ReadWholeNumber, outOfRange),
                nameof(GameData.boolSaveData) => ReadMap(value, member.Name, data.boolSaveData, ReadFlag, outOfRange),
                nameof(GameData.sceneToSave) => ReadSceneText(value, member.Name, data),
                _ => null,
            };
            if (problem is not null) return problem;
        }
        return null;
    }

    /// Reads one entry's value, or returns what is wrong with it ("where" names it); an entry with
    /// a float out of range adds where that float is to <paramref name="outOfRange"/>, which leaves
    /// the entry out.
    private delegate string? EntryReader<T>(JToken token, string where, List<string> outOfRange, out T value);

    private static string? ReadMap<T>(JToken token, string where, SerializedUpdatableDictionary<string, T> map, EntryReader<T> readEntry, List<string> outOfRange)
    {
        if (token is not JObject entries) return NotA(where, "an object");
        if (entries.Count > MaxEntries) return TooMany(where, entries.Count);
        foreach (var entry in entries.Properties())
        {
            var before = outOfRange.Count;
            var problem = readEntry(entry.Value, $"{where}.{LogText.OneLine(entry.Name)}", outOfRange, out var value);
            if (problem is not null) return problem;
            if (outOfRange.Count == before) map.AddOrUpdate(entry.Name, value);
        }
        return null;
    }

    private static string? ReadTexts(JToken token, string where, List<string> texts)
    {
        if (token is not JArray items) return NotA(where, "a list");
        if (items.Count > MaxEntries) return TooMany(where, items.Count);
        for (var i = 0; i < items.Count; i++)
        {
            if (items[i].Type != JTokenType.String) return NotA($"{where}[{i}]", "a text");
            texts.Add(items[i].Value<string>()!);
        }
        return null;
    }

    private static string? ReadSceneText(JToken token, string where, GameData data)
    {
        switch (token.Type)
        {
            case JTokenType.Null:
                data.sceneToSave = null;
                return null;
            case JTokenType.String:
                data.sceneToSave = token.Value<string>();
                return null;
            default:
                return NotA(where, "a text or null");
        }
    }

    private static string? ReadPosition(JToken token, string where, List<string> outOfRange, out SerializedVector3 value)
    {
        value = new SerializedVector3(default);
        if (token is not JObject members) return NotA(where, "an object");
        foreach (var member in members.Properties())
        {
            if (member.Name is not (nameof(SerializedVector3.x) or nameof(SerializedVector3.y) or nameof(SerializedVector3.z))) continue;
            var problem = ReadFloat(member.Value, $"{where}.{member.Name}", outOfRange, out var component);
            if (problem is not null) return problem;
            switch (member.Name)
            {
                case nameof(SerializedVector3.x): value.x = component; break;
                case nameof(SerializedVector3.y): value.y = component; break;
                default: value.z = component; break;
            }
        }
        return null;
    }

    private static string? ReadFloat(JToken token, string where, List<string> outOfRange, out float value)
    {
        if (!SaveFloat.TryRead(token, out value, out var inRange)) return NotA(where, "a 32-bit float");
        if (!inRange) outOfRange.Add(where);
        return null;
    }

    private static string? ReadWholeNumber(JToken token, string where, List<string> outOfRange, out int value)
    {
        value = 0;
        if (token is not JValue { Type: JTokenType.Integer, Value: long number } || number is < int.MinValue or > int.MaxValue)
            return NotA(where, "a 32-bit whole number");
        value = (int)number;
        return null;
    }

    private static string? ReadFlag(JToken token, string where, List<string> outOfRange, out bool value)
    {
        value = false;
        if (token.Type != JTokenType.Boolean) return NotA(where, "true or false");
        value = token.Value<bool>();
        return null;
    }

    /// The problem of a file of <paramref name="length"/> bytes, over <see cref="MaxBytes"/>.
    public static string TooLarge(long length) => $"{length} bytes, more than the {MaxBytes} a save file may have";

    private static string TooMany(string where, int count) => $"'{where}' has {count} entries, more than the {MaxEntries} it may have";

    private static string NotA(string where, string expected) => $"the value of '{where}' is not {expected}";
}
