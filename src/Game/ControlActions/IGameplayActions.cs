/*
 * Lets a class receive Gameplay input once it is passed to AddCallbacks or SetCallbacks, where
 * Subscribe ties each method to its action. One method serves all three phases, so an action that
 * starts, performs and cancels calls it three times, and the implementation has to tell them
 * apart.
 */
using Errata.Engine.Input;

namespace Errata.Game;

public sealed partial class ControlActions
{
    /// Handlers for every Gameplay action, each called on its started, performed and cancelled phases.
    public interface IGameplayActions
    {
        void OnMove(PhaseContext context);
        void OnLook(PhaseContext context);
        void OnAttack(PhaseContext context);
        void OnInteract(PhaseContext context);
        void OnInteractAlternate(PhaseContext context);
        void OnCrouch(PhaseContext context);
        void OnJump(PhaseContext context);
        void OnPrevious(PhaseContext context);
        void OnNext(PhaseContext context);
        void OnSprint(PhaseContext context);
        void OnPause(PhaseContext context);
        void OnNewaction(PhaseContext context);
        void OnPrimaryFingerPosition(PhaseContext context);
        void OnSecondaryFingerPosition(PhaseContext context);
        void OnSecondaryTouchContact(PhaseContext context);
    }
}
