using Errata.Engine.Core;
using Errata.Engine.Input;
using Errata.Engine.UI;

namespace Errata.Game;

/// The title screen, on the root of its panel: what the player sees when the run starts, before any
/// level is loaded, and chooses from: "继续" (shown only when a saved game exists), "新游戏", "设置"
/// and "退出游戏" (its own <see cref="QuitGame"/>). Its buttons call the public methods here.
/// - Created: a launch that skips the title (<see cref="LaunchOptions.NewGame"/>,
///   <see cref="LaunchOptions.ContentTest"/>) hides it before it is ever drawn.
/// - First frame: with <see cref="LaunchOptions.NewGame"/> a new game starts at once; without a
///   scene loader, or with a level already on its way (a content test), the title hides and does
///   nothing more. Otherwise it shows: <see cref="inGame"/> is hidden, gameplay input is off, the
///   game stands still (time scale 0) and the first shown button has the focus.
/// - While it shows: the arrows, WASD, a d-pad or the left stick move the focus between its
///   buttons, Enter, Space or a gamepad's south button works the focused one, and a pointer clicks
///   them. "新游戏" with a saved game asks first on <see cref="confirm"/> ("确定" starts the new
///   game, "取消", Escape or a gamepad's east button go back to the title); without one it starts
///   the new game. "设置" opens <see cref="settings"/> over the title; once they close the title
///   has its keys and the focus back.
/// - A choice takes the title's keys and pointers away and continues the saved game
///   (<see cref="SceneLoader.ContinueGame"/>) or clears the progress (<see cref="GameProgress.Clear"/>)
///   and begins a new one (<see cref="SceneLoader.BeginNewGame"/>); the game runs again. The level
///   loads behind the title; once the scene loader has placed the hero and given it control, the
///   in-game panel shows and the title dissolves over <see cref="dissolveDuration"/> seconds of
///   real time, then hides.
public sealed class TitleScreen : Component
{
    public const string CONTINUE_BUTTON = "继续";
    public const string NEW_GAME_BUTTON = "新游戏";
    public const string SETTINGS_BUTTON = "设置";
    public const string CANCEL_BUTTON = "取消";

    public BasePanel? inGame;
    public SettingsMenu? settings;

    /// Asks before a new game deletes the save; a panel inside the title's.
    public BasePanel? confirm;

    /// Seconds in which the title dissolves over the level once it stands.
    public float dissolveDuration = 0.5f;

    private BasePanel panel = null!;
    private ActionSet keys = null!;
    private MappedAction navigate = null!, submit = null!, cancel = null!;
    private bool submitPressed, cancelPressed;
    private readonly NavigationPushes pushes = new();
    private bool shown, leaving;
    private bool settingsWereOpen;
    private float timeScaleBefore = 1f;

    /// Whether the title is up and takes the player's choice.
    public bool IsShown => shown;

    private UiNavigator Navigator => World!.Facility<UiNavigator>();

    protected override void OnCreated()
    {
        keys = MenuScreenKeys.Build(World!.Facility<InputHub>(), "Title");
        navigate = keys.FindAction("Title/Navigate", throwIfNotFound: true)!;
        submit = keys.FindAction("Title/Submit", throwIfNotFound: true)!;
        cancel = keys.FindAction("Title/Cancel", throwIfNotFound: true)!;
        submit.Performed += OnSubmit;
        cancel.Performed += OnCancel;
        panel = Entity.Get<BasePanel>()!;
        // A launch that skips the title hides it before it is ever drawn.
        var launch = World.Facility<LaunchOptions>();
        if (launch.NewGame || launch.ContentTest) panel.Close();
    }

    protected override void OnFirstFrame()
    {
        var loader = SceneLoader.instance;
        if (World!.Facility<LaunchOptions>().NewGame && loader.IsAlive()) BeginNewGame(loader);
        else if (!loader.IsAlive() || loader.IsLoading || loader.currentScene is not null) panel.Close();
        else Show();
    }

    protected override void OnDestroyed()
    {
        if (shown) World!.Clock.TimeScale = timeScaleBefore;
        keys.Dispose();
    }

