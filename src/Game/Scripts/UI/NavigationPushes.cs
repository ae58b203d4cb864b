using System.Numerics;
using Errata.Engine.UI;

namespace Errata.Game;

/// Turns a menu's navigation vector (arrows, a d-pad, a stick) into one move per push: a direction
/// counts once the vector is at least half way out, along its longer axis, and the same direction
/// counts again only after the vector has been back at rest or turned another way.
public sealed class NavigationPushes
{
    private const float THRESHOLD = 0.5f;

    private NavigationDirection? held;

    /// The direction newly pushed with <paramref name="value"/>, or none.
    public NavigationDirection? Read(Vector2 value)
    {
        NavigationDirection? direction = value.Length() < THRESHOLD ? null
            : MathF.Abs(value.X) >= MathF.Abs(value.Y) ? (value.X > 0 ? NavigationDirection.Right : NavigationDirection.Left)
            : (value.Y > 0 ? NavigationDirection.Up : NavigationDirection.Down);
        var pushed = direction != held ? direction : null;
        held = direction;
        return pushed;
    }

    /// Forgets the held direction, so the next push counts whatever came before.
    public void Reset() => held = null;
}
