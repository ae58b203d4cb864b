using System.Buffers;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Unicode;

namespace Errata.Engine.Storage;

/// The settings file: one JSON object, members in the store's key order, a whole number written as
/// a JSON number and a text as a JSON string, indented by two spaces, "\n" line ends, UTF-8
/// without a byte order mark, non-ASCII text written as itself so the file reads well:
///   {
///     "Level1.Intro": 1,
///     "InputBindings": "{}"
///   }
/// Reading accepts exactly that shape (a leading byte order mark is allowed, for hand edits);
/// anything else is a problem described in words for the log.
internal static class SettingsFileFormat
{
    /// The largest settings file read: far above what the game writes (a few kilobytes).
    public const long MaxBytes = 1024 * 1024;

    private static readonly JsonWriterOptions writerOptions = new()
    {
        Indented = true,
        NewLine = "\n",
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    public static string Write(IEnumerable<KeyValuePair<string, SettingValue>> values)
    {
        var buffer = new ArrayBufferWriter<byte>();
        using (var writer = new Utf8JsonWriter(buffer, writerOptions))
        {
            writer.WriteStartObject();
            foreach (var (key, value) in values)
            {
                if (value.Text is { } text) writer.WriteString(key, text);
                else writer.WriteNumber(key, value.Number);
            }
            writer.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.WrittenSpan) + "\n";
    }

    /// Fills <paramref name="values"/> from the file's bytes, or returns what is wrong with them
    /// (then <paramref name="values"/> may be partly filled).
    public static string? Read(ReadOnlyMemory<byte> bytes, OrderedDictionary<string, SettingValue> values)
    {
        if (bytes.Span.StartsWith("\uFEFF"u8)) bytes = bytes[3..];
        if (!Utf8.IsValid(bytes.Span)) return "not UTF-8 text";
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(bytes);
        }
        catch (JsonException e)
        {
            return $"not valid JSON at line {e.LineNumber + 1}";
        }
        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Object) return "not a JSON object";
            var position = 0;
            foreach (var member in document.RootElement.EnumerateObject())
            {
                position++;
                // An escape of half a surrogate pair ("\ud800") is valid JSON but no text: the
                // parser only finds out when the name or value is turned into a string.
                if (!TryGetText(member, out var name, out var text))
                    return $"member {position} has an unpaired surrogate escape in its name or text";
                switch (member.Value.ValueKind)
                {
                    case JsonValueKind.String:
                        values[name] = SettingValue.Of(text!);
                        break;
                    case JsonValueKind.Number when member.Value.TryGetInt32(out var number):
                        values[name] = SettingValue.Of(number);
                        break;
                    default:
                        return $"the value of '{name}' is neither a 32-bit whole number nor a text";
                }
            }
        }
        return null;
    }

    private static bool TryGetText(JsonProperty member, out string name, out string? text)
    {
        try
        {
            name = member.Name;
            text = member.Value.ValueKind == JsonValueKind.String ? member.Value.GetString() : null;
            return true;
        }
        catch (InvalidOperationException)
        {
            (name, text) = ("", null);
            return false;
        }
    }
}
