using System.Numerics;
using Errata.Engine.Core;
using Errata.Engine.UI;

namespace Errata.Game;

/// Moves a joystick graphic to where a press in its region landed, after the frame of the press.
public sealed class JoystickFollow : Component, IPointerDownTarget
{
    public RectTransform? Joystick;

    /// Where the last press landed, in screen pixels.
    internal Vector2 targetPosition;

    /// A move is pending for the end of the frame.
    internal bool shouldMove;

    public void PointerDown(PointerEvent pointer)
    {
        targetPosition = pointer.Position;
        shouldMove = true;
    }

    protected override void AfterEveryFrame()
    {
        if (!shouldMove) return;
        if (Joystick.IsAlive()) Joystick.WorldPosition = targetPosition;
        shouldMove = false;
    }
}
