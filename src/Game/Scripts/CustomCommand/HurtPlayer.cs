using Errata.Engine.Core;
using Errata.Engine.Diagnostics;
using Errata.Engine.Story;

namespace Errata.Game;

/// Shows or hides the hero's hearts: every image of the in-game panel "UI_InGame" named in
/// <see cref="heartNames"/> ("Heart_1" to "Heart_3" from left to right) is enabled when
/// <see cref="is_Show"/> is set and disabled otherwise. Names the panel lacks are logged and
/// skipped. Then <see cref="onFinish"/> is invoked and the block goes on after <see cref="time"/> seconds.
public sealed class HurtPlayer : Command
{
    private const string PanelName = "UI_InGame";

    public List<string> heartNames = ["Heart_3"];
    public bool is_Show;
    public CallbackList onFinish = new();
    public StoryValue<float> time = new(0f);

    public override string Category => "Custom";

    public override string HelpText => "伤害玩家:控制玩家UI的显示与隐藏(玩家的血量UI从左到右依次命名为[Heart_1][Heart_2][Heart_3]可自由控制哪一个血量UI的显示与隐藏";

    protected override void OnEnter()
    {
        // The manager logs a missing panel; every name is then reported as missing from it.
        var panel = UIManager.Instance?.GetPanel(PanelName);
        foreach (var name in heartNames)
        {
            if (panel.IsAlive() && panel.images.TryGetValue(name, out var image) && image.IsAlive())
            {
                image.Enabled = is_Show;
                Log.Info($"成功设置 {name} 的显示状态为 {is_Show}");
            }
            else Log.Warning("在BasePanel中找不到名为 " + name + " 的图片组件");
        }
        onFinish.Invoke();
        CallLater(nameof(OnComplete), Math.Max(0f, time.Value));
    }

    /// The wait is over: the block goes on.
    public void OnComplete() => Continue();
}
