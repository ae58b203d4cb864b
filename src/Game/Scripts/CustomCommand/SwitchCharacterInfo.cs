using Errata.Engine.Core;
using Errata.Engine.Story;

namespace Errata.Game;

/// Shows (<see cref="isShow"/>) or hides the in-game panel "UI_InGame", invokes
/// <see cref="onFinish"/>, and goes on after <see cref="time"/> seconds. A missing panel is
/// logged by the panel manager and changes nothing.
public sealed class SwitchCharacterInfo : Command
{
    private const string PanelName = "UI_InGame";

    public bool isShow;
    public CallbackList onFinish = new();
    public StoryValue<float> time = new(0f);

    public override string Category => "Custom";

    public override string HelpText => "切换玩家的UI显示与否";

    protected override void OnEnter()
    {
        if (UIManager.Instance?.GetPanel(PanelName) is { } panel && panel.IsAlive())
        {
            if (isShow) panel.Open();
            else panel.Close();
        }
        onFinish.Invoke();
        CallLater(nameof(OnComplete), Math.Max(0f, time.Value));
    }

    /// The wait is over: the block goes on.
    public void OnComplete() => Continue();
}
