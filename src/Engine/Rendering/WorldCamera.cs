using System.Numerics;
using Errata.Engine.Core;
using Errata.Engine.Diagnostics;

namespace Errata.Engine.Rendering;

/// The orthographic view of the world over <see cref="Background"/>: <see cref="HalfHeight"/> world
/// units above and below the centre, the width following the window's aspect ratio. The view is
/// made for a screen size (<see cref="View"/>) from its entity's position (which a follow camera
/// on the entity may move after every frame), in this order:
///   1. a live <see cref="IViewFraming"/> on the entity (the follow camera) may widen the half-height;
///   2. a live <see cref="IViewBounds"/> on the entity (the camera confiner) keeps the view rectangle
///      inside its bounds;
///   3. with <see cref="SnapToPixels"/> (the default) the centre is snapped to whole screen pixels
///      (<see cref="PixelSnap"/>), so pixel art does not shimmer as the view glides.
/// Steps 1 to 3 need a screen of positive size; a minimised window gets the plain view. Listed in
/// the world's <see cref="DrawList"/> while live; the one that became live last draws.
public sealed class WorldCamera : Component
{
    public const float DefaultHalfHeight = 5f;

    public float HalfHeight = DefaultHalfHeight;

    public Color Background = Color.Black;

    public bool SnapToPixels = true;

    public CameraView View(Vector2 screenSize)
    {
        var position = Transform.Position;
        var centre = new Vector2(position.X, position.Y);
        var halfHeight = HalfHeight;
        if (screenSize.X > 0 && screenSize.Y > 0)
        {
            var aspect = screenSize.X / screenSize.Y;
            if (Entity.Get<IViewFraming>() is { IsLive: true } framing) halfHeight = framing.FramedHalfHeight(centre, halfHeight, aspect);
            if (Entity.Get<IViewBounds>() is { IsLive: true } bounds) centre = bounds.Confine(centre, new Vector2(halfHeight * aspect, halfHeight));
            if (SnapToPixels) centre = PixelSnap.Centre(centre, halfHeight, screenSize);
        }
        return new CameraView(centre, halfHeight, screenSize);
    }

    protected override void OnEnabled()
    {
        if (!(HalfHeight > 0) || !float.IsFinite(HalfHeight))
        {
            Log.Warning(Describe($"half-height must be a positive number of world units, got {HalfHeight}; using {DefaultHalfHeight}"));
            HalfHeight = DefaultHalfHeight;
        }
        World!.Facility<DrawList>().Join(this);
    }

    protected override void OnDisabled() => World!.Facility<DrawList>().Leave(this);
}
