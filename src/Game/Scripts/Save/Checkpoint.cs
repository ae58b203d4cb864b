using Errata.Engine.Core;
using Errata.Engine.Diagnostics;

namespace Errata.Game;

/// A place the hero saves at: <see cref="Interact"/> tells the scene loader that this save puts the
/// hero here (so the game goes on at the stone, not at the level's door), raises the save request
/// channel (a full save by the save factory) and, when the save file was written, has the
/// interface's <see cref="SaveNotice"/> say so with a sound. A save that fails is shown by the
/// notice itself.
public sealed class Checkpoint : Component, IInteractable
{
    public VoidEvent_SO? saveDataEvent;

    protected override void OnCreated()
    {
        if (saveDataEvent is null) Log.Warning(Describe("no saveDataEvent channel; interacting saves nothing"));
    }

    public void Interact()
    {
        if (saveDataEvent is null) return;
        SceneLoader.instance?.SaveHeroAt(Transform.Position);
        var written = false;
        void Heard(bool ok) => written = ok;
        var factory = SaveFactory.instance;
        factory?.Saved += Heard;
        saveDataEvent.RaiseEvent();
        factory?.Saved -= Heard;
        if (written) World!.FindFirst<SaveNotice>()?.ShowSaved();
    }
}
