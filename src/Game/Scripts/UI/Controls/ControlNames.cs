using Errata.Engine.Input;

namespace Errata.Game;

/// A control path as the controls screen names it: a gamepad's buttons by the letters and short
/// names printed on common pads ("A", "LB", "Start"), everything else by the engine's display
/// text ("Space", "E", "Up Arrow", "Left Stick").
public static class ControlNames
{
    private static readonly Dictionary<string, string> Pad = new(StringComparer.OrdinalIgnoreCase)
    {
        ["buttonSouth"] = "A",
        ["buttonEast"] = "B",
        ["buttonWest"] = "X",
        ["buttonNorth"] = "Y",
        ["leftShoulder"] = "LB",
        ["rightShoulder"] = "RB",
        ["leftTrigger"] = "LT",
        ["rightTrigger"] = "RT",
        ["leftStickPress"] = "L3",
        ["rightStickPress"] = "R3",
        ["start"] = "Start",
        ["select"] = "Back",
    };

    public static string Of(string path)
    {
        const string prefix = "<Gamepad>/";
        if (path.StartsWith(prefix, StringComparison.OrdinalIgnoreCase) && Pad.TryGetValue(path[prefix.Length..], out var name)) return name;
        return ControlPath.DisplayText(path);
    }
}
