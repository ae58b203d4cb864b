namespace Errata.Engine.Audio;

/// Conversions between decibels and linear gain. <see cref="Silence"/> (−80 dB) and anything
/// below it is no sound at all; above it, gain = 10^(dB / 20), unclamped (+6.02 dB doubles).
public static class Decibels
{
    public const float Silence = -80f;

    /// Largest value a mixer parameter holds; a device plays at most full volume anyway.
    public const float Loudest = 20f;

    public static float ToGain(float decibels) => decibels <= Silence ? 0f : MathF.Pow(10f, decibels / 20f);

    /// 20 × log10(gain); <see cref="Silence"/> for a gain of 0 or less.
    public static float FromGain(float gain) => gain <= 0f ? Silence : MathF.Max(Silence, 20f * MathF.Log10(gain));
}
