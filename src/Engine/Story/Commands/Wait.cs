namespace Errata.Engine.Story.Commands;

/// Waits <see cref="Duration"/> seconds of game time, then the block goes on (never inside the
/// frame it started waiting, even for 0 seconds). Stopping the block cancels the wait.
public sealed class Wait : Command
{
    public StoryValue<float> Duration = new(1f);

    public override string Category => "Flow";

    public override string HelpText => "Waits a number of seconds before the block goes on.";

    public override string Summary() => $"{Duration.Description} s";

    protected override void OnEnter() => CallLater(nameof(Resume), Math.Max(0f, Duration.Value));

    /// The wait is over.
    public void Resume() => Continue();

    protected internal override void OnStop() => CancelCall(nameof(Resume));
}
