using System.Numerics;

namespace Errata.Engine.Rendering;

/// A component beside a <see cref="WorldCamera"/> that frames its view: where the view is made, a
/// live one may widen the half-height the camera shows, with the screen's real aspect ratio.
public interface IViewFraming
{
    bool IsLive { get; }

    /// The half-height that frames what this component frames around <paramref name="centre"/> on a
    /// screen of <paramref name="aspect"/> (width over height), never below <paramref name="ownHalfHeight"/>.
    float FramedHalfHeight(Vector2 centre, float ownHalfHeight, float aspect);
}
