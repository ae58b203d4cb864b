using Errata.Engine.Core;
using Errata.Engine.Diagnostics;
using Errata.Engine.Input;
using Errata.Engine.UI;

namespace Errata.Game;

/// The closing screen of a finished game, on the root of its widgets (a canvas of its own over the
/// game). Activated by the story, it fades in over <see cref="fadeSeconds"/> of real time and, for as
/// long as it is live, the hero takes no input: the gameplay controls are kept off, also after a
/// story block ends and gives control back. Its text is typed out by a typewriter whose end calls
/// <see cref="ShowChoices"/>: then <see cref="choices"/> (the buttons back to the title and to quit)
/// appear and the first has the focus. The arrows, WASD, a d-pad or the left stick move the focus,
/// Enter, Space or a gamepad's south button works the focused button once the choices have been up
/// for <see cref="choiceDelay"/> seconds (so a key pressed through the text does not choose), and a
/// pointer clicks them as ever.
public sealed class EndingScreen : Component
{
    public Entity? choices;
    public float fadeSeconds = 1f;
    public float choiceDelay = 0.5f;

    private ActionSet keys = null!;
    private MappedAction navigate = null!;
    private readonly NavigationPushes pushes = new();
    private CanvasGroup? group;
    private bool submitPressed;
    private float choicesUpFor = -1f;

    /// Whether the buttons are up.
    public bool ChoicesShown => choicesUpFor >= 0f;

    protected override void OnCreated()
    {
        keys = MenuScreenKeys.Build(World!.Facility<InputHub>(), "Ending");
        navigate = keys.FindAction("Ending/Navigate", throwIfNotFound: true)!;
        keys.FindAction("Ending/Submit", throwIfNotFound: true)!.Performed += _ => submitPressed = true;
        group = Entity.Get<CanvasGroup>();
        if (choices is null) Log.Warning(Describe("no choices; the screen offers no way on"));
    }

    protected override void OnEnabled()
    {
        if (group is not null) group.Alpha = 0f;
        if (choices.IsAlive()) choices.SetActive(false);
        choicesUpFor = -1f;
        KeepControl();
    }

    protected override void OnDisabled()
    {
        keys.Disable();
        var navigator = World!.Facility<UiNavigator>();
        if (navigator.Scope == choices) (navigator.Scope, navigator.Selected) = (null, null);
    }

    protected override void OnDestroyed() => keys.Dispose();

    protected override void EveryFrame()
    {
        KeepControl();
        var realTime = World!.Clock.UnscaledDeltaTime;
        if (group is not null && group.Alpha < 1f) group.Alpha = MathF.Min(1f, group.Alpha + realTime / MathF.Max(fadeSeconds, 1e-3f));
        var submitted = submitPressed;
        submitPressed = false;
        if (!ChoicesShown) return;
        choicesUpFor += realTime;
        if (pushes.Read(navigate.ReadVector2()) is { } pushed) World.Facility<UiNavigator>().Move(pushed);
        if (submitted && choicesUpFor >= choiceDelay) World.Facility<UiNavigator>().Submit();
    }

    /// The text is complete: the buttons appear, the first with the focus.
    public void ShowChoices()
    {
        if (!choices.IsAlive() || ChoicesShown) return;
        choices.SetActive(true);
        choicesUpFor = 0f;
        pushes.Reset();
        keys.Enable();
        var navigator = World!.Facility<UiNavigator>();
        navigator.Scope = choices;
        navigator.Selected = null;
        navigator.Move(NavigationDirection.Next);
    }

    private static void KeepControl()
    {
        if (GameInput.Instance is { } input && input.controlActions.Gameplay.enabled) input.Disable();
    }
}
