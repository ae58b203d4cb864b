using System.Numerics;
using Errata.Engine.Core;

namespace Errata.Engine.UI;

/// The screen the interface is laid out on, as the host reports it before each frame: its size in
/// pixels and its safe area (the part free of display cut-outs, in pixels from the bottom-left
/// corner). Until a safe area is set it is the whole screen, and it follows the size; tests and the
/// command line set one to try a cut-out on the desktop. <see cref="InterfaceScale"/> is the
/// player's interface size: every root canvas draws that much larger than its screen fit (1 by
/// default, kept between 1 and 2).
public sealed class UiScreen : IWorldFacility<UiScreen>
{
    public const float DefaultWidth = 1280f;
    public const float DefaultHeight = 720f;

    private ScreenRect? safeArea;

    private UiScreen() { }

    public static UiScreen Create(World world) => new();

    public Vector2 Size { get; set; } = new(DefaultWidth, DefaultHeight);

    public ScreenRect SafeArea
    {
        get => safeArea ?? new ScreenRect(0, 0, Size.X, Size.Y);
        set => safeArea = value;
    }

    public const float MinInterfaceScale = 1f;
    public const float MaxInterfaceScale = 2f;

    private float interfaceScale = MinInterfaceScale;

    public float InterfaceScale
    {
        get => interfaceScale;
        set => interfaceScale = float.IsFinite(value) ? Math.Clamp(value, MinInterfaceScale, MaxInterfaceScale) : MinInterfaceScale;
    }

    /// Back to the whole screen.
    public void ClearSafeArea() => safeArea = null;
}
