/*
 * Checks the synthesizer from recipe text to samples: a YAML string is parsed, read into a recipe,
 * rendered to 16-bit mono and scaled to floats near -1 to 1, on which the tests measure length,
 * peak, envelope, looping and pitch. Two groups go around that path: one asks an envelope for its
 * level directly, the others try the pitch parser on single texts. The tests share no mutable
 * state, so they can run in any order.
 */
using Errata.Engine.Audio;
using YamlDotNet.RepresentationModel;

namespace Errata.Engine.Tests.Audio;

/// Recipes become samples: their length, loudness, envelope and pitch.
public class SynthesizerTests
{
    /// <summary>
    /// With no attack, decay or release and full sustain, a note is at full level from its first
    /// frame to its last, so peak equals volume and length equals the sum of the notes. The closing
    /// newline lets the next key follow directly.
    /// </summary>
    private const string Flat = "envelope: { attack: 0, decay: 0, sustain: 1, release: 0 }\n";

    /// <summary>
    /// Only the first YAML document is read, so text without one fails on the index. The path is
    /// just the name handed to the reader; no file is opened.
    /// </summary>
    internal static SoundRecipe Recipe(string yaml)
    {
        var stream = new YamlStream();
        stream.Load(new StringReader(yaml));
        return RecipeReader.Read(stream.Documents[0].RootNode, "sound/test.yaml");
    }

    private static float[] Render(string yaml)
    {
        var sound = Synthesizer.Render(Recipe(yaml));
        Assert.Equal((1, Synthesizer.SampleRate), (sound.Channels, sound.SampleRate));
        // 32767 maps to exactly 1, so peaks compare directly with recipe volumes; -32768 would
        // come out slightly below -1.
        return sound.Samples.Select(s => s / (float)short.MaxValue).ToArray();
    }

    /// <summary>
    /// Where a recipe gives no envelope, the expected lengths include a 0.02 second release: 0.1
    /// seconds of note give 0.12. Two square voices at 0.8 sum to 1.6, which clips to 1; with a
    /// recipe volume of 0.5 the result is 0.8, so the volume applies before the clipping. A release
    /// overlaps a following rest instead of adding to it: 0.1 + 0.4 stays 0.5 with a 0.02 release.
    /// </summary>
    public static TheoryData<string, string, float, float> Lengths => new()
    {
        // what, recipe, seconds, peak (within 0.01)
        { "sine at half volume", "wave: sine\nvolume: 0.5\n" + Flat + "notes: [441 1]\n", 1f, 0.5f },
        { "square at full volume", "wave: square\n" + Flat + "notes: [A4 0.5]\n", 0.5f, 1f },
        { "triangle peaks at a quarter period", "wave: triangle\nvolume: 0.8\n" + Flat + "notes: [441 0.1]\n", 0.1f, 0.8f },
        { "saw jumps to its low end at half a period", "wave: saw\n" + Flat + "notes: [441 0.1]\n", 0.1f, 1f },
        { "notes follow each other", "wave: square\nvolume: 0.4\n" + Flat + "notes: [C4 0.1, E4 0.2, G4 0.3]\n", 0.6f, 0.4f },
        { "a release sounds on after the last note", "wave: square\nenvelope: { attack: 0, release: 0.2 }\nnotes: [A4 0.1]\n", 0.3f, 1f },
        { "a rest at the end lengthens the sound", "wave: square\nenvelope: { attack: 0, release: 0.02 }\nnotes: [A4 0.1, rest 0.4]\n", 0.5f, 1f },
        { "a rest at the start delays the sound", "wave: square\n" + Flat + "notes: [rest 0.25, A4 0.25]\n", 0.5f, 1f },
        { "the longest voice sets the length",
            "voices:\n  - { wave: sine, notes: [A4 0.2] }\n  - { wave: sine, notes: [A4 0.7], envelope: { release: 0 } }\n", 0.7f, 1f },
        { "voices add up and clip at full scale",
            "voices:\n  - { wave: square, volume: 0.8, notes: [A4 0.1] }\n  - { wave: square, volume: 0.8, notes: [A4 0.1] }\n", 0.12f, 1f },
        { "the recipe volume scales the mix",
            "volume: 0.5\nvoices:\n  - { wave: square, volume: 0.8, notes: [A4 0.1] }\n  - { wave: square, volume: 0.8, notes: [A4 0.1] }\n", 0.12f, 0.8f },
        { "noise stays within its volume", "wave: noise\nvolume: 0.7\n" + Flat + "notes: [44100 0.5]\n", 0.5f, 0.7f },
        { "repeat plays the notes again", "wave: square\nrepeat: 3\n" + Flat + "notes: [A4 0.1, rest 0.1]\n", 0.6f, 1f },
        { "a loop lasts its seconds past its last note", "wave: square\nloop: 0.5\n" + Flat + "notes: [A4 0.2]\n", 0.5f, 1f },
        { "a loop lasts its seconds before its last release", "wave: sine\nloop: 1\nenvelope: { attack: 0, release: 0.8 }\nnotes: [A4 0.5]\n", 1f, 1f },
        { "a loop shorter than a frame has no sound", "wave: sine\nloop: 0.00001\nnotes: [A4 0.5]\n", 0f, 0f },
    };

