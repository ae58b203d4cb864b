using System.Numerics;
using Errata.Engine.Core;

namespace Errata.Engine.UI;

/// The root of a screen-space widget tree, on a root entity with a <see cref="RectTransform"/>.
/// Widgets are placed in reference units (a 1280x720 screen by default) and the canvas scales them
/// with the screen: the scale blends the width ratio and the height ratio on a log scale by
/// <see cref="MatchWidthOrHeight"/> (0 follows the width, 1 the height), so any aspect ratio keeps
/// the layout's proportions and anchored widgets stay at their edges. The layout puts the canvas
/// entity at the screen's centre with that scale, so world units below it are screen pixels.
/// Canvases draw and take pointers by <see cref="SortOrder"/> (higher on top), then by the order
/// they became live.
public sealed class Canvas : Component
{
    public Vector2 ReferenceResolution = new(UiScreen.DefaultWidth, UiScreen.DefaultHeight);
    public float MatchWidthOrHeight = 0.5f;
    public int SortOrder;

    /// Screen pixels per reference unit on a screen of <paramref name="screenSize"/> pixels.
    public float ScaleFor(Vector2 screenSize)
    {
        if (screenSize.X <= 0 || screenSize.Y <= 0 || ReferenceResolution.X <= 0 || ReferenceResolution.Y <= 0) return 1f;
        var match = Math.Clamp(MatchWidthOrHeight, 0f, 1f);
        var logWidth = MathF.Log2(screenSize.X / ReferenceResolution.X);
        var logHeight = MathF.Log2(screenSize.Y / ReferenceResolution.Y);
        return MathF.Pow(2f, logWidth + (logHeight - logWidth) * match);
    }
}
