/*
 * Gives typed access to the Gameplay map through a struct that holds only its ControlActions, so
 * copies and separately fetched views act on the same actions and callback list. AddCallbacks,
 * RemoveCallbacks and SetCallbacks keep that list in step with the event subscriptions: changes go
 * through Subscribe, which pairs actions with handlers, and on to Wire, which attaches or detaches
 * one pair. UIActions uses the same Wire for its own map.
 */
using Errata.Engine.Input;

namespace Errata.Game;

public sealed partial class ControlActions
{
    /// The Gameplay map: one accessor per action, switching and callback registration.
    public readonly struct GameplayActions(ControlActions wrapper)
    {
        public MappedAction Move => wrapper.gameplayMove;
        public MappedAction Look => wrapper.gameplayLook;
        public MappedAction Attack => wrapper.gameplayAttack;
        public MappedAction Interact => wrapper.gameplayInteract;
        public MappedAction InteractAlternate => wrapper.gameplayInteractAlternate;
        public MappedAction Crouch => wrapper.gameplayCrouch;
        public MappedAction Jump => wrapper.gameplayJump;
        public MappedAction Previous => wrapper.gameplayPrevious;
        public MappedAction Next => wrapper.gameplayNext;
        public MappedAction Sprint => wrapper.gameplaySprint;
        public MappedAction Pause => wrapper.gameplayPause;
        public MappedAction Newaction => wrapper.gameplayNewaction;
        public MappedAction PrimaryFingerPosition => wrapper.gameplayPrimaryFingerPosition;
        public MappedAction SecondaryFingerPosition => wrapper.gameplaySecondaryFingerPosition;
        public MappedAction SecondaryTouchContact => wrapper.gameplaySecondaryTouchContact;

        public ActionMap Get() => wrapper.gameplay;

        public void Enable() => Get().Enable();

        public void Disable() => Get().Disable();

        public bool enabled => Get().Enabled;

        /// Subscribes each handler of <paramref name="instance"/> to its action's three phases;
        /// null or an instance already registered is ignored.
        public void AddCallbacks(IGameplayActions? instance)
        {
            // Without the Contains test a second registration would attach the handlers again, and
            // each phase would call them twice.
            if (instance is null || wrapper.gameplayCallbacks.Contains(instance)) return;
            wrapper.gameplayCallbacks.Add(instance);
            Subscribe(instance, add: true);
        }

        /// Unsubscribes a registered instance's handlers and forgets it.
        public void RemoveCallbacks(IGameplayActions instance)
        {
            // Remove returns false for an instance that is not in the list, so an unknown one
            // leaves the events alone.
            if (wrapper.gameplayCallbacks.Remove(instance)) Subscribe(instance, add: false);
        }

        /// Forgets every registered instance, then registers <paramref name="instance"/>.
        public void SetCallbacks(IGameplayActions? instance)
        {
            // RemoveCallbacks shortens the list, and a List throws when it changes during its own
            // foreach, so the loop walks a copy. With null passed in, the AddCallbacks below does
            // nothing and no instance stays registered.
            foreach (var registered in wrapper.gameplayCallbacks.ToArray()) RemoveCallbacks(registered);
            AddCallbacks(instance);
        }

        /// <summary>
        /// Adding and removing share this one table of pairs, so whatever is attached can be
        /// detached again. A new action needs its line here; 15 actions in three phases make 45
        /// subscriptions per instance.
        /// </summary>
        private void Subscribe(IGameplayActions instance, bool add)
        {
            Wire(Move, instance.OnMove, add);
            Wire(Look, instance.OnLook, add);
            Wire(Attack, instance.OnAttack, add);
            Wire(Interact, instance.OnInteract, add);
            Wire(InteractAlternate, instance.OnInteractAlternate, add);
            Wire(Crouch, instance.OnCrouch, add);
            Wire(Jump, instance.OnJump, add);
            Wire(Previous, instance.OnPrevious, add);
            Wire(Next, instance.OnNext, add);
            Wire(Sprint, instance.OnSprint, add);
            Wire(Pause, instance.OnPause, add);
            Wire(Newaction, instance.OnNewaction, add);
            Wire(PrimaryFingerPosition, instance.OnPrimaryFingerPosition, add);
            Wire(SecondaryFingerPosition, instance.OnSecondaryFingerPosition, add);
            Wire(SecondaryTouchContact, instance.OnSecondaryTouchContact, add);
        }
    }

    /// Adds or removes one handler on an action's started, performed and cancelled phases.
    private static void Wire(MappedAction action, Action<PhaseContext> handler, bool add)
    {
        if (add)
        {
            action.Started += handler;
            action.Performed += handler;
            action.Cancelled += handler;
        }
        else
        {
            // The handler is a new delegate on each Subscribe call, but delegates with the same
            // target and method are equal, so -= matches the one added before.
            action.Started -= handler;
            action.Performed -= handler;
            action.Cancelled -= handler;
        }
    }
}
