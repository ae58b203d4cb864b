namespace Errata.Engine.Audio;

/// One note of a recipe voice: a pitch (gliding from <see cref="FromHertz"/> to <see cref="ToHertz"/>
/// over the note, in equal steps of musical pitch) held for <see cref="Seconds"/>; a rest has no pitch.
public readonly record struct RecipeNote(float FromHertz, float ToHertz, float Seconds)
{
    public static RecipeNote Rest(float seconds) => new(0, 0, seconds);

    public bool IsRest => FromHertz <= 0;
}

/// One line of sound in a recipe: notes one after another in one waveform, each shaped by the
/// envelope. A note's release sounds on after it, over the start of the next one.
public sealed record RecipeVoice(Waveform Wave, float Volume, Envelope Envelope, IReadOnlyList<RecipeNote> Notes, int Seed = 1);

/// A sound described by its voices, mixed together at <see cref="Volume"/>; see <see cref="RecipeReader"/>
/// for the file format and <see cref="Synthesizer"/> for how it becomes samples. A <see cref="Loop"/>
/// above 0 makes it a loop of that many seconds: the sound lasts exactly that long, and whatever
/// sounds past its end (a release, a late echo) is heard at its start, where the next round plays it.
public sealed record SoundRecipe(float Volume, IReadOnlyList<RecipeVoice> Voices, float Loop = 0);
