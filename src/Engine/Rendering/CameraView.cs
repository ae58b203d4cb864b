using System.Numerics;

namespace Errata.Engine.Rendering;

/// What a camera sees on a screen of <see cref="ScreenSize"/> pixels: the world point at
/// <see cref="Center"/> sits in the middle of the screen and <see cref="HalfHeight"/> world units
/// reach from there to the top edge. World y points up, screen y points down.
public readonly record struct CameraView(Vector2 Center, float HalfHeight, Vector2 ScreenSize)
{
    /// Screen pixels per world unit, the same on both axes.
    public float PixelsPerUnit => ScreenSize.Y / (2f * HalfHeight);

    public Vector2 WorldToScreen(Vector2 world)
    {
        var offset = (world - Center) * PixelsPerUnit;
        return new Vector2(ScreenSize.X / 2f + offset.X, ScreenSize.Y / 2f - offset.Y);
    }

    public Vector2 ScreenToWorld(Vector2 screen)
    {
        var offset = new Vector2(screen.X - ScreenSize.X / 2f, ScreenSize.Y / 2f - screen.Y);
        return Center + offset / PixelsPerUnit;
    }
}
