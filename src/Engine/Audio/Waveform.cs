namespace Errata.Engine.Audio;

/// The shape a recipe voice repeats at its pitch. Every periodic shape starts at 0 and rises;
/// <see cref="Noise"/> holds a random value from −1 to 1 and draws a new one at each period, so its
/// pitch is how often the noise changes (higher is hissier).
public enum Waveform { Sine, Square, Triangle, Saw, Noise }

/// A waveform's value at <c>phase</c> (0 to 1 over one period), −1 to 1; noise gives the value it
/// holds. As a type, so the synthesizer's loop is compiled for each shape with its formula inline.
internal interface IWaveShape
{
    static abstract float At(float phase, float noise);
}

internal struct SineShape : IWaveShape
{
    public static float At(float phase, float noise) => MathF.Sin(2f * MathF.PI * phase);
}

internal struct SquareShape : IWaveShape
{
    public static float At(float phase, float noise) => phase < 0.5f ? 1f : -1f;
}

internal struct TriangleShape : IWaveShape
{
    public static float At(float phase, float noise) => phase < 0.25f ? 4f * phase : phase < 0.75f ? 2f - 4f * phase : 4f * phase - 4f;
}

internal struct SawShape : IWaveShape
{
    public static float At(float phase, float noise) => phase < 0.5f ? 2f * phase : 2f * phase - 2f;
}

internal struct NoiseShape : IWaveShape
{
    public static float At(float phase, float noise) => noise;
}