    [Theory]
    [MemberData(nameof(Lengths))]
    public void A_recipe_renders_to_its_length_and_peak(string what, string recipe, float seconds, float peak)
    {
        var samples = Render(recipe);

        // One frame of slack absorbs the rounding of seconds to whole frames.
        Assert.True(Math.Abs(samples.Length - seconds * Synthesizer.SampleRate) <= 1, $"{what}: {samples.Length} frames");
        // The loop shorter than a frame renders no samples, and Max throws on an empty float
        // sequence; DefaultIfEmpty supplies one 0, which matches that case's expected peak.
        var loudest = samples.DefaultIfEmpty().Max(MathF.Abs);
        Assert.True(Math.Abs(loudest - peak) <= 0.01f, $"{what}: peak {loudest}");
    }

    [Fact]
    public void A_loop_played_over_and_over_sounds_as_its_notes_played_again()
    {
        // The releases of the tune and of its late echo run past the loop's end, into the next round.
        const string voices = """
            voices:
              - wave: triangle
                volume: 0.3
                envelope: { attack: 0.01, decay: 0.05, sustain: 0.6, release: 0.15 }
                notes: [A4 0.2, C5 0.2, E5 0.1]
              - wave: sine
                volume: 0.2
                envelope: { attack: 0.01, release: 0.3 }
                notes: [rest 0.1, A4 0.2, C5 0.2]
            """;
        var loop = Render("loop: 0.5\n" + voices);
        // The replacement puts a repeat into both voices, and its four spaces must match the
        // voices' indentation or nothing is replaced. Each voice's notes last 0.5 seconds, the
        // same as the loop, so round two starts exactly one loop length in.
        var twice = Render(voices.Replace("    notes:", "    repeat: 2\n    notes:"));

        Assert.Equal(Synthesizer.SampleRate / 2, loop.Length);
        // The second round of the notes played twice holds the first round's tail: so does the loop.
        for (var i = 0; i < loop.Length; i++)
            Assert.True(MathF.Abs(loop[i] - twice[loop.Length + i]) <= 2f / short.MaxValue, $"frame {i}: {loop[i]} vs {twice[loop.Length + i]}");
        // Comparing with the repeated notes does not look at the seam itself, so the last frame is
        // also held against the first, which follows it when the loop plays on.
        Assert.True(MathF.Abs(loop[0] - loop[^1]) < 0.02f, $"the join jumps from {loop[^1]} to {loop[0]}");
    }

    [Fact]
    public void A_note_past_the_end_of_a_loop_sounds_at_its_start()
    {
        // The note runs from 0.4 to 0.6 seconds in a loop of 0.5, so its last 0.1 seconds wrap
        // round to the first tenth. What remains is sound in tenth 0, silence in tenths 1 to 3 and
        // sound in tenth 4.
        var loop = Render("wave: square\nloop: 0.5\n" + Flat + "notes: [rest 0.4, A4 0.2]\n");
        var tenth = Synthesizer.SampleRate / 10;

        Assert.Equal(5 * tenth, loop.Length);
        Assert.All(loop[..tenth], sample => Assert.Equal(1f, MathF.Abs(sample), 0.001f));
        Assert.All(loop[tenth..(4 * tenth)], sample => Assert.Equal(0f, sample));
        Assert.All(loop[(4 * tenth)..], sample => Assert.Equal(1f, MathF.Abs(sample), 0.001f));
    }

    /// <summary>
    /// The last two cases fall in the release, which fades from the sustain level: at 0.6 half of
    /// it is over, 0.5 * 0.5 = 0.25; at 0.69 it is 95% over, 0.5 * 0.05 = 0.025. The case at 0.15
    /// is halfway down the decay from 1 to 0.5.
    /// </summary>
    [Theory]
    // seconds after the start, level: attack 0.1 to 1, decay 0.1 to 0.5, held until 0.5, release 0.2
    [InlineData(0.0f, 0.0f)]
    [InlineData(0.05f, 0.5f)]
    [InlineData(0.1f, 1.0f)]
    [InlineData(0.15f, 0.75f)]
    [InlineData(0.3f, 0.5f)]
    [InlineData(0.49f, 0.5f)]
    [InlineData(0.6f, 0.25f)]
    [InlineData(0.69f, 0.025f)]
    public void The_envelope_shapes_the_loudness(float seconds, float level)
    {
        // A square wave is always at full swing, so each sample's size is the envelope's level.
        var samples = Render("wave: square\nenvelope: { attack: 0.1, decay: 0.1, sustain: 0.5, release: 0.2 }\nnotes: [100 0.5]\n");

        // The length is 0.5 held plus 0.2 release, compared without tolerance.
        Assert.Equal(0.7f * Synthesizer.SampleRate, samples.Length);
        // Rounding picks the nearest frame; a cast alone would drop to the frame before whenever
        // the float product lands just under a whole number.
        Assert.Equal(level, MathF.Abs(samples[(int)MathF.Round(seconds * Synthesizer.SampleRate)]), 0.001f);
    }

