using System.Numerics;
using Errata.Engine.Core;
using Errata.Engine.Diagnostics;
using Errata.Engine.Input;
using Errata.Engine.Storage;

namespace Errata.Game;

/// The one place the game reads the input action system, reachable through <see cref="Instance"/>.
/// It owns the <see cref="ControlActions"/> collection and turns the gameplay actions into plain
/// events, hands out the movement direction, reports two-finger pinches and rebinds single bindings.
/// Contract:
/// - When created it becomes <see cref="Instance"/> (a later one replaces an earlier one; the
///   reference is never cleared), builds the action collection and applies the binding overrides
///   saved under <see cref="BINDINGS_SETTINGS_KEY"/>, so a rebinding lasts across runs. A saved text
///   that is malformed or has any entry that does not fit the asset is rejected whole: one warning
///   line names the problems, the text moves to <see cref="REJECTED_BINDINGS_SETTINGS_KEY"/> (so the
///   next start is clean and the text can still be looked at), the store is flushed and the default
///   bindings apply.
/// - Enabling the component enables the Gameplay map and the desktop's controls, disabling it
///   disables both; while they are disabled no event is raised and the movement vector is zero.
/// - On its first frame it wires the performed phase of Interact, Jump, InteractAlternate and Pause
///   and of the desktop's UseSkill, NextSkill and PreviousSkill to the seven action events (one
///   raise per performed phase, this component as sender) and the second finger's touch and lift to
///   the pinch callbacks; destroying it unwires them and releases the collection.
/// - The events keep their listeners in subscription order; removing takes out the last occurrence
///   of a listener (an absent one is ignored); a raise calls the listeners subscribed when it
///   started, and a raise without listeners does nothing.
public sealed class GameInput : Component
{
    public const string BINDINGS_SETTINGS_KEY = "InputBindings";

    /// Where a saved override text that could not be used is kept.
    public const string REJECTED_BINDINGS_SETTINGS_KEY = BINDINGS_SETTINGS_KEY + ".rejected";

    private static readonly PerWorld<GameInput> current = new();

    /// The facade in use in the current world (<see cref="World.Current"/>). Only this class sets it.
    public static GameInput? Instance
    {
        get => current.Value;
        private set => current.Value = value;
    }

    /// A binding that can be shown or rebound, found in the action asset by what its name says
    /// (the position in the action's binding list, as the shipped asset has it):
    ///   Move_Up, Move_Down, Move_Left, Move_Right  Move's first keyboard part of that direction
    ///                                              in the keyboard composite (2 W, 4 S, 6 A, 8 D)
    ///   Interact, InteractAlternate, Pause         the action's first keyboard binding (0: E, F, Escape)
    ///   Gamepad_Interact                           Interact's first gamepad binding (1: Button South)
    ///   Gamepad_InteractAlternate, Gamepad_Pause   none: those actions have no gamepad binding
    /// The lookup reads the asset's own paths, not overrides, so a rebound binding keeps its place.
    /// A value that addresses no binding (the two above, or a number outside the enumeration) is
    /// logged and ignored: no text, no rebinding.
    public enum Binding
    {
        Move_Up,
        Move_Down,
        Move_Left,
        Move_Right,
        Interact,
        InteractAlternate,
        Pause,
        Gamepad_Interact,
        Gamepad_InteractAlternate,
        Gamepad_Pause,
    }

    public event EventHandler? OnInteractAction;
    public event EventHandler? OnJumpAction;
    public event EventHandler? OnInteractAlternateAction;
    public event EventHandler? OnPauseAction;
    public event EventHandler? OnUseSkillAction;
    public event EventHandler? OnNextSkillAction;
    public event EventHandler? OnPreviousSkillAction;
    public event EventHandler? OnBindingRebind;

    /// Pinch callbacks: the first and the second finger's screen positions in pixels, raw.
    public Action<Vector2, Vector2>? OnPinchStarted;
    public Action<Vector2, Vector2>? OnPinchChanged;
    public Action<Vector2, Vector2>? OnPinchEnd;

    /// The action collection, built when this component is created and released when it is destroyed.
    public ControlActions controlActions { get; private set; } = null!;

