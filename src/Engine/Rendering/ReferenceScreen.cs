using System.Numerics;

namespace Errata.Engine.Rendering;

/// The fixed 1280x720 screen that screen-space things are placed on, fitted into a window of any
/// size: scaled uniformly until it touches the window's edges and centred, so nothing placed on it
/// leaves the window whatever the aspect ratio.
public readonly record struct ReferenceScreen(float Scale, Vector2 Offset)
{
    public const float Width = 1280f;
    public const float Height = 720f;

    public static ReferenceScreen Fit(Vector2 windowSize)
    {
        var scale = MathF.Min(windowSize.X / Width, windowSize.Y / Height);
        return new ReferenceScreen(scale, (windowSize - new Vector2(Width, Height) * scale) / 2f);
    }

    /// A reference-screen point in window pixels.
    public Vector2 ToWindow(Vector2 reference) => Offset + reference * Scale;
}
