using System.Numerics;
using Errata.Engine.Core;

namespace Errata.Game;

/// The start screen's stand-in for the hero until the hero's controller arrives: each frame it
/// moves its entity along <see cref="GameInput.GetMovementVector2Normalized"/> at
/// <see cref="Speed"/> world units per second, so keyboard and gamepad movement can be seen in the
/// window. Without a <see cref="GameInput.Instance"/> it stays where it is.
public sealed class InputMarker : Component
{
    /// World units per second.
    public float Speed = 1f;

    protected override void EveryFrame()
    {
        if (GameInput.Instance is not { } input) return;
        var step = input.GetMovementVector2Normalized() * (Speed * World!.Clock.DeltaTime);
        Transform.Position += new Vector3(step, 0);
    }
}