    /// The desktop's own controls (see <see cref="BuildDesktopControls"/>), built and released with
    /// <see cref="controlActions"/>.
    public ActionSet DesktopControls => desktopControls;

    /// The sets whose overrides are saved together under <see cref="BINDINGS_SETTINGS_KEY"/>: the
    /// action asset's entries first, so a text written before the desktop's controls could be
    /// rebound reads the same.
    public IReadOnlyList<ActionSet> BindingSets => [controlActions.asset, desktopControls];

    /// The desktop's own controls, kept apart from the shipped action asset (whose Pause action has
    /// only Escape and which has no skill actions); they are on and off together with the Gameplay map:
    ///   Pause          gamepad Start
    ///   UseSkill       Q, gamepad west button
    ///   NextSkill      R, the mouse wheel turned down, gamepad right shoulder
    ///   PreviousSkill  T, the mouse wheel turned up, gamepad left shoulder
    /// T rather than Shift+R: a binding names one control and the hub has no modifier bindings, so
    /// Shift+R would also read as R.
    private static ActionSet BuildDesktopControls(InputHub hub) => new ActionSetBuilder("DesktopControls")
        .Map("Desktop")
        .Action("Pause").Bind("<Gamepad>/start", Gamepad)
        .Action("UseSkill").Bind("<Keyboard>/q", KeyboardAndMouse).Bind("<Gamepad>/buttonWest", Gamepad)
        .Action("NextSkill").Bind("<Keyboard>/r", KeyboardAndMouse).Bind("<Mouse>/scroll/down", KeyboardAndMouse).Bind("<Gamepad>/rightShoulder", Gamepad)
        .Action("PreviousSkill").Bind("<Keyboard>/t", KeyboardAndMouse).Bind("<Mouse>/scroll/up", KeyboardAndMouse).Bind("<Gamepad>/leftShoulder", Gamepad)
        .Build(hub);

    /// The binding groups of the desktop's controls, as the shipped asset's control schemes name them.
    private const string KeyboardAndMouse = "Keyboard&Mouse", Gamepad = "Gamepad";

    private InputHub hub = null!;
    private ActionSet desktopControls = null!;
    private MappedAction desktopPause = null!, useSkill = null!, nextSkill = null!, previousSkill = null!;
    private RoutineHandle? _pinchRoutine;
    private RebindCapture? rebinding;

    protected override void OnCreated()
    {
        Instance = this;
        hub = World!.Facility<InputHub>();
        controlActions = new ControlActions(hub);
        desktopControls = BuildDesktopControls(hub);
        desktopPause = desktopControls.FindAction("Desktop/Pause", throwIfNotFound: true)!;
        useSkill = desktopControls.FindAction("Desktop/UseSkill", throwIfNotFound: true)!;
        nextSkill = desktopControls.FindAction("Desktop/NextSkill", throwIfNotFound: true)!;
        previousSkill = desktopControls.FindAction("Desktop/PreviousSkill", throwIfNotFound: true)!;
        ApplySavedBindings();
    }

    protected override void OnEnabled() => Enable();

    protected override void OnDisabled() => Disable();

    protected override void OnFirstFrame() => Wire(attach: true);

    protected override void OnDestroyed()
    {
        Wire(attach: false);
        rebinding?.Dispose();
        controlActions.Dispose();
        desktopControls.Dispose();
    }

    public void Enable()
    {
        controlActions.Gameplay.Enable();
        desktopControls.Enable();
    }

    public void Disable()
    {
        controlActions.Gameplay.Disable();
        desktopControls.Disable();
    }

    /// The Move action's value as a direction: v / |v|, or zero when |v| is 1e-5 or less.
    public Vector2 GetMovementVector2Normalized()
    {
        var value = controlActions.Gameplay.Move.ReadVector2();
        var length = value.Length();
        return length > 1e-5f ? value / length : Vector2.Zero;
    }

    /// The display text of the binding <paramref name="binding"/> addresses; "" (after a warning)
    /// when it addresses none.
    public string GetBindingText(Binding binding)
    {
        if (Locate(binding) is not (var action, var index))
        {
            Log.Warning(NoBinding(binding, "no text to show"));
            return "";
        }
        return action.BindingDisplayText(index);
    }

