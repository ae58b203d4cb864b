using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Errata.Engine.Diagnostics;

namespace Errata.Engine.Input;

/// Binding overrides as JSON text, one entry per overridden binding in asset order, keyed by the
/// binding's id (the action is written for people reading the file):
///   {"bindings":[{"action":"Gameplay/Interact","id":"…","path":"&lt;Keyboard&gt;/q"}]}
/// No override writes {"bindings":[]}. Several sets can share one text (the sets of one game):
/// their entries follow set by set, and reading looks each id up in all of them. Reading skips,
/// and reports, an entry whose path names no control of a device this hub has that the binding
/// could take (a button for a button action).
internal static class BindingOverrides
{
    private static readonly JsonWriterOptions Compact = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    public static string Write(IReadOnlyList<ActionSet> sets)
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, Compact))
        {
            writer.WriteStartObject();
            writer.WriteStartArray("bindings");
            foreach (var binding in sets.SelectMany(s => s.Bindings))
            {
                if (binding.OverridePath is not { } path) continue;
                writer.WriteStartObject();
                writer.WriteString("action", binding.Action.QualifiedName);
                writer.WriteString("id", binding.Id);
                writer.WriteString("path", path);
                writer.WriteEndObject();
            }
            writer.WriteEndArray();
            writer.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    public static OverrideLoadResult Apply(IReadOnlyList<ActionSet> sets, string json)
    {
        List<(string Id, string Path)> entries = [];
        var problems = new List<string>();
        if (string.IsNullOrWhiteSpace(json)) return Malformed("binding overrides are empty");
        try
        {
            using var document = JsonDocument.Parse(json);
            if (document.RootElement.ValueKind != JsonValueKind.Object
                || !document.RootElement.TryGetProperty("bindings", out var list) || list.ValueKind != JsonValueKind.Array)
                return Malformed("binding overrides are not a JSON object with a \"bindings\" list");
            var position = 0;
            foreach (var entry in list.EnumerateArray())
            {
                if (entry.ValueKind == JsonValueKind.Object
                    && entry.TryGetProperty("id", out var id) && id.ValueKind == JsonValueKind.String
                    && entry.TryGetProperty("path", out var path) && path.ValueKind == JsonValueKind.String)
                    entries.Add((id.GetString()!, path.GetString()!));
                else problems.Add($"binding override {position} has no \"id\" and \"path\" texts; skipped");
                position++;
            }
        }
        catch (JsonException e)
        {
            return Malformed($"binding overrides are not valid JSON (line {e.LineNumber + 1}, byte {e.BytePositionInLine + 1})");
        }
        catch (InvalidOperationException)
        {
            // Valid JSON may still escape half a surrogate pair ("\ud800"), which is no text; the
            // parser finds out when a name or text is read.
            return Malformed("binding overrides hold an unpaired surrogate escape");
        }
        catch (ArgumentException)
        {
            // The text itself holds half a surrogate pair, so it has no UTF-8 form to parse.
            return Malformed("binding overrides are not valid text (half a surrogate pair)");
        }

        var byId = sets.SelectMany(s => s.Bindings).ToDictionary(b => b.Id);
        foreach (var binding in byId.Values) binding.OverridePath = null;
        var applied = 0;
        foreach (var (id, path) in entries)
        {
            if (!byId.TryGetValue(id, out var binding))
            {
                problems.Add($"binding override for unknown binding id '{LogText.OneLine(id)}' ({LogText.OneLine(path)}); skipped");
                continue;
            }
            if (!ControlPath.NamesControl(path, control => binding.Takes(control.Kind)))
            {
                problems.Add($"binding override for {binding.Action.QualifiedName}[{binding.IndexInAction}]: '{LogText.OneLine(path)}' names no control it can take; skipped");
                continue;
            }
            binding.OverridePath = path;
            applied++;
        }
        return new OverrideLoadResult(false, applied, problems);
    }

    private static OverrideLoadResult Malformed(string problem) => new(true, 0, [problem]);
}
