using Errata.Engine.Input;
using Microsoft.Xna.Framework.Input;

namespace Errata.Desktop.Input;

/// Turns MonoGame keyboard states into key events: one per key that went down or up since the
/// last read. The host's own keys never reach the game: F11 is not read at all, and an Enter
/// that goes down while Alt is held (fullscreen) is kept from the game until it is released.
internal sealed class KeyboardReader(InputDevice keyboard)
{
    private readonly DeviceControl[] controls = KeyNames.All.Select(k => keyboard[k.Control]).ToArray();
    private KeyboardState previous;
    private bool enterIsTheHosts;

    public void Read(KeyboardState current, List<DeviceEvent> events)
    {
        var altHeld = current.IsKeyDown(Keys.LeftAlt) || current.IsKeyDown(Keys.RightAlt);
        if (altHeld && current.IsKeyDown(Keys.Enter) && !previous.IsKeyDown(Keys.Enter)) enterIsTheHosts = true;
        for (var i = 0; i < controls.Length; i++)
        {
            var key = KeyNames.All[i].Key;
            var down = current.IsKeyDown(key);
            if (key == Keys.Enter && enterIsTheHosts)
            {
                if (!down) enterIsTheHosts = false;
                continue;
            }
            if (down != previous.IsKeyDown(key)) events.Add(DeviceEvent.Change(controls[i], down ? 1 : 0));
        }
        previous = current;
    }
}
