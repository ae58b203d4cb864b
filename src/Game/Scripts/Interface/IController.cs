using System.Numerics;

namespace Errata.Game;

/// What presentation and followers ask of a moving character: the movement input it is given now,
/// the direction it faces (as two components) and whether its body moves at all.
public interface IController
{
    Vector2 GetLastInput();

    float GetInputX();

    float GetInputY();

    bool GetIsMoving();
}
