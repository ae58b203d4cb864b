using XnaColor = Microsoft.Xna.Framework.Color;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;

namespace Errata.Desktop.Rendering;

/// Engine values in the graphics library's types. Colours become premultiplied, the form the
/// default alpha blending expects.
internal static class XnaConversions
{
    public static XnaColor ToPremultiplied(this Engine.Core.Color color)
    {
        var alpha = Math.Clamp(color.A, 0f, 1f);
        return new XnaColor(color.R * alpha, color.G * alpha, color.B * alpha, alpha);
    }

    /// A pixel packed as in <see cref="Engine.Core.Color.ToPackedRgba"/>, premultiplied.
    public static XnaColor PremultipliedPixel(uint packed)
    {
        var alpha = (int)(packed >> 24);
        int Channel(int shift) => ((int)((packed >> shift) & 0xFF) * alpha + 127) / 255;
        return new XnaColor(Channel(0), Channel(8), Channel(16), alpha);
    }

    public static XnaVector2 ToXna(this System.Numerics.Vector2 value) => new(value.X, value.Y);
}
