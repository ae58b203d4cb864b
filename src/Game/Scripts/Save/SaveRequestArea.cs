namespace Errata.Game;

/// A spot in a level that asks for a save each time the hero walks into its region: the level's
/// checkpoint until the checkpoint prop arrives.
public sealed class SaveRequestArea : TriggerArea
{
    public VoidEvent_SO? saveDataEvent;

    public override void TriggerAction() => saveDataEvent?.RaiseEvent();
}
