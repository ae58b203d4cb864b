/*
 * Gives typed access to the UI map in the same way as GameplayActions does for its map, with a
 * separate callback list, so registering or clearing handlers here leaves the Gameplay ones
 * untouched. The struct keeps no state beyond its ControlActions; registrations outlast the view
 * that made them. Changes run through Subscribe to the shared Wire.
 */
using Errata.Engine.Input;

namespace Errata.Game;

public sealed partial class ControlActions
{
    /// The UI map: one accessor per action, switching and callback registration.
    public readonly struct UIActions(ControlActions wrapper)
    {
        public MappedAction Navigate => wrapper.uiNavigate;
        public MappedAction Submit => wrapper.uiSubmit;
        public MappedAction Cancel => wrapper.uiCancel;
        public MappedAction Point => wrapper.uiPoint;
        public MappedAction Click => wrapper.uiClick;
        public MappedAction RightClick => wrapper.uiRightClick;
        public MappedAction MiddleClick => wrapper.uiMiddleClick;
        public MappedAction ScrollWheel => wrapper.uiScrollWheel;
        public MappedAction TrackedDevicePosition => wrapper.uiTrackedDevicePosition;
        public MappedAction TrackedDeviceOrientation => wrapper.uiTrackedDeviceOrientation;

        public ActionMap Get() => wrapper.ui;

        public void Enable() => Get().Enable();

        public void Disable() => Get().Disable();

        public bool enabled => Get().Enabled;

        /// Subscribes each handler of <paramref name="instance"/> to its action's three phases;
        /// null or an instance already registered is ignored.
        public void AddCallbacks(IUIActions? instance)
        {
            // The list is checked first because attaching the same instance twice would run its
            // handlers twice per phase.
            if (instance is null || wrapper.uiCallbacks.Contains(instance)) return;
            wrapper.uiCallbacks.Add(instance);
            Subscribe(instance, add: true);
        }

        /// Unsubscribes a registered instance's handlers and forgets it.
        public void RemoveCallbacks(IUIActions instance)
        {
            if (wrapper.uiCallbacks.Remove(instance)) Subscribe(instance, add: false);
        }

        /// Forgets every registered instance, then registers <paramref name="instance"/>.
        public void SetCallbacks(IUIActions? instance)
        {
            // Walks a copy, since each RemoveCallbacks call takes an entry out of the list itself.
            // Passing null therefore just clears the registrations.
            foreach (var registered in wrapper.uiCallbacks.ToArray()) RemoveCallbacks(registered);
            AddCallbacks(instance);
        }

        /// <summary>
        /// One pass makes or undoes 30 subscriptions, 10 actions in three phases; an action left
        /// out here would never reach its handler.
        /// </summary>
        private void Subscribe(IUIActions instance, bool add)
        {
            Wire(Navigate, instance.OnNavigate, add);
            Wire(Submit, instance.OnSubmit, add);
            Wire(Cancel, instance.OnCancel, add);
            Wire(Point, instance.OnPoint, add);
            Wire(Click, instance.OnClick, add);
            Wire(RightClick, instance.OnRightClick, add);
            Wire(MiddleClick, instance.OnMiddleClick, add);
            Wire(ScrollWheel, instance.OnScrollWheel, add);
            Wire(TrackedDevicePosition, instance.OnTrackedDevicePosition, add);
            Wire(TrackedDeviceOrientation, instance.OnTrackedDeviceOrientation, add);
        }
    }
}
