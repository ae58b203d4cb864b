using Errata.Engine.Content;
using Errata.Engine.Core;

namespace Errata.Game;

/// Ends the game when <see cref="Quit"/> is called (a button in scene data calls it): the host
/// finishes the frame, saves the settings and exits. With <see cref="confirm"/> set the player is
/// asked <see cref="question"/> first, and only "确定" quits.
public sealed class QuitGame : Component
{
    public ConfirmDialog? confirm;
    [ShownText] public string question = "";

    public void Quit()
    {
        if (confirm.IsAlive()) confirm.Ask(question, QuitNow);
        else QuitNow();
    }

    private void QuitNow() => World!.Facility<QuitRequest>().Request();
}
