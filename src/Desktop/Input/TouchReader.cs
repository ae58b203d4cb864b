using System.Numerics;
using Errata.Engine.Input;
using Microsoft.Xna.Framework.Input.Touch;

namespace Errata.Desktop.Input;

/// Turns MonoGame touch collections into touchscreen events. Each finger gets the first free
/// slot (touch0 to touch9) while it is down; a new finger sends its position, then its press; a
/// moved finger its position; a lifted finger its release. Positions are flipped so the origin is
/// the bottom-left corner and y points up. Fingers beyond ten are not read.
internal sealed class TouchReader(InputDevice touchscreen)
{
    private const int Slots = 10;
    private readonly int[] ids = Enumerable.Repeat(-1, Slots).ToArray();
    private readonly Vector2[] positions = new Vector2[Slots];
    private readonly DeviceControl[] presses = Enumerable.Range(0, Slots).Select(i => touchscreen[$"touch{i}/press"]).ToArray();
    private readonly DeviceControl[] places = Enumerable.Range(0, Slots).Select(i => touchscreen[$"touch{i}/position"]).ToArray();

    public void Read(TouchCollection touches, int windowHeight, List<DeviceEvent> events)
    {
        for (var slot = 0; slot < Slots; slot++)
        {
            if (ids[slot] < 0) continue;
            var index = IndexOf(touches, ids[slot]);
            if (index >= 0 && touches[index].State is TouchLocationState.Pressed or TouchLocationState.Moved) continue;
            if (index >= 0) Move(slot, touches[index], windowHeight, events);
            events.Add(DeviceEvent.Change(presses[slot], 0));
            ids[slot] = -1;
        }
        for (var i = 0; i < touches.Count; i++)
        {
            var touch = touches[i];
            if (touch.State is not (TouchLocationState.Pressed or TouchLocationState.Moved)) continue;
            var slot = Array.IndexOf(ids, touch.Id);
            if (slot >= 0)
            {
                Move(slot, touch, windowHeight, events);
                continue;
            }
            slot = Array.IndexOf(ids, -1);
            if (slot < 0) continue;
            ids[slot] = touch.Id;
            positions[slot] = new Vector2(float.NaN);
            Move(slot, touch, windowHeight, events);
            events.Add(DeviceEvent.Change(presses[slot], 1));
        }
    }

    private void Move(int slot, TouchLocation touch, int windowHeight, List<DeviceEvent> events)
    {
        var at = new Vector2(touch.Position.X, windowHeight - touch.Position.Y);
        if (at == positions[slot]) return;
        positions[slot] = at;
        events.Add(DeviceEvent.Change(places[slot], at));
    }

    private static int IndexOf(TouchCollection touches, int id)
    {
        for (var i = 0; i < touches.Count; i++)
            if (touches[i].Id == id) return i;
        return -1;
    }
}
