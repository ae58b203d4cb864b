using System.Globalization;
using Errata.Engine.Core;
using Errata.Engine.Diagnostics;
using Errata.Engine.Input;
using Errata.Engine.UI;

namespace Errata.Game;

/// Opens and closes the settings panel on its entity. It opens on the pause action (Escape, a
/// gamepad's Start) and on <see cref="Toggle"/> (the gear button); it closes on Escape, Start, a
/// gamepad's east button, <see cref="Toggle"/> or the panel's own close button. While it is open the
/// game stands still (time scale 0), gameplay input is off, the arrows, Tab, a d-pad or a stick move
/// between its widgets and Enter or the gamepad's south button works the chosen one.
/// Closing logs the volumes the panel leaves, so they can be checked where no sound is heard.
/// Its "TouchControls" toggle shows or hides <see cref="touchControls"/> (for play with keys or a
/// gamepad): hidden controls still work, and a press on one of them shows them again.
/// <see cref="backToTitle"/> and <see cref="restart"/> are shown only while a level is being played
/// (not over the title screen, nor in a content test, which has no title to go back to).
/// Tab and Shift+Tab go in reading order (<see cref="ReadingOrder"/>): down the left column, down the
/// right column, then along the bottom row. While a <see cref="ConfirmDialog"/> asks, nothing closes
/// the panel: Escape answers the question. While a screen covers it (<see cref="Covering"/>), its
/// cancel keys go to that screen.
public sealed class SettingsMenu : Component
{
    public const string TOUCH_CONTROLS_TOGGLE = "TouchControls";

    public CanvasGroup? touchControls;
    public Button? backToTitle;
    public Button? restart;

    /// Widgets whose centre lies this far below the panel's centre, or further, form its bottom row.
    public float bottomRowBelow = 150f;

    /// The menu's own keys besides the pause action: Close on a gamepad's Start, Next on Tab.
    private static ActionSet BuildMenuKeys(InputHub hub) => new ActionSetBuilder("MenuKeys")
        .Map("Menu")
        .Action("Close").Bind("<Gamepad>/start", "Gamepad")
        .Action("Next").Bind("<Keyboard>/tab", "Keyboard")
        .Build(hub);

    private BasePanel panel = null!;
    private Toggle? touchToggle;
    private InputHub hub = null!;
    private ActionSet menuKeys = null!;
    private MappedAction close = null!, next = null!;
    private readonly List<Graphic> touchTargets = [];
    private bool menuOn;
    private bool gameplayWasOn;
    private float timeScaleBefore = 1f;
    private readonly NavigationPushes pushes = new();

    public bool IsOpen => menuOn;

    /// A screen opened over the panel (the controls screen): the panel's cancel keys go to it.
    public ControlsScreen? Covering { get; set; }

    protected override void OnCreated()
    {
        hub = World!.Facility<InputHub>();
        menuKeys = BuildMenuKeys(hub);
        close = menuKeys.FindAction("Menu/Close", throwIfNotFound: true)!;
        next = menuKeys.FindAction("Menu/Next", throwIfNotFound: true)!;
    }

    protected override void OnFirstFrame()
    {
        panel = Entity.Get<BasePanel>()!;
        touchToggle = panel.GetToggle(TOUCH_CONTROLS_TOGGLE);
        if (touchToggle is not null)
        {
            touchToggle.SetIsOnWithoutNotify(touchControls is null || touchControls.Alpha > 0f);
            touchToggle.OnValueChanged.AddListener(ShowTouchControls);
        }
        if (touchControls.IsAlive())
            foreach (var graphic in touchControls.Entity.FindAllInChildren<Graphic>(includeInactive: true))
                if (graphic.PointerTarget) touchTargets.Add(graphic);
        if (GameInput.Instance is { } input) input.OnPauseAction += OnPause;
        close.Performed += OnClose;
        next.Performed += OnNext;
    }

    protected override void OnDestroyed()
    {
        if (GameInput.Instance is { } input) input.OnPauseAction -= OnPause;
        if (menuOn) Leave();
        menuKeys.Dispose();
    }

    /// Opens the panel when it is closed and closes it when it is open.
    public void Toggle()
    {
        if (menuOn) Close();
        else Open();
    }

