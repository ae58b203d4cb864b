using Errata.Engine.Core;

namespace Errata.Engine.Story;

/// The player's reading choices, for everything that types text out or takes text away by itself:
/// <see cref="TypingSpeed"/> multiplies the speed at which text is typed (1 as each text sets it;
/// infinity shows a text whole at once), and with <see cref="WaitForPress"/> on no text leaves the
/// screen on a timer: it stays until the player moves on or something replaces it.
public sealed class ReadingPace : IWorldFacility<ReadingPace>
{
    private float typingSpeed = 1f;

    private ReadingPace() { }

    public static ReadingPace Create(World world) => new();

    /// Above 0; anything else reads as 1.
    public float TypingSpeed
    {
        get => typingSpeed;
        set => typingSpeed = value > 0f ? value : 1f;
    }

    /// Whether text is typed out whole at once.
    public bool Instant => float.IsPositiveInfinity(typingSpeed);

    public bool WaitForPress { get; set; }
}
