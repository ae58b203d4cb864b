using System.Globalization;
using Errata.Engine.Content;
using YamlDotNet.RepresentationModel;

namespace Errata.Engine.Audio;

/// Reads a sound recipe, content/sound/NAME.yaml:
///
///     # a rising blip
///     wave: square                  # sine, square, triangle, saw or noise
///     volume: 0.6                   # 0 to 1; default 1
///     envelope: { attack: 0.01, decay: 0.05, sustain: 0.5, release: 0.1 }
///     notes: [C5 0.08, G5 0.12]     # 'pitch seconds' each, played one after another
///
/// A pitch is a note name (C4, F#5, Bb3), a frequency in hertz (440), a glide from one to the
/// other over the note (C4>C5, 200>800), or rest. Envelope times are seconds and sustain a level
/// from 0 to 1; a missing envelope value is that of <see cref="Envelope.Default"/>. A noise voice's
/// pitch is how often its noise changes; `seed` (a whole number, default 1) picks another noise.
/// `repeat: N` (a whole number, default 1) plays the notes N times over. Several voices sound
/// together when listed under `voices:`, each with wave, volume, envelope, notes, seed and repeat
/// of its own; the top-level `volume` then scales the whole mix. `loop: SECONDS` makes the sound a
/// loop of exactly that length: what sounds past it (a release, a voice that starts late) is heard
/// from the loop's start on (see <see cref="Synthesizer"/>). A recipe's notes and its loop last at
/// most <see cref="MaxSeconds"/>. The first problem found stops the reading, with its line and column.
public static class RecipeReader
{
    public const float MaxSeconds = 60f;

    private const string VoiceKeys = "wave, volume, envelope, notes, seed or repeat";
    private const string WaveNames = "sine, square, triangle, saw or noise";
    private const string NoteEntries = "'pitch seconds' entries";

    /// Reads the recipe in <paramref name="root"/> (null for a file with no YAML in it) of
    /// <paramref name="file"/>, a path relative to the content root. Throws <see cref="ContentException"/>.
    public static SoundRecipe Read(YamlNode? root, string file)
    {
        var reader = new Reader(file);
        if (root is not YamlMappingNode map)
            throw reader.Error(root, "a recipe is a mapping: wave, envelope and notes (or a list of voices:), and an optional volume and loop");
        var recipe = reader.Recipe(map);
        var length = Synthesizer.SoundingLength(recipe);
        if (length > MaxSeconds)
            throw reader.Error(map, string.Create(CultureInfo.InvariantCulture, $"the recipe lasts {length:0.###} s; a recipe lasts at most {MaxSeconds:0} s"));
        return recipe;
    }

    private sealed class Reader(string file)
    {
        public SoundRecipe Recipe(YamlMappingNode map)
        {
            var volume = 1f;
            var loop = 0f;
            YamlNode? voices = null;
            YamlNode? firstVoiceKey = null;
            foreach (var (keyNode, value) in map.Children)
            {
                switch (Key(keyNode))
                {
                    case "volume":
                        volume = Level(value, "volume", "a number from 0 to 1");
                        break;
                    case "loop":
                        loop = LoopSeconds(value);
                        break;
                    case "voices":
                        voices = value;
                        break;
                    case "wave" or "envelope" or "notes" or "seed" or "repeat":
                        firstVoiceKey ??= keyNode;
                        break;
                    default:
                        throw Error(keyNode, $"unknown recipe key {ValueReader.Got(keyNode)} (expected wave, volume, envelope, notes, seed, repeat, loop or voices)");
                }
            }
            if (voices is null) return new SoundRecipe(1f, [Voice(map, ownVolume: volume)], loop);
            if (firstVoiceKey is not null)
                throw Error(firstVoiceKey, $"'{Key(firstVoiceKey)}' cannot stand beside 'voices:'; put it in each voice");
            if (voices is not YamlSequenceNode list) throw Error(voices, $"voices expects a list of voices, got {Got(voices)}");
            if (list.Children.Count == 0) throw Error(voices, "voices needs at least one voice");
            var read = new List<RecipeVoice>();
            foreach (var item in list.Children)
            {
                if (item is not YamlMappingNode voice) throw Error(item, $"a voice is a mapping of {VoiceKeys.Replace(" or ", " and ")}, got {Got(item)}");
                read.Add(Voice(voice, ownVolume: null));
            }
            return new SoundRecipe(volume, read, loop);
        }

