using Errata.Engine.Diagnostics;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Audio;
using Microsoft.Xna.Framework.Input;

namespace Errata.Desktop;

/// One-time checks of the optional devices. A missing sound device or gamepad support never stops
/// the game: the check fails once, logs one line, and the game runs without that device.
internal static class DeviceChecks
{
    /// Whether sound can play. Without a device the first sound made throws (NoAudioHardwareException,
    /// or a native-library error when OpenAL itself is missing), so one tiny silent sound is made here.
    public static bool AudioAvailable()
    {
        try
        {
            using var probe = new SoundEffect(new byte[4], 22050, AudioChannels.Mono);
            return true;
        }
        catch (Exception e)
        {
            Log.Warning($"no sound device ({e.GetType().Name}: {e.Message}): the game runs silent");
            return false;
        }
    }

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