    /// Waits for the next control the player actuates and makes it the binding's path: the Gameplay
    /// map is off meanwhile; no control is excluded and none cancels. On completion the map is on
    /// again, every override is saved under <see cref="BINDINGS_SETTINGS_KEY"/> and flushed, and
    /// <see cref="OnBindingRebind"/> is raised. A value that addresses no binding is logged and
    /// changes nothing.
    public void RebindBinding(Binding binding)
    {
        if (Locate(binding) is not (var action, var index))
        {
            Log.Warning(NoBinding(binding, "nothing to rebind"));
            return;
        }
        Disable();
        rebinding = action.CaptureBinding(index).CancelWith(null);
        rebinding.Completed += RebindCompleted;
    }

    private void RebindCompleted(RebindCapture capture)
    {
        capture.Dispose();
        if (rebinding == capture) rebinding = null;
        Enable();
        SaveBindings($"the new binding of '{capture.Action.QualifiedName}'");
        OnBindingRebind?.Invoke(this, EventArgs.Empty);
    }

    /// Every override of <see cref="BindingSets"/> saved under <see cref="BINDINGS_SETTINGS_KEY"/>
    /// and flushed; without a settings store, a warning says that <paramref name="what"/> is not saved.
    public void SaveBindings(string what)
    {
        if (SettingsOrNull() is { } settings)
        {
            settings.SetString(BINDINGS_SETTINGS_KEY, ActionSet.OverridesToJson(BindingSets));
            settings.Flush();
        }
        else Log.Warning($"GameInput: {what} is not saved: this world has no settings store");
    }

    private static string NoBinding(Binding binding, string outcome) =>
        $"GameInput: {binding} names no binding of the action asset; {outcome}";

    /// Where a <see cref="Binding"/> points: an action, a device layout its asset path starts with,
    /// and the composite part (<see cref="CompositePart.None"/>: a binding outside composites).
    private static (string Action, string Device, CompositePart Part)? AddressOf(Binding binding) => binding switch
    {
        Binding.Move_Up => ("Move", "Keyboard", CompositePart.Up),
        Binding.Move_Down => ("Move", "Keyboard", CompositePart.Down),
        Binding.Move_Left => ("Move", "Keyboard", CompositePart.Left),
        Binding.Move_Right => ("Move", "Keyboard", CompositePart.Right),
        Binding.Interact => ("Interact", "Keyboard", CompositePart.None),
        Binding.InteractAlternate => ("InteractAlternate", "Keyboard", CompositePart.None),
        Binding.Pause => ("Pause", "Keyboard", CompositePart.None),
        Binding.Gamepad_Interact => ("Interact", "Gamepad", CompositePart.None),
        Binding.Gamepad_InteractAlternate => ("InteractAlternate", "Gamepad", CompositePart.None),
        Binding.Gamepad_Pause => ("Pause", "Gamepad", CompositePart.None),
        _ => null,
    };

    /// The action and binding position <paramref name="binding"/> addresses, or null when the
    /// asset has no such binding.
    private (MappedAction Action, int Index)? Locate(Binding binding)
    {
        if (AddressOf(binding) is not (var actionName, var device, var part)) return null;
        var action = controlActions.Gameplay.Get().FindAction(actionName, throwIfNotFound: true)!;
        var prefix = $"<{device}>/";
        foreach (var candidate in action.Bindings)
        {
            var fits = part == CompositePart.None ? !candidate.IsPartOfComposite : candidate.IsPartOfComposite && candidate.Part == part;
            if (fits && candidate.Path.StartsWith(prefix, StringComparison.OrdinalIgnoreCase)) return (action, candidate.IndexInAction);
        }
        return null;
    }

    /// Applies the saved overrides; a text that does not fit is set aside (see the class summary).
    private void ApplySavedBindings()
    {
        if (SettingsOrNull() is not { } settings)
        {
            Log.Info("GameInput: this world has no settings store; the default bindings apply");
            return;
        }
        if (!settings.HasKey(BINDINGS_SETTINGS_KEY)) return;
        var text = settings.GetString(BINDINGS_SETTINGS_KEY);
        var result = ActionSet.ApplyOverridesJson(BindingSets, text);
        if (result.IsClean) return;
        if (!result.IsMalformed)
            foreach (var set in BindingSets) set.RemoveAllOverrides();
        Log.Warning($"GameInput: the saved bindings under \"{BINDINGS_SETTINGS_KEY}\" are not used ({string.Join("; ", result.Problems)}); "
            + $"moved them to \"{REJECTED_BINDINGS_SETTINGS_KEY}\", the default bindings apply");
        settings.SetString(REJECTED_BINDINGS_SETTINGS_KEY, text);
        settings.DeleteKey(BINDINGS_SETTINGS_KEY);
        settings.Flush();
    }

