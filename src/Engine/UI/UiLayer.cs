using Errata.Engine.Core;

namespace Errata.Engine.UI;

/// The world's screen-space interface: the live canvases and graphics, laid out each frame,
/// pointers dispatched to them, and the list the host draws.
/// (Behaviour: to be written.)
public sealed class UiLayer : IWorldFacility<UiLayer>
{
    /// Pixels a pressed pointer moves before a drag begins.
    public const float DragThreshold = 10f;

    private UiLayer() { }

    public static UiLayer Create(World world) => new();

    /// The host's text measure; a plain estimate until the host sets its own.
    public ITextMeasure TextMeasure { get; set; } = null!;
}