    [Fact]
    public void A_note_shorter_than_its_attack_is_released_from_where_it_got_to()
    {
        // Held for 0.1 of a 0.2 second attack, the note only reaches 0.5. The release then falls
        // from there, not from the sustain level of 1: halfway through, at 0.15, the level is 0.25
        // where a fall from 1 would give 0.5.
        var envelope = new Envelope(Attack: 0.2f, Decay: 0, Sustain: 1, Release: 0.1f);

        Assert.Equal(0.5f, envelope.Level(0.1f, held: 0.1f), 0.0001f);
        Assert.Equal(0.25f, envelope.Level(0.15f, held: 0.1f), 0.0001f);
        Assert.Equal(0f, envelope.Level(0.2f, held: 0.1f));
    }

    [Fact]
    public void A_sine_sounds_at_its_pitch_and_a_glide_climbs()
    {
        // Counts the steps from below zero to zero or above, one per cycle of a sine, so the count
        // over a known time gives the frequency.
        static int Rises(float[] samples, int from, int to)
        {
            var rises = 0;
            // Starts at frame 1 at the earliest because each step looks at the sample before it.
            for (var i = Math.Max(1, from); i < to; i++)
                if (samples[i - 1] < 0 && samples[i] >= 0) rises++;
            return rises;
        }
        var rate = Synthesizer.SampleRate;

        var steady = Render("wave: sine\n" + Flat + "notes: [A4 1]\n");
        var glide = Render("wave: sine\n" + Flat + "notes: [A4>A5 1]\n");

        // The sine's start at frame 0 has no sample before it and is not counted, so 440 cycles
        // can show as 439 rises.
        Assert.InRange(Rises(steady, 0, rate), 439, 440);
        // A tenth of a second at a mean of about 455 Hz holds some 45 cycles; the last tenth, at
        // about 850 Hz, holds some 85.
        Assert.InRange(Rises(glide, 0, rate / 10), 44, 46);           // about 440 to 470 Hz
        Assert.InRange(Rises(glide, rate * 9 / 10, rate), 83, 86);    // about 820 to 880 Hz
    }

    [Fact]
    public void Noise_is_the_same_on_every_run_and_a_seed_changes_it()
    {
        const string noise = "wave: noise\nnotes: [8000 0.05]\n";

        // Two separate renders must match sample for sample, so the noise may depend on nothing
        // but the recipe.
        Assert.Equal(Render(noise), Render(noise));
        Assert.NotEqual(Render(noise), Render(noise + "seed: 7\n"));
    }

    [Theory]
    [InlineData("A4", 440f)]
    [InlineData("C4", 261.626f)]
    [InlineData("F#5", 739.989f)]
    [InlineData("Bb3", 233.082f)]
    [InlineData("C-1", 8.1758f)]
    [InlineData("G9", 12543.854f)]
    [InlineData("440", 440f)]
    [InlineData("27.5", 27.5f)]
    public void Pitches_are_note_names_or_hertz(string text, float hertz)
    {
        Assert.True(Pitch.TryParse(text, out var parsed));
        // The tolerance is relative, about 0.00008 Hz at C-1 and 0.125 Hz at G9, since a fixed one
        // would be too loose for low notes or too tight for high ones. The names follow equal
        // temperament from A4: C4 lies nine semitones below, 440 * 2^(-9/12) = 261.626.
        Assert.Equal(hertz, parsed, hertz * 1e-5f);
    }

    /// <summary>
    /// Rejected are an unknown letter, a lower-case letter, an octave too high, a missing octave,
    /// and numbers that are zero, negative or too large. A rest is valid among a recipe's notes but
    /// has no pitch.
    /// </summary>
    [Theory]
    [InlineData("H4")]
    [InlineData("c4")]
    [InlineData("C10")]
    [InlineData("C#")]
    [InlineData("0")]
    [InlineData("-440")]
    [InlineData("50000")]
    [InlineData("rest")]
    public void Other_texts_are_not_pitches(string text) => Assert.False(Pitch.TryParse(text, out _));
}
