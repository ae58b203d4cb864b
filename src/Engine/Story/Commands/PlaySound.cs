using Errata.Engine.Audio;
using Errata.Engine.Diagnostics;

namespace Errata.Engine.Story.Commands;

/// Plays a sound once through the flowchart's sound-effect player; the block goes on at once, or
/// after the sound's length with <see cref="WaitUntilFinished"/>. Without a sound it logs a warning
/// and goes on.
public sealed class PlaySound : Command
{
    public AudioClip? Sound;
    public StoryValue<float> Volume = new(1f);
    public bool WaitUntilFinished;

    public override string Category => "Audio";

    public override string HelpText => "Plays a sound effect once, and can wait until it has played.";

    public override string Summary() => Sound is null ? "(no sound)" : WaitUntilFinished ? $"{Sound.Name}, waits" : Sound.Name;

    protected override void OnEnter()
    {
        if (Sound is null)
        {
            Log.Warning($"{Where}: no Sound to play");
            Continue();
            return;
        }
        Flowchart!.PlaySoundEffect(Sound, Volume.Value);
        if (WaitUntilFinished) CallLater(nameof(Resume), Sound.length);
        else Continue();
    }

    /// The sound has played.
    public void Resume() => Continue();

    protected internal override void OnStop() => CancelCall(nameof(Resume));

    public override void Check(ICommandCheck check)
    {
        if (Sound is null) check.Problem("PlaySound needs a Sound ({ sound: name })", nameof(Sound));
    }
}
