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
        try
        {
            var keys = new ActionSetBuilder(owner).Map("Panel");
            foreach (var (action, paths) in actions)
            {
                keys.Action(action);
                foreach (var path in paths) keys.Bind(path);
            }
            return keys.Build(hub);
        }
        catch (ActionSetFormatException e)
        {
            Log.Warning($"{owner}: its keys cannot be bound ({e.Message}); only the pointer works it");
            return null;
        }
    }
}
