using System.Numerics;
using Errata.Engine.Input;
using Point = Microsoft.Xna.Framework.Point;
using Microsoft.Xna.Framework.Input;

namespace Errata.Desktop.Input;

/// Turns MonoGame mouse states into mouse events: the position (in window pixels from the top-left
/// corner as read, flipped so the origin is the bottom-left corner and y points up) when it moved,
/// each button that went down or up, and this frame's scroll (wheel units: 120 a notch) when the
/// wheels turned.
internal sealed class MouseReader(InputDevice mouse)
{
    private readonly DeviceControl position = mouse["position"], scroll = mouse["scroll"];
    private readonly DeviceControl left = mouse["leftButton"], right = mouse["rightButton"], middle = mouse["middleButton"];
    private readonly DeviceControl back = mouse["backButton"], forward = mouse["forwardButton"];
    private MouseState previous;
    private Vector2? lastPosition;

    public void Read(MouseState current, Point place, int windowHeight, List<DeviceEvent> events)
    {
        var at = new Vector2(place.X, windowHeight - place.Y);
        if (at != lastPosition) events.Add(DeviceEvent.Change(position, at));
        Button(left, previous.LeftButton, current.LeftButton, events);
        Button(right, previous.RightButton, current.RightButton, events);
        Button(middle, previous.MiddleButton, current.MiddleButton, events);
        Button(back, previous.XButton1, current.XButton1, events);
        Button(forward, previous.XButton2, current.XButton2, events);
        if (lastPosition is not null)
        {
            var turned = new Vector2(current.HorizontalScrollWheelValue - previous.HorizontalScrollWheelValue,
                current.ScrollWheelValue - previous.ScrollWheelValue);
            if (turned != Vector2.Zero) events.Add(DeviceEvent.Change(scroll, turned));
        }
        lastPosition = at;
        previous = current;
    }

    private static void Button(DeviceControl control, ButtonState before, ButtonState now, List<DeviceEvent> events)
    {
        if (before != now) events.Add(DeviceEvent.Change(control, now == ButtonState.Pressed ? 1 : 0));
    }
}
