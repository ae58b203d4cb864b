using Errata.Engine.Content;
using Errata.Engine.Core;
using Errata.Engine.Diagnostics;
using Errata.Engine.Language;
using Errata.Engine.Storage;
using Errata.Engine.UI;

namespace Errata.Game;

/// A restart behind a long press: the player holds <see cref="restartButton"/> for
/// <see cref="holdDuration"/> seconds of game time while <see cref="holdTipText"/> counts the
/// seconds down, a restart count of three frames follows, then <see cref="onRestart"/> runs. It also
/// offers the restart itself (<see cref="ExecuteRestart"/>): delete the save folder and the story
/// progress, then start the game again.
/// - First frame: without a button set, takes the button on its own entity; with one, appends
///   pointer down (press), up and exit (release) entries to the pointer event trigger on the
///   button's entity (adding one when missing) and logs "重启按钮事件已绑定". The button's click is
///   not used.
/// - Press: restarts the timing from now and shows "长按重启中..."; every later frame of the hold the
///   tip reads "长按等待... (Ns)", N the seconds left rounded up. Release (up, or the pointer sliding
///   off) stops the timing and hides the tip; it does not stop a count already begun.
/// - Held to the end: the tip reads "正在重启... (3)", "(2)", "(1)" on three frames, then
///   <see cref="onRestart"/> runs on the next one.
/// - <see cref="AskRestart"/> is the same restart without holding anything (a menu item calls it):
///   the player is asked <see cref="confirmQuestion"/> on <see cref="confirm"/> (when set) and "确定"
///   runs <see cref="onRestart"/>, just as the end of a long press does.
/// The tips are shown in the world's language (see <see cref="Texts"/>). Without a tip label the tips
/// are skipped and the timing is the same. Destroying the component
/// stops the hold and takes its entries off the button. Deleting the save folder and restarting log their failures and the game goes on.
public sealed class RestartGame : Component
{
    private const string SaveFolderName = "SaveData";

    public const string HOLDING_TEXT = "长按重启中...";
    public const string WAITING_TEXT = "长按等待... ({seconds}s)";
    public const string RESTARTING_TEXT = "正在重启... ({count})";

    public Button? restartButton;
    public float holdDuration = 3f;
    public TextLabel? holdTipText;
    internal bool isHolding;
    internal float holdStartTime;
    public CallbackList onRestart = new();
    public ConfirmDialog? confirm;
    [ShownText] public string confirmQuestion = "";

    private RoutineHandle? holdCheck;

    /// The pointer event trigger holding this component's entries, and the entries, so a destroyed
    /// component leaves no calls behind on a button that outlives it.
    private PointerEventTrigger? boundTrigger;
    private readonly List<PointerTriggerEntry> boundEntries = [];

    protected override void OnFirstFrame()
    {
        restartButton ??= Entity.Get<Button>();
        if (restartButton is null) return;
        AddHoldDetection(restartButton.Entity);
        Log.Info("重启按钮事件已绑定");
    }

    protected override void OnDestroyed()
    {
        StopRoutine(holdCheck);
        if (boundTrigger is not null) boundTrigger.Entries.RemoveAll(boundEntries.Contains);
        boundEntries.Clear();
    }

    private void AddHoldDetection(Entity button)
    {
        boundTrigger = button.Get<PointerEventTrigger>() ?? button.Add<PointerEventTrigger>();
        boundEntries.Add(boundTrigger.AddEntry(PointerEventKind.Down, _ => OnRestartButtonPress()));
        boundEntries.Add(boundTrigger.AddEntry(PointerEventKind.Up, _ => OnRestartButtonRelease()));
        boundEntries.Add(boundTrigger.AddEntry(PointerEventKind.Exit, _ => OnRestartButtonRelease()));
    }

    public void OnRestartButtonPress()
    {
        isHolding = true;
        holdStartTime = World!.Clock.Time;
        StopRoutine(holdCheck);
        holdCheck = StartRoutine(CheckHoldDuration());
        if (holdTipText is not null)
        {
            holdTipText.Text = HOLDING_TEXT;
            holdTipText.Entity.SetActive(true);
        }
        Log.Info("开始长按重启按钮");
    }

    public void OnRestartButtonRelease()
    {
        isHolding = false;
        StopRoutine(holdCheck);
        holdCheck = null;
        holdTipText?.Entity.SetActive(false);
        Log.Info("释放重启按钮");
    }

    public IEnumerator<Wait> CheckHoldDuration()
    {
        while (isHolding)
        {
            var elapsed = World!.Clock.Time - holdStartTime;
            if (holdTipText is not null)
            {
                var remaining = (int)MathF.Ceiling(holdDuration - elapsed);
                if (remaining > 0) holdTipText.Text = World.Facility<Texts>().Format(WAITING_TEXT, ("seconds", remaining));
            }
            if (elapsed >= holdDuration)
            {
                isHolding = false;
                StartRoutine(CountdownAndRestart());
                yield break;
            }
            yield return Wait.Frame;
        }
    }

    public IEnumerator<Wait> CountdownAndRestart()
    {
        for (var i = 3; i > 0; i--)
        {
            if (holdTipText is not null) holdTipText.Text = World!.Facility<Texts>().Format(RESTARTING_TEXT, ("count", i));
            yield return Wait.Seconds(0);
        }
        onRestart.Invoke();
    }

    /// The press-only way to what a long press does: asks first, then runs <see cref="onRestart"/>.
    public void AskRestart()
    {
        if (confirm.IsAlive()) confirm.Ask(confirmQuestion, onRestart.Invoke);
        else onRestart.Invoke();
    }

    /// Starts the game again from its beginning: the save folder is deleted, the settings store
    /// keeps only the preferences (<see cref="GameProgress.ClearSettings"/>: the story progress and
    /// the owned skills go), and the game starts again.
    public void ExecuteRestart()
    {
        DeleteSaveData();
        var storage = World!.Facility<Storage>();
        if (storage.IsConfigured) GameProgress.ClearSettings(storage.Settings);
        RestartOnAndroid();
    }

    /// Deletes the save folder under the storage's data folder with everything in it. The settings
    /// store is left as it is.
    public void DeleteSaveData()
    {
        try
        {
            var folder = Path.TrimEndingDirectorySeparator(World!.Facility<Storage>().DataFolder) + "/" + SaveFolderName;
            if (Directory.Exists(folder))
            {
                Directory.Delete(folder, recursive: true);
                Log.Info("存档数据已删除");
            }
            else Log.Info("未找到存档数据");
        }
        catch (Exception e)
        {
            Log.Error("删除存档时出错: " + e.Message);
        }
    }

    /// Starts the game again from its boot scene: once this frame is over, the host ends this world
    /// and builds a new one from the content, in the same process and window (<see cref="RestartRequest"/>).
    public void RestartOnAndroid()
    {
        try
        {
            World!.Facility<RestartRequest>().Request();
        }
        catch (Exception e)
        {
            Log.Error("Android重启失败: " + e.Message);
        }
    }

    public void RestartApplication() => RestartOnAndroid();
}
