using Errata.Engine.Diagnostics;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;

namespace Errata.Desktop;

/// One-time checks of the optional devices. Missing gamepad support never stops the game: the
/// check fails once, logs one line, and the game runs without gamepads. (A missing sound device is
/// found and reported by the audio playback when the window hands it the device.)
internal static class DeviceChecks
{
    public static bool GamepadsAvailable()
    {
        try
        {
            GamePad.GetState(PlayerIndex.One);
            return true;
        }
        catch (Exception e)
        {
            Log.Warning($"gamepads unavailable ({e.GetType().Name}: {e.Message}): keyboard and mouse only");
            return false;
        }
    }
}
