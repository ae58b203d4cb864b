using System.Numerics;

namespace Errata.Engine.Rendering;

/// A component beside a <see cref="WorldCamera"/> that keeps its view inside bounds: where the view
/// is made, after the framing, a live one moves the view's centre.
public interface IViewBounds
{
    bool IsLive { get; }

    /// The centre of a view reaching <paramref name="halfExtents"/> from it in x and y, moved inside the bounds.
    Vector2 Confine(Vector2 centre, Vector2 halfExtents);
}