    public void Open()
    {
        if (menuOn || panel is null) return;
        menuOn = true;
        panel.Open();
        timeScaleBefore = World!.Clock.TimeScale;
        World.Clock.TimeScale = 0f;
        if (GameInput.Instance is { } input)
        {
            // Control may already be taken (a conversation, a scene change): closing gives back
            // only what opening took.
            gameplayWasOn = input.controlActions.Gameplay.enabled;
            input.Disable();
            input.controlActions.UI.Enable();
            input.controlActions.UI.Cancel.Performed += OnClose;
            input.controlActions.UI.Submit.Performed += OnSubmit;
        }
        menuKeys.Enable();
        if (backToTitle.IsAlive()) backToTitle.Entity.SetActive(LevelIsPlayed);
        if (restart.IsAlive()) restart.Entity.SetActive(LevelIsPlayed);
        var navigator = World.Facility<UiNavigator>();
        navigator.Scope = Entity;
        navigator.Order = ReadingOrder;
        navigator.Selected = null;
        navigator.Move(NavigationDirection.Next);
        pushes.Reset();
    }

    private bool LevelIsPlayed => SceneLoader.instance is { currentScene: not null } && !World!.Facility<LaunchOptions>().ContentTest;

    public void Close()
    {
        if (!menuOn || ConfirmDialog.AnyAsking(World!)) return;
        panel.Close();
        Leave();
    }

    protected override void EveryFrame()
    {
        // The panel's own close button closes it directly; the rest of closing follows here.
        if (menuOn && !panel.isOpen) Leave();
        if (menuOn) Navigate();
        else if (touchControls.IsAlive() && touchControls.Alpha <= 0f && PressedOnTouchControls()) ShowTouchControls(true);
    }

    private void Leave()
    {
        menuOn = false;
        World!.Clock.TimeScale = timeScaleBefore;
        menuKeys.Disable();
        if (GameInput.Instance is { } input)
        {
            input.controlActions.UI.Cancel.Performed -= OnClose;
            input.controlActions.UI.Submit.Performed -= OnSubmit;
            input.controlActions.UI.Disable();
            if (gameplayWasOn) input.Enable();
        }
        var navigator = World.Facility<UiNavigator>();
        navigator.Selected = null;
        if (navigator.Scope == Entity) (navigator.Scope, navigator.Order) = (null, null);
        if (Entity.Get<SettingPanle>() is { } volumes)
            Log.Info($"settings closed: music volume {Describe(volumes.GetMusicVolume())}, effects volume {Describe(volumes.GetSFXVolume())}");
    }

    /// The panel's reading order: rows above the bottom row by column (left, then right; a widget
    /// centred left of the panel's middle is in the left one), each column top to bottom, then the
    /// bottom row left to right.
    public int ReadingOrder(Selectable a, Selectable b) => Place(a).CompareTo(Place(b));

    private (int Band, int Column, float Along) Place(Selectable widget)
    {
        var at = widget.Entity.Get<RectTransform>() is { } rect && Entity.Get<RectTransform>() is { } own
            ? own.ToLocal(rect.ToWorld(rect.Rect.Center)) - own.Rect.Center
            : default;
        return at.Y <= -bottomRowBelow ? (1, 0, at.X) : (0, at.X < 0 ? 0 : 1, -at.Y);
    }

    private static string Describe(float volume) =>
        string.Create(CultureInfo.InvariantCulture, $"{volume:0.00} ({SettingPanle.ConvertToDecibel(volume):0.0} dB)");

    /// One move per push of the arrows, d-pad or stick.
    private void Navigate()
    {
        if (GameInput.Instance is { } input && pushes.Read(input.controlActions.UI.Navigate.ReadVector2()) is { } pushed)
            World!.Facility<UiNavigator>().Move(pushed);
    }

    private bool PressedOnTouchControls()
    {
        foreach (var pointer in hub.Pointers)
        {
            if (!pointer.WentDown) continue;
            foreach (var graphic in touchTargets)
                if (graphic.IsLive && graphic.RectTransform.Contains(pointer.Position)) return true;
        }
        return false;
    }

    private void ShowTouchControls(bool shown)
    {
        if (touchControls.IsAlive()) touchControls.Alpha = shown ? 1f : 0f;
        touchToggle?.SetIsOnWithoutNotify(shown);
    }

    private void OnPause(object? sender, EventArgs e) => Toggle();

    private void OnClose(PhaseContext _)
    {
        if (Covering.IsAlive()) Covering.Back();
        else Close();
    }

    private void OnNext(PhaseContext _) => World!.Facility<UiNavigator>().Move(NavigationDirection.Next);

    private void OnSubmit(PhaseContext _) => World!.Facility<UiNavigator>().Submit();
}