    private void Show()
    {
        shown = true;
        panel.Open();
        confirm?.Close();
        panel.SetButtonVisible(CONTINUE_BUTTON, SaveFactory.instance?.HasSavedGame == true);
        inGame?.Close();
        GameInput.Instance?.Disable();
        timeScaleBefore = World!.Clock.TimeScale;
        World.Clock.TimeScale = 0f;
        keys.Enable();
        Focus(Entity, null);
    }

    protected override void EveryFrame()
    {
        var settingsOpen = settings is { IsOpen: true };
        var settingsJustClosed = settingsWereOpen && !settingsOpen;
        settingsWereOpen = settingsOpen;
        var (submitted, cancelled) = (submitPressed, cancelPressed);
        (submitPressed, cancelPressed) = (false, false);
        if (!shown || leaving || settingsOpen) return;
        if (settingsJustClosed)
        {
            // The settings' own keys worked them until now (the key that closed them too).
            Focus(Entity, SETTINGS_BUTTON);
            pushes.Reset();
            return;
        }
        if (pushes.Read(navigate.ReadVector2()) is { } pushed) Navigator.Move(pushed);
        if (cancelled && IsAsking) CancelNewGame();
        else if (submitted) Navigator.Submit();
    }

    private bool IsAsking => confirm is not null && confirm.IsOpen();

    /// "继续": goes on from the save; without one, the scene loader begins at its start scene and
    /// nothing is cleared.
    public void Continue()
    {
        if (CanChoose && SceneLoader.instance is { } loader) StartRoutine(Leave(loader.ContinueGame));
    }

    /// "新游戏": asks first when a saved game would be deleted, else starts at once.
    public void NewGame()
    {
        if (!CanChoose) return;
        if (SaveFactory.instance?.HasSavedGame == true && confirm is not null)
        {
            confirm.Open();
            Focus(confirm.Entity, CANCEL_BUTTON);
        }
        else ConfirmNewGame();
    }

    /// "确定": the progress goes and a new game starts.
    public void ConfirmNewGame()
    {
        if (!shown || leaving || SceneLoader.instance is not { } loader) return;
        confirm?.Close();
        StartRoutine(Leave(() => BeginNewGame(loader)));
    }

    /// "取消": back to the title's buttons, the save kept.
    public void CancelNewGame()
    {
        if (!IsAsking) return;
        confirm!.Close();
        Focus(Entity, NEW_GAME_BUTTON);
    }

    /// "设置": the settings panel over the title.
    public void OpenSettings()
    {
        if (CanChoose) settings?.Open();
    }

    private bool CanChoose => shown && !leaving && !IsAsking && settings is not { IsOpen: true };

    private void BeginNewGame(SceneLoader loader)
    {
        GameProgress.Clear(World!);
        loader.BeginNewGame();
    }

    /// The level loads behind the title; once the hero stands in it, the title dissolves over it.
    private IEnumerator<Wait> Leave(Action start)
    {
        leaving = true;
        keys.Disable();
        Navigator.Selected = null;
        if (Navigator.Scope == Entity || Navigator.Scope == confirm?.Entity) Navigator.Scope = null;
        var group = panel.canvasGroup;
        if (group is not null) (group.Interactable, group.BlocksPointer) = (false, false);
        World!.Clock.TimeScale = timeScaleBefore;
        start();
        while (SceneLoader.instance is { IsLoading: true }) yield return Wait.Frame;
        inGame?.Open();
        for (var faded = 0f; faded < dissolveDuration && group is not null; faded += World.Clock.UnscaledDeltaTime)
        {
            group.Alpha = 1f - faded / dissolveDuration;
            yield return Wait.Frame;
        }
        panel.Close();
        shown = leaving = false;
    }

    /// Keeps navigation inside <paramref name="scope"/> and focuses its button named
    /// <paramref name="button"/>, or its first one.
    private void Focus(Entity scope, string? button)
    {
        var navigator = Navigator;
        navigator.Scope = scope;
        navigator.Selected = null;
        if (button is not null && panel.GetButton(button) is { IsLive: true } named) navigator.Selected = named;
        else navigator.Move(NavigationDirection.Next);
    }

    private void OnSubmit(PhaseContext _) => submitPressed = true;

    private void OnCancel(PhaseContext _) => cancelPressed = true;
}
