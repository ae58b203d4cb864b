namespace Errata.Engine.Audio;

/// How loud a note is over its life, from 0 to 1: it rises linearly to 1 over <see cref="Attack"/>
/// seconds, falls linearly to <see cref="Sustain"/> over <see cref="Decay"/> seconds and stays there
/// while the note is held; when the note ends it falls from wherever it was to 0 over
/// <see cref="Release"/> seconds. A note shorter than attack and decay is released early in its rise or fall.
public readonly record struct Envelope(float Attack, float Decay, float Sustain, float Release)
{
    /// A short rise and fall, enough to keep notes from clicking.
    public static readonly Envelope Default = new(0.005f, 0f, 1f, 0.02f);

    /// The level <paramref name="time"/> seconds after the start of a note held for <paramref name="held"/> seconds.
    public float Level(float time, float held)
    {
        if (time < 0) return 0;
        if (time < held) return WhileHeld(time);
        if (Release <= 0) return 0;
        var released = (time - held) / Release;
        return released >= 1 ? 0 : WhileHeld(held) * (1 - released);
    }

    private float WhileHeld(float time)
    {
        if (time < Attack) return time / Attack;
        if (time < Attack + Decay) return 1 - (1 - Sustain) * (time - Attack) / Decay;
        return Sustain;
    }
}
