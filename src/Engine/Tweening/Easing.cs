namespace Errata.Engine.Tweening;

/// How a tween's progress (0 at its start, 1 at its end) maps onto the way from its start value to
/// its end value. <see cref="Tweens.DefaultEasing"/> is <see cref="OutQuad"/>: fast at first, settling
/// gently onto the end.
public enum Easing { Linear, InQuad, OutQuad, InOutQuad, InCubic, OutCubic, InOutCubic, InOutSine }

public static class Easings
{
    /// The eased progress for <paramref name="t"/> from 0 to 1; every easing gives 0 at 0 and 1 at 1.
    public static float Apply(Easing easing, float t) => easing switch
    {
        Easing.Linear => t,
        Easing.InQuad => t * t,
        Easing.OutQuad => 1 - (1 - t) * (1 - t),
        Easing.InOutQuad => t < 0.5f ? 2 * t * t : 1 - 2 * (1 - t) * (1 - t),
        Easing.InCubic => t * t * t,
        Easing.OutCubic => 1 - (1 - t) * (1 - t) * (1 - t),
        Easing.InOutCubic => t < 0.5f ? 4 * t * t * t : 1 - 4 * (1 - t) * (1 - t) * (1 - t),
        Easing.InOutSine => (1 - MathF.Cos(MathF.PI * t)) / 2,
        _ => throw new ArgumentOutOfRangeException(nameof(easing), easing, "not an easing"),
    };
}
