using System.Numerics;

namespace Errata.Engine.Input;

/// A pointer on the screen for the UI: the mouse (<see cref="InputHub.MousePointerId"/>) or a
/// finger (its touch index), so a mouse drag reaches on-screen controls just as a touch does.
/// Positions are in screen pixels, origin at the bottom-left corner, y up; <see cref="Delta"/> is
/// this frame's movement. <see cref="WentDown"/> and <see cref="WentUp"/> are both set when a
/// finger touched and lifted within the frame.
public readonly record struct ScreenPointer(int Id, bool IsMouse, Vector2 Position, Vector2 Delta, bool IsDown, bool WentDown, bool WentUp);