        /// A voice's keys in <paramref name="map"/>. For a recipe of one voice the map is the whole
        /// recipe, whose volume (<paramref name="ownVolume"/>) was read already and goes to the voice,
        /// and whose loop belongs to the recipe.
        private RecipeVoice Voice(YamlMappingNode map, float? ownVolume)
        {
            Waveform? wave = null;
            var volume = ownVolume ?? 1f;
            var envelope = Envelope.Default;
            List<RecipeNote>? notes = null;
            var seed = 1;
            var repeat = 1;
            foreach (var (keyNode, value) in map.Children)
            {
                switch (Key(keyNode))
                {
                    case "wave":
                        wave = ReadWave(value);
                        break;
                    case "volume":
                        if (ownVolume is null) volume = Level(value, "volume", "a number from 0 to 1");
                        break;
                    case "envelope":
                        envelope = ReadEnvelope(value);
                        break;
                    case "notes":
                        notes = ReadNotes(value);
                        break;
                    case "seed":
                        if (value is not YamlScalarNode { Value: { } text } || !int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out seed))
                            throw Error(value, $"seed expects a whole number, got {Got(value)}");
                        break;
                    case "repeat":
                        if (value is not YamlScalarNode { Value: { } times } || !int.TryParse(times, NumberStyles.None, CultureInfo.InvariantCulture, out repeat) || repeat < 1)
                            throw Error(value, $"repeat expects a whole number of 1 or more, got {Got(value)}");
                        break;
                    case "loop" when ownVolume is not null:
                        break;
                    default:
                        throw Error(keyNode, $"unknown voice key {ValueReader.Got(keyNode)} (expected {VoiceKeys})");
                }
            }
            if (wave is null) throw Error(map, $"a voice needs 'wave:' ({WaveNames})");
            if (notes is null) throw Error(map, $"a voice needs 'notes:', a list of {NoteEntries} such as [C4 0.25, rest 0.1]");
            return new RecipeVoice(wave.Value, volume, envelope, [.. Enumerable.Repeat(notes, repeat).SelectMany(n => n)], seed);
        }

        private Waveform ReadWave(YamlNode node) => (node as YamlScalarNode)?.Value switch
        {
            "sine" => Waveform.Sine,
            "square" => Waveform.Square,
            "triangle" => Waveform.Triangle,
            "saw" => Waveform.Saw,
            "noise" => Waveform.Noise,
            _ => throw Error(node, $"unknown waveform {Got(node)} (expected {WaveNames})"),
        };

        private Envelope ReadEnvelope(YamlNode node)
        {
            if (node is not YamlMappingNode map) throw Error(node, $"envelope expects {{ attack, decay, sustain, release }}, got {Got(node)}");
            var envelope = Envelope.Default;
            foreach (var (keyNode, value) in map.Children)
            {
                envelope = Key(keyNode) switch
                {
                    "attack" => envelope with { Attack = Seconds(value, "attack") },
                    "decay" => envelope with { Decay = Seconds(value, "decay") },
                    "sustain" => envelope with { Sustain = Level(value, "sustain", "a level from 0 to 1") },
                    "release" => envelope with { Release = Seconds(value, "release") },
                    _ => throw Error(keyNode, $"unknown envelope key {ValueReader.Got(keyNode)} (expected attack, decay, sustain or release)"),
                };
            }
            return envelope;
        }

        private List<RecipeNote> ReadNotes(YamlNode node)
        {
            if (node is not YamlSequenceNode list) throw Error(node, $"notes expects a list of {NoteEntries}, got {Got(node)}");
            if (list.Children.Count == 0) throw Error(node, "notes needs at least one 'pitch seconds' entry");
            var notes = new List<RecipeNote>();
            foreach (var item in list.Children) notes.Add(ReadNote(item));
            return notes;
        }

        private RecipeNote ReadNote(YamlNode node)
        {
            var parts = (node as YamlScalarNode)?.Value?.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (parts is not { Length: 2 }) throw Error(node, $"a note is 'pitch seconds' (C4 0.25, 440 0.1, C4>C5 0.2, rest 0.5), got {Got(node)}");
            if (!TryParseNumber(parts[1], out var seconds) || seconds <= 0)
                throw Error(node, $"a note lasts a number of seconds above 0, got '{parts[1]}'");
            if (parts[0] == "rest") return RecipeNote.Rest(seconds);
            var ends = parts[0].Split('>');
            if (ends.Length > 2 || !Pitch.TryParse(ends[0], out var from) || !Pitch.TryParse(ends[^1], out var to))
                throw Error(node, $"'{parts[0]}' is not a pitch (a note name such as C4, F#5 or Bb3, a frequency in hertz, a glide such as C4>C5, or rest)");
            return new RecipeNote(from, to, seconds);
        }

        private float Seconds(YamlNode node, string what)
        {
            if (node is YamlScalarNode { Value: { } text } && TryParseNumber(text, out var seconds) && seconds >= 0) return seconds;
            throw Error(node, $"{what} expects seconds (a number of 0 or more), got {Got(node)}");
        }

        private float LoopSeconds(YamlNode node)
        {
            if (node is YamlScalarNode { Value: { } text } && TryParseNumber(text, out var seconds) && seconds is > 0 and <= MaxSeconds) return seconds;
            throw Error(node, $"loop expects the loop's seconds (above 0, at most {MaxSeconds:0}), got {Got(node)}");
        }

        private float Level(YamlNode node, string what, string expectation)
        {
            if (node is YamlScalarNode { Value: { } text } && TryParseNumber(text, out var level) && level is >= 0 and <= 1) return level;
            throw Error(node, $"{what} expects {expectation}, got {Got(node)}");
        }

        private string Key(YamlNode keyNode) =>
            keyNode is YamlScalarNode { Value: { } key } ? key : throw Error(keyNode, $"expected a recipe key, got {Got(keyNode)}");

        private static bool TryParseNumber(string text, out float number) => ValueReader.TryParseFloat(text, out number);

        private static string Got(YamlNode node) => ValueReader.IsNull(node) ? "nothing" : ValueReader.Got(node);

        public ContentException Error(YamlNode? node, string message)
        {
            var at = node?.Start;
            return new ContentException(new ContentError(file, (int)Math.Max(1, at?.Line ?? 1), (int)Math.Max(1, at?.Column ?? 1), message));
        }
    }
}
