namespace Errata.Engine.Audio;

/// The shape a recipe voice repeats at its pitch. Every periodic shape starts at 0 and rises;
/// <see cref="Noise"/> holds a random value from −1 to 1 and draws a new one at each period, so its
/// pitch is how often the noise changes (higher is hissier).
public enum Waveform { Sine, Square, Triangle, Saw, Noise }

public static class Waveforms
{
    /// The value of a periodic shape at <paramref name="phase"/> (0 to 1 over one period), −1 to 1.
    public static float At(Waveform shape, float phase) => shape switch
    {
        Waveform.Sine => MathF.Sin(2f * MathF.PI * phase),
        Waveform.Square => phase < 0.5f ? 1f : -1f,
        Waveform.Triangle => phase < 0.25f ? 4f * phase : phase < 0.75f ? 2f - 4f * phase : 4f * phase - 4f,
        Waveform.Saw => phase < 0.5f ? 2f * phase : 2f * phase - 2f,
        _ => throw new ArgumentOutOfRangeException(nameof(shape), shape, "noise has no fixed shape"),
    };
}
