namespace Errata.Engine.Audio;

/// Renders a <see cref="SoundRecipe"/> to mono 16-bit samples at <see cref="SampleRate"/>.
/// Each voice plays its notes one after another from time 0; each note starts its waveform at
/// phase 0 and is shaped by the voice's envelope (its release sounding on after it). Voices and
/// overlapping notes add up; the sum × the recipe's volume is clipped to −1..1. The sound lasts
/// until the last voice's last release has ended or its last rest is over, whichever is later;
/// a loop lasts its loop's seconds instead, and what sounds past its end is added from its start
/// on, so the samples played over and over join without a break.
/// Noise is the same on every run: each voice draws from its own generator seeded by its seed.
public static class Synthesizer
{
    public const int SampleRate = 44100;

    public static SoundSamples Render(SoundRecipe recipe)
    {
        var frames = FrameCount(recipe);
        var mix = new float[Math.Max(frames, (int)Math.Round(SoundingLength(recipe) * SampleRate))];
        foreach (var voice in recipe.Voices) Render(voice, mix);
        if (frames > 0)
            for (var i = frames; i < mix.Length; i++) mix[i % frames] += mix[i];
        var samples = new short[frames];
        for (var i = 0; i < frames; i++)
            samples[i] = (short)MathF.Round(Math.Clamp(mix[i] * recipe.Volume, -1f, 1f) * short.MaxValue);
        return new SoundSamples(samples, 1, SampleRate);
    }

    /// Frames of the rendered sound.
    public static int FrameCount(SoundRecipe recipe) => (int)Math.Round(Length(recipe) * SampleRate);

    /// Seconds of the rendered sound: the loop's, or else <see cref="SoundingLength"/>.
    public static float Length(SoundRecipe recipe) => recipe.Loop > 0 ? recipe.Loop : SoundingLength(recipe);

    /// Seconds from the start to the end of the last voice.
    public static float SoundingLength(SoundRecipe recipe)
    {
        var length = 0f;
        // Indexed: the lists are interfaces, whose enumerators would be garbage at every play.
        for (var i = 0; i < recipe.Voices.Count; i++) length = MathF.Max(length, Length(recipe.Voices[i]));
        return length;
    }

    private static float Length(RecipeVoice voice)
    {
        float start = 0, end = 0;
        for (var i = 0; i < voice.Notes.Count; i++)
        {
            var note = voice.Notes[i];
            start += note.Seconds;
            end = MathF.Max(end, note.IsRest ? start : start + voice.Envelope.Release);
        }
        return end;
    }

    private static void Render(RecipeVoice voice, float[] mix)
    {
        var noise = new NoiseGenerator(voice.Seed);
        var start = 0f;
        foreach (var note in voice.Notes)
        {
            if (!note.IsRest) RenderNote(voice, note, (int)Math.Round(start * SampleRate), mix, ref noise);
            start += note.Seconds;
        }
    }

    private static void RenderNote(RecipeVoice voice, RecipeNote note, int first, float[] mix, ref NoiseGenerator noise)
    {
        var held = note.Seconds;
        var envelope = voice.Envelope;
        var (wave, volume, from) = (voice.Wave, voice.Volume, note.FromHertz);
        var frames = (int)Math.Round((held + envelope.Release) * SampleRate);
        // A tone that has died away (no sustain, its decay over before it ends) is silent from then
        // on. Noise keeps drawing its values to the end, so each voice's noise stays as it was.
        if (wave != Waveform.Noise && envelope.Sustain == 0f && held >= envelope.Attack + envelope.Decay)
            frames = (int)Math.Ceiling((envelope.Attack + envelope.Decay) * SampleRate) + 1;
        var span = mix.AsSpan(first, Math.Min(frames, mix.Length - first));
        var glide = note.ToHertz / from;
        switch (wave)
        {
            case Waveform.Sine: Play<SineShape>(span, envelope, held, volume, from, glide, ref noise); break;
            case Waveform.Square: Play<SquareShape>(span, envelope, held, volume, from, glide, ref noise); break;
            case Waveform.Triangle: Play<TriangleShape>(span, envelope, held, volume, from, glide, ref noise); break;
            case Waveform.Saw: Play<SawShape>(span, envelope, held, volume, from, glide, ref noise); break;
            default: Play<NoiseShape>(span, envelope, held, volume, from, glide, ref noise); break;
        }
    }

    /// Adds one note to <paramref name="mix"/>, which starts where the note starts.
    private static void Play<TShape>(Span<float> mix, Envelope envelope, float held, float volume, float from, float glide, ref NoiseGenerator noise)
        where TShape : struct, IWaveShape
    {
        var phase = 0f;
        var noiseValue = noise.Next();
        for (var k = 0; k < mix.Length; k++)
        {
            var time = (float)k / SampleRate;
            mix[k] += TShape.At(phase, noiseValue) * envelope.Level(time, held) * volume;

            var hertz = glide == 1f ? from : from * MathF.Pow(glide, MathF.Min(time / held, 1f));
            phase += hertz / SampleRate;
            if (phase >= 1f)
            {
                phase -= MathF.Floor(phase);
                noiseValue = noise.Next();
            }
        }
    }

    /// xorshift32: a small generator whose sequence depends on its seed alone.
    private struct NoiseGenerator(int seed)
    {
        private uint state = seed == 0 ? 0x9E3779B9u : (uint)seed;

        /// The next value, evenly spread over −1 to 1.
        public float Next()
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            return state / (float)uint.MaxValue * 2f - 1f;
        }
    }
}
