using System.Globalization;
using Errata.Engine.Core;
using Errata.Engine.Story;
using Errata.Engine.UI;

namespace Errata.Game;

/// The bug counter of the in-game panel, reachable through <see cref="Instance"/> (the latest one
/// created). <see cref="ModifierBUG_UI"/> adds a change to <see cref="BugCount"/>, writes the count
/// as a whole number into <see cref="bugText"/> and shows the change in <see cref="dynamicTipText"/>
/// ("+50" in red for a rise, "-20" or "0" in green otherwise) until <see cref="tipDisplayTime"/>
/// seconds after the latest change, when the tip's entity is deactivated (never while the player
/// asks to be waited for, <see cref="ReadingPace.WaitForPress"/>: then it stays until the next
/// change). So that no colour alone tells a rise from a fall, <see cref="tipSign"/> (when set) shows
/// <see cref="RiseSign"/> or <see cref="FallSign"/> beside the tip, a shape rather than a colour.
/// A counter without a tip text ignores every change; one without a counter text still counts and
/// shows tips.
/// The count is not saved on its own: every report counts one bug, and the save already holds the
/// reported spots, so loading a record sets the count to the number of spots it holds as reported,
/// without a tip. It registers with the save factory while enabled and writes nothing.
///
/// A bug report heard on <see cref="bugReportEvent"/> replaces the counter's text with the report's
/// description until the count next changes, over <see cref="reportBackdrop"/> (when set), which
/// shows exactly while a description does so it can be read over any level. Subscribed from the
/// first frame until destroyed; the first frame also hides the tip and the backdrop.
public sealed class BugUI : Component, ISavable
{
    private static readonly PerWorld<BugUI> current = new();

    /// The counter in use, in the current world (<see cref="World.Current"/>).
    public static BugUI? Instance
    {
        get => current.Value;
        set => current.Value = value;
    }

    public Label? bugText;
    public BugReportEvent_SO? bugReportEvent;
    public Label? dynamicTipText;
    public Image? reportBackdrop;
    public Label? tipSign;
    public float tipDisplayTime = 1.2f;

    /// The current count; starts at 0 in every run.
    public float BugCount;

    /// The running tip-hiding routine, if any.
    internal RoutineHandle? tipRoutine;

    /// The sign beside a tip for a rise of the count, and for a fall or a change of 0.
    public const string RiseSign = "▲";
    public const string FallSign = "▼";

    /// The colour of a tip for a rise of the count.
    public static readonly Color RiseColor = new(1, 0, 0, 1);

    /// The colour of a tip for a fall of the count, or a change of 0.
    public static readonly Color FallColor = new(0, 1, 0, 1);

    protected override void OnCreated() => Instance = this;

    protected override void OnEnabled() => ((ISavable)this).RegisterSaveData();

    protected override void OnDisabled() => ((ISavable)this).UnregisterSaveData();

    public string GetDataID() => Entity.Get<DataId>()?.id ?? "";

    /// The count follows from the reported spots the record holds; there is nothing else to write.
    public void SaveToData(GameData data) { }

    public void LoadFromData(GameData data)
    {
        BugCount = data.reportedBugs.Count;
        if (bugText.IsAlive()) bugText.Text = CountText(BugCount);
        ShowBackdrop(false);
    }

    protected override void OnFirstFrame()
    {
        ListenUntilDestroyed(bugReportEvent, OnBugChange);
        if (dynamicTipText.IsAlive()) dynamicTipText.Entity.SetActive(false);
        ShowBackdrop(false);
    }

    /// Adds <paramref name="ModifyBugCount"/> to the count and shows it as a tip.
    public void ModifierBUG_UI(float ModifyBugCount)
    {
        if (!dynamicTipText.IsAlive()) return;
        var change = ModifyBugCount.ToString(CultureInfo.InvariantCulture);
        dynamicTipText.Text = ModifyBugCount > 0 ? "+" + change : change;
        dynamicTipText.Color = ModifyBugCount > 0 ? RiseColor : FallColor;
        dynamicTipText.Entity.SetActive(true);
        if (tipSign.IsAlive())
        {
            tipSign.Text = ModifyBugCount > 0 ? RiseSign : FallSign;
            tipSign.Color = dynamicTipText.Color;
        }
        BugCount += ModifyBugCount;
        if (bugText.IsAlive()) bugText.Text = CountText(BugCount);
        ShowBackdrop(false);
        if (tipRoutine is { IsRunning: true }) StopRoutine(tipRoutine);
        tipRoutine = StartRoutine(HideTipAfterDelay());
    }

    /// The count as a whole number, halves rounded away from zero; never "-0".
    private static string CountText(float count)
    {
        var whole = MathF.Round(count, MidpointRounding.AwayFromZero);
        return (whole == 0 ? 0f : whole).ToString("F0", CultureInfo.InvariantCulture);
    }

    /// Brings a positive count back to 0 through an ordinary change; a count of 0 or below stays.
    public void ResetBugCountToZero()
    {
        if (BugCount > 0) ModifierBUG_UI(-BugCount);
    }

    /// Shows the report's description in the counter's text.
    public void OnBugChange(BugReport bugReport)
    {
        if (!bugText.IsAlive()) return;
        bugText.Text = bugReport.description;
        ShowBackdrop(true);
    }

    private void ShowBackdrop(bool shown)
    {
        if (reportBackdrop.IsAlive()) reportBackdrop.Enabled = shown;
    }

    /// Waits <see cref="tipDisplayTime"/> seconds, then hides the tip.
    public IEnumerator<Wait> HideTipAfterDelay()
    {
        yield return Wait.Seconds(tipDisplayTime);
        while (World!.Facility<ReadingPace>().WaitForPress) yield return Wait.Frame;
        if (dynamicTipText.IsAlive()) dynamicTipText.Entity.SetActive(false);
        tipRoutine = null;
    }

    /// A test command: adds 30.
    public void ModifierBUG_UI_Text() => ModifierBUG_UI(30);
}
