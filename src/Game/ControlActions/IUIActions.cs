using Errata.Engine.Input;

namespace Errata.Game;

public sealed partial class ControlActions
{
    /// Handlers for every UI action, each called on its started, performed and cancelled phases.
    public interface IUIActions
    {
        void OnNavigate(PhaseContext context);
        void OnSubmit(PhaseContext context);
        void OnCancel(PhaseContext context);
        void OnPoint(PhaseContext context);
        void OnClick(PhaseContext context);
        void OnRightClick(PhaseContext context);
        void OnMiddleClick(PhaseContext context);
        void OnScrollWheel(PhaseContext context);
        void OnTrackedDevicePosition(PhaseContext context);
        void OnTrackedDeviceOrientation(PhaseContext context);
    }
}
