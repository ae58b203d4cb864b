using System.Text;
using System.Text.Json;
using Errata.Engine.Diagnostics;
using Errata.Engine.Input;

namespace Errata.Engine.Story;

/// The keys a dialogue panel listens to while it waits for the player: one action set with a
/// button action per entry, bound to the control paths content gives ("&lt;Keyboard&gt;/space",
/// "&lt;Gamepad&gt;/buttonSouth", "&lt;Gamepad&gt;/leftStick/up"). A control held when the set is
/// enabled counts only once it is pressed again, so the press that opened a panel does not also
/// work it.
internal static class PanelKeys
{
    /// The set, disabled; null (after a warning naming <paramref name="owner"/>) when the paths
    /// cannot make one.
    public static ActionSet? Build(InputHub hub, string owner, params (string Action, IReadOnlyList<string> Paths)[] actions)
    {
        using var text = new MemoryStream();
        using (var json = new Utf8JsonWriter(text))
        {
            json.WriteStartObject();
            json.WriteString("name", owner);
            json.WriteStartArray("maps");
            json.WriteStartObject();
            json.WriteString("name", "Panel");
            json.WriteStartArray("actions");
            foreach (var (action, _) in actions)
            {
                json.WriteStartObject();
                json.WriteString("name", action);
                json.WriteString("type", "Button");
                json.WriteEndObject();
            }
            json.WriteEndArray();
            json.WriteStartArray("bindings");
            foreach (var (action, paths) in actions)
                foreach (var path in paths)
                {
                    json.WriteStartObject();
                    json.WriteString("path", path);
                    json.WriteString("action", action);
                    json.WriteEndObject();
                }
            json.WriteEndArray();
            json.WriteEndObject();
            json.WriteEndArray();
            json.WriteEndObject();
        }
        try
        {
            return ActionSet.Parse(Encoding.UTF8.GetString(text.ToArray()), hub);
        }
        catch (ActionSetFormatException e)
        {
            Log.Warning($"{owner}: its keys cannot be bound ({e.Message}); only the pointer works it");
            return null;
        }
    }
}
