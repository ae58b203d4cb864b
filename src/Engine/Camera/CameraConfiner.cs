using System.Numerics;
using Errata.Engine.Core;
using Errata.Engine.Physics;
using Errata.Engine.Rendering;

namespace Errata.Engine.Camera;

/// Keeps the view of the <see cref="Rendering.WorldCamera"/> on its entity inside the box around
/// <see cref="BoundingCollider"/>'s outline (<see cref="OutlineBox"/>). Where the view is made
/// (<see cref="Rendering.WorldCamera.View"/>, with the window's real size), the view rectangle is
/// moved the least distance that puts it inside the box; along an axis on which the box is smaller
/// than the view, the view is centred on the box. With no live collider, or one with an empty
/// outline, the view is unconfined.
///
/// The box is a cached shape: it is worked out at its first use for a collider and kept. Moving or
/// reshaping that collider leaves the box as it was until <see cref="RefreshShape"/>; setting
/// another collider builds that one's box at its first use.
///
///     - type: CameraConfiner
///       BoundingCollider: { entity: bounds, component: ColliderBox }
public sealed class CameraConfiner : Component, IViewBounds
{
    public Collider? BoundingCollider;

    private Collider? cachedFor;
    private bool cachedHasBox;
    private Vector2 cachedMin, cachedMax;

    /// Drops the cached box; it is rebuilt from the collider as it is then, at the next use.
    public void RefreshShape() => cachedFor = null;

    /// The box the view is kept in; false while there is none (no live collider, empty outline).
    public bool TryGetBox(out Vector2 min, out Vector2 max)
    {
        min = max = default;
        var collider = BoundingCollider;
        if (!collider.IsAlive()) return false;
        if (!ReferenceEquals(cachedFor, collider))
        {
            cachedFor = collider;
            cachedHasBox = OutlineBox.TryGet(collider, out cachedMin, out cachedMax);
        }
        (min, max) = (cachedMin, cachedMax);
        return cachedHasBox;
    }

    /// The centre of a view reaching <paramref name="halfExtents"/> from it in x and y, moved inside the box.
    public Vector2 Confine(Vector2 centre, Vector2 halfExtents)
    {
        if (!TryGetBox(out var min, out var max)) return centre;
        return new Vector2(Axis(centre.X, halfExtents.X, min.X, max.X), Axis(centre.Y, halfExtents.Y, min.Y, max.Y));
    }

    private static float Axis(float centre, float half, float min, float max) =>
        max - min <= 2 * half ? (min + max) / 2 : Math.Clamp(centre, min + half, max - half);
}
