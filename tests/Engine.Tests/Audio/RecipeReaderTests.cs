/*
 * Feeds faulty recipes to the content library and compares the whole error text, position
 * included. Each case is written as a sound file in a temporary content folder, and CheckAll must
 * report that one problem and nothing more. The last test takes the other route, a game loading
 * the sound by name, where the same problem becomes a logged warning and a null clip.
 */
using Errata.Engine.Audio;
using Errata.Engine.Tests.Content;

namespace Errata.Engine.Tests.Audio;

/// A broken recipe is reported at its file, line and column, with what was expected.
public class RecipeReaderTests
{
    /// <summary>
    /// The folder and the extension are not part of the sound's name: LoadSound finds this file as
    /// "s". Inside the class this constant also hides System.IO.File.
    /// </summary>
    private const string File = "sound/s.yaml";

    /// <summary>
    /// Pairs a recipe with its error, less the file name. A missing key is reported at the start of
    /// its mapping, an unknown key at the key, and a bad value at the value: in "notes: [A4 1, H4
    /// 1]" the second entry starts at column 15. An empty value is placed just after its colon. The
    /// 61.02 s cases show that 0.02 s is added once to the notes' time, whether one note lasts 61 s
    /// or a 1 s note repeats 61 times, and that a shorter loop does not lift the limit.
    /// </summary>
    public static TheoryData<string, string> Cases => new()
    {
        // the file's shape
        { "- a\n- b\n", "1:1: a recipe is a mapping: wave, envelope and notes (or a list of voices:), and an optional volume and loop" },
        { "# nothing yet\n", "1:1: a recipe is a mapping: wave, envelope and notes (or a list of voices:), and an optional volume and loop" },
        { "wave: sine\nnotes: [A4 1]\nwav: sine\n", "3:1: unknown recipe key 'wav' (expected wave, volume, envelope, notes, seed, repeat, loop or voices)" },
        { "notes: [A4 1]\n", "1:1: a voice needs 'wave:' (sine, square, triangle, saw or noise)" },
        { "wave: sine\n", "1:1: a voice needs 'notes:', a list of 'pitch seconds' entries such as [C4 0.25, rest 0.1]" },
        { "wave: sine\nnotes: [A4 61]\n", "1:1: the recipe lasts 61.02 s; a recipe lasts at most 60 s" },
        { "wave: sine\nnotes: [A4 1]\nrepeat: 61\n", "1:1: the recipe lasts 61.02 s; a recipe lasts at most 60 s" },
        { "wave: sine\nnotes: [A4 61]\nloop: 30\n", "1:1: the recipe lasts 61.02 s; a recipe lasts at most 60 s" },

        // values
        { "wave: sawtooth\nnotes: [A4 1]\n", "1:7: unknown waveform 'sawtooth' (expected sine, square, triangle, saw or noise)" },
        { "wave: sine\nvolume: 2\nnotes: [A4 1]\n", "2:9: volume expects a number from 0 to 1, got '2'" },
        { "wave: sine\nvolume:\nnotes: [A4 1]\n", "2:8: volume expects a number from 0 to 1, got nothing" },
        { "wave: sine\nseed: x\nnotes: [A4 1]\n", "2:7: seed expects a whole number, got 'x'" },
        { "wave: sine\nrepeat: 0\nnotes: [A4 1]\n", "2:9: repeat expects a whole number of 1 or more, got '0'" },
        { "wave: sine\nrepeat: 1.5\nnotes: [A4 1]\n", "2:9: repeat expects a whole number of 1 or more, got '1.5'" },
        { "wave: sine\nloop: 0\nnotes: [A4 1]\n", "2:7: loop expects the loop's seconds (above 0, at most 60), got '0'" },
        { "wave: sine\nloop: 61\nnotes: [A4 1]\n", "2:7: loop expects the loop's seconds (above 0, at most 60), got '61'" },
        { "wave: sine\nloop: [1]\nnotes: [A4 1]\n", "2:7: loop expects the loop's seconds (above 0, at most 60), got a list" },
        { "wave: sine\nenvelope: soft\nnotes: [A4 1]\n", "2:11: envelope expects { attack, decay, sustain, release }, got 'soft'" },
        { "wave: sine\nenvelope: { atack: 0.1 }\nnotes: [A4 1]\n", "2:13: unknown envelope key 'atack' (expected attack, decay, sustain or release)" },
        { "wave: sine\nenvelope: { attack: -1 }\nnotes: [A4 1]\n", "2:21: attack expects seconds (a number of 0 or more), got '-1'" },
        { "wave: sine\nenvelope: { release: [1] }\nnotes: [A4 1]\n", "2:22: release expects seconds (a number of 0 or more), got a list" },
        { "wave: sine\nenvelope: { sustain: 1.5 }\nnotes: [A4 1]\n", "2:22: sustain expects a level from 0 to 1, got '1.5'" },

        // notes
        { "wave: sine\nnotes: A4 1\n", "2:8: notes expects a list of 'pitch seconds' entries, got 'A4 1'" },
        { "wave: sine\nnotes: []\n", "2:8: notes needs at least one 'pitch seconds' entry" },
        { "wave: sine\nnotes: [A4]\n", "2:9: a note is 'pitch seconds' (C4 0.25, 440 0.1, C4>C5 0.2, rest 0.5), got 'A4'" },
        { "wave: sine\nnotes: [A4 1, H4 1]\n", "2:15: 'H4' is not a pitch (a note name such as C4, F#5 or Bb3, a frequency in hertz, a glide such as C4>C5, or rest)" },
        { "wave: sine\nnotes: [C4>C5>C6 1]\n", "2:9: 'C4>C5>C6' is not a pitch (a note name such as C4, F#5 or Bb3, a frequency in hertz, a glide such as C4>C5, or rest)" },
        { "wave: sine\nnotes: [A4 0]\n", "2:9: a note lasts a number of seconds above 0, got '0'" },
        { "wave: sine\nnotes: [rest long]\n", "2:9: a note lasts a number of seconds above 0, got 'long'" },

        // voices
        { "voices: sine\n", "1:9: voices expects a list of voices, got 'sine'" },
        { "voices: []\n", "1:9: voices needs at least one voice" },
        { "voices:\n  - sine\n", "2:5: a voice is a mapping of wave, volume, envelope, notes, seed and repeat, got 'sine'" },
        { "voices:\n  - wave: sine\n    notes: [A4 1]\n    pitch: 3\n", "4:5: unknown voice key 'pitch' (expected wave, volume, envelope, notes, seed or repeat)" },
        { "voices:\n  - wave: sine\n    notes: [A4 1]\n    loop: 2\n", "4:5: unknown voice key 'loop' (expected wave, volume, envelope, notes, seed or repeat)" },
        { "voices:\n  - wave: sine\n    voices: []\n", "3:5: unknown voice key 'voices' (expected wave, volume, envelope, notes, seed or repeat)" },
        { "volume: 0.5\nnotes: [A4 1]\nvoices:\n  - { wave: sine, notes: [A4 1] }\n", "2:1: 'notes' cannot stand beside 'voices:'; put it in each voice" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_bad_recipe_is_reported_where_the_problem_is(string recipe, string expected)
    {
        // No scene or asset names this sound; CheckAll has to find the file by itself.
        using var content = new ContentFolder().Write(File, recipe);

        var errors = content.AudioLibrary().CheckAll().Select(e => e.ToString());

        // Comparing whole lists means that one mistake must give one error: a follow-on error from
        // the same recipe would fail the case.
        Assert.Equal([$"{File}:{expected}"], errors);
    }

    [Fact]
    public void A_broken_recipe_gives_no_clip_and_a_warning_when_the_game_asks_for_it()
    {
        // The capture has to be open before the sound is loaded, or the warning would not be among
        // its lines.
        using var log = Engine.Diagnostics.Log.Capture();
        using var content = new ContentFolder().Write(File, "wave: sine\nnotes: [A4]\n");

        // The entry has a pitch but no seconds. The caller gets null instead of an exception, and
        // the log line carries the same position and text that CheckAll reports for this recipe,
        // behind a "[Warning]" prefix.
        Assert.Null(content.AudioLibrary().LoadSound("s"));
        Assert.Equal([$"[Warning] {File}:2:9: a note is 'pitch seconds' (C4 0.25, 440 0.1, C4>C5 0.2, rest 0.5), got 'A4'"], log.Lines);
    }
}