    /// The world's settings store, or null when its storage was given no folders (a world built
    /// without the host, as content checks build one): bindings are then neither loaded nor saved.
    private SettingsStore? SettingsOrNull() =>
        World!.Facility<Storage>() is { IsConfigured: true } storage ? storage.Settings : null;

    private void Wire(bool attach)
    {
        var gameplay = controlActions.Gameplay;
        if (attach)
        {
            gameplay.Interact.Performed += RaiseInteract;
            gameplay.Jump.Performed += RaiseJump;
            gameplay.InteractAlternate.Performed += RaiseInteractAlternate;
            gameplay.Pause.Performed += RaisePause;
            desktopPause.Performed += RaisePause;
            useSkill.Performed += RaiseUseSkill;
            nextSkill.Performed += RaiseNextSkill;
            previousSkill.Performed += RaisePreviousSkill;
            gameplay.SecondaryTouchContact.Started += PinchStart;
            gameplay.SecondaryTouchContact.Cancelled += PinchEnd;
        }
        else
        {
            gameplay.Interact.Performed -= RaiseInteract;
            gameplay.Jump.Performed -= RaiseJump;
            gameplay.InteractAlternate.Performed -= RaiseInteractAlternate;
            gameplay.Pause.Performed -= RaisePause;
            desktopPause.Performed -= RaisePause;
            useSkill.Performed -= RaiseUseSkill;
            nextSkill.Performed -= RaiseNextSkill;
            previousSkill.Performed -= RaisePreviousSkill;
            gameplay.SecondaryTouchContact.Started -= PinchStart;
            gameplay.SecondaryTouchContact.Cancelled -= PinchEnd;
        }
    }

    private void RaiseInteract(PhaseContext _) => OnInteractAction?.Invoke(this, EventArgs.Empty);

    private void RaiseJump(PhaseContext _) => OnJumpAction?.Invoke(this, EventArgs.Empty);

    private void RaiseInteractAlternate(PhaseContext _) => OnInteractAlternateAction?.Invoke(this, EventArgs.Empty);

    private void RaisePause(PhaseContext _) => OnPauseAction?.Invoke(this, EventArgs.Empty);

    private void RaiseUseSkill(PhaseContext _) => OnUseSkillAction?.Invoke(this, EventArgs.Empty);

    private void RaiseNextSkill(PhaseContext _) => OnNextSkillAction?.Invoke(this, EventArgs.Empty);

    private void RaisePreviousSkill(PhaseContext _) => OnPreviousSkillAction?.Invoke(this, EventArgs.Empty);

    private Vector2 FirstFinger => controlActions.Gameplay.PrimaryFingerPosition.ReadVector2();

    private Vector2 SecondFinger => controlActions.Gameplay.SecondaryFingerPosition.ReadVector2();

    /// The second finger touched: report the start, then follow the pinch each frame (the first
    /// pass runs now).
    private void PinchStart(PhaseContext _)
    {
        OnPinchStarted?.Invoke(FirstFinger, SecondFinger);
        _pinchRoutine = StartRoutine(FollowPinch());
    }

    /// Never ends by itself: pinch end stops it.
    private IEnumerator<Wait> FollowPinch()
    {
        while (true)
        {
            if (hub.TouchCount == 2) OnPinchChanged?.Invoke(FirstFinger, SecondFinger);
            yield return Wait.Frame;
        }
    }

    /// The second finger lifted (or the map was turned off mid-pinch): report the end, stop following.
    private void PinchEnd(PhaseContext _)
    {
        OnPinchEnd?.Invoke(FirstFinger, SecondFinger);
        StopRoutine(_pinchRoutine);
        _pinchRoutine = null;
    }
}
