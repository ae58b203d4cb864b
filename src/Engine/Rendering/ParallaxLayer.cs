using System.Numerics;
using Errata.Engine.Core;

namespace Errata.Engine.Rendering;

/// A backdrop layer that moves slower than the camera, so what it holds (its entity's sprites and
/// its children's) looks farther away than the level. Before each frame's sprites are drawn the
/// host calls <see cref="FollowView"/> with the centre of the camera's view, and the entity goes to
///     anchor + (view centre - anchor) * <see cref="Follow"/>
/// on each axis, where the anchor is the position the entity had when the layer became live. So a
/// layer sits at its anchor while the view is centred there; <see cref="Follow"/> 0 keeps it in
/// the world like the level, 1 fixes it to the screen (a far sky), and between them the layer
/// slides across the screen at (1 - Follow) of the level's speed. z is left as it is. The layer
/// does not move while nothing is drawn. Listed in the world's <see cref="DrawList"/> while live.
public sealed class ParallaxLayer : Component
{
    /// How much of the camera's movement the layer follows, per axis.
    public Vector2 Follow = new(0.5f, 0.5f);

    private Vector2 anchor;

    /// Puts the layer where a view centred on <paramref name="viewCentre"/> sees it.
    public void FollowView(Vector2 viewCentre)
    {
        var placed = anchor + (viewCentre - anchor) * Follow;
        Transform.Position = new Vector3(placed, Transform.Position.Z);
    }

    protected override void OnEnabled()
    {
        var position = Transform.Position;
        anchor = new Vector2(position.X, position.Y);
        World!.Facility<DrawList>().Join(this);
    }

    protected override void OnDisabled()
    {
        World!.Facility<DrawList>().Leave(this);
        // Back to the anchor, so a layer made live again anchors where it was authored.
        Transform.Position = new Vector3(anchor, Transform.Position.Z);
    }
}
