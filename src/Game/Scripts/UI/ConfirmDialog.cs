using Errata.Engine.Core;
using Errata.Engine.Input;
using Errata.Engine.UI;

namespace Errata.Game;

/// Asks the player to confirm a step that cannot be taken back (quitting, starting over), on the
/// root of its panel: <see cref="Ask"/> opens the panel with the question in <see cref="question"/>,
/// keeps navigation inside it and gives the safe answer ("取消") the focus. "确定" runs the step,
/// "取消", Escape or a gamepad's east button close the panel; either way navigation goes back to where
/// it was, with the widget that asked focused again. The menu under it keeps moving and submitting
/// through the shared navigator, so its keys work the two buttons; a menu whose own cancel or close
/// would act on the same press asks <see cref="IsAsking"/> first, which holds for the frame the
/// panel closed too.
public sealed class ConfirmDialog : Component
{
    public const string CONFIRM_BUTTON = "确定";
    public const string CANCEL_BUTTON = "取消";

    public TextLabel? question;

    private BasePanel panel = null!;
    private ActionSet keys = null!;
    private Action? onConfirm;
    private Entity? scopeBefore;
    private Selectable? selectedBefore;
    private Comparison<Selectable>? orderBefore;
    private long closedFrame = -1;

    /// Whether the panel is open, or closed in this very frame.
    public bool IsAsking => panel.IsOpen() || closedFrame == World!.Clock.FrameCount;

    /// Whether any confirmation of the world is asking (see <see cref="IsAsking"/>).
    public static bool AnyAsking(World world) => world.FindAll<ConfirmDialog>().Any(dialog => dialog.IsLive && dialog.IsAsking);

    protected override void OnCreated()
    {
        panel = Entity.Get<BasePanel>()!;
        keys = MenuScreenKeys.Build(World!.Facility<InputHub>(), "Confirm");
        keys.FindAction("Confirm/Cancel", throwIfNotFound: true)!.Performed += _ => Cancel();
    }

    protected override void OnDestroyed() => keys.Dispose();

    protected override void OnDisabled()
    {
        if (panel.IsOpen()) Close();
    }

    /// Opens the panel asking <paramref name="text"/>; <paramref name="confirmed"/> runs on "确定".
    public void Ask(string text, Action confirmed)
    {
        if (panel.IsOpen()) return;
        if (question.IsAlive()) question.Text = text;
        onConfirm = confirmed;
        var navigator = World!.Facility<UiNavigator>();
        (scopeBefore, selectedBefore, orderBefore) = (navigator.Scope, navigator.Selected, navigator.Order);
        panel.Open();
        keys.Enable();
        navigator.Scope = Entity;
        navigator.Order = null;
        navigator.Selected = panel.GetButton(CANCEL_BUTTON);
    }

    /// "确定": closes the panel and takes the step.
    public void Confirm()
    {
        if (!panel.IsOpen()) return;
        var confirmed = onConfirm;
        Close();
        confirmed?.Invoke();
    }

    /// "取消": closes the panel; nothing else happens.
    public void Cancel()
    {
        if (panel.IsOpen()) Close();
    }

    private void Close()
    {
        panel.Close();
        keys.Disable();
        onConfirm = null;
        closedFrame = World!.Clock.FrameCount;
        var navigator = World.Facility<UiNavigator>();
        if (navigator.Scope != Entity) return;
        (navigator.Scope, navigator.Order) = (scopeBefore, orderBefore);
        navigator.Selected = selectedBefore.IsAlive() ? selectedBefore : null;
    }
}
