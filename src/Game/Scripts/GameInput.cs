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

    /// The desktop's own controls, kept apart from the shipped action asset (whose Pause action has
    /// only Escape and which has no skill actions); they are on and off together with the Gameplay map:
    ///   Pause          gamepad Start
    ///   UseSkill       Q, gamepad west button
    ///   NextSkill      R, the mouse wheel turned down, gamepad right shoulder
    ///   PreviousSkill  T, the mouse wheel turned up, gamepad left shoulder
    /// T rather than Shift+R: a binding names one control and the hub has no modifier bindings, so
    /// Shift+R would also read as R.
    private const string DesktopControlsJson = """
        {
            "name": "DesktopControls",
            "maps": [
                {
                    "name": "Desktop",
                    "id": "5d0c7d55-3f2a-4a4b-9f0e-6a4f0d1c2b71",
                    "actions": [
                        { "name": "Pause", "type": "Button", "id": "c3b1f0a2-8e44-4c2e-9a57-2f8d6b9e4a10",
                          "expectedControlType": "", "processors": "", "interactions": "", "initialStateCheck": false },
                        { "name": "UseSkill", "type": "Button", "id": "899a2f42-e3d7-4fad-89a1-b088af17a2d1",
                          "expectedControlType": "", "processors": "", "interactions": "", "initialStateCheck": false },
                        { "name": "NextSkill", "type": "Button", "id": "85494a7b-a48e-447e-8d8d-1536aebaf6d4",
                          "expectedControlType": "", "processors": "", "interactions": "", "initialStateCheck": false },
                        { "name": "PreviousSkill", "type": "Button", "id": "3805675a-c2e1-458f-a45b-d22bcc7640d5",
                          "expectedControlType": "", "processors": "", "interactions": "", "initialStateCheck": false }
                    ],
                    "bindings": [
                        { "name": "", "id": "9e2a6c41-7b3d-4f85-a1c9-0d5e8b7f3a62", "path": "<Gamepad>/start",
                          "interactions": "", "processors": "", "groups": "Gamepad", "action": "Pause",
                          "isComposite": false, "isPartOfComposite": false },
                        { "name": "", "id": "18c4d6fe-8cba-415a-adbe-2560ad162935", "path": "<Keyboard>/q",
                          "interactions": "", "processors": "", "groups": "Keyboard&Mouse", "action": "UseSkill",
                          "isComposite": false, "isPartOfComposite": false },
                        { "name": "", "id": "dea4d400-bfc1-4e32-a655-fa77cb2f0841", "path": "<Gamepad>/buttonWest",
                          "interactions": "", "processors": "", "groups": "Gamepad", "action": "UseSkill",
                          "isComposite": false, "isPartOfComposite": false },
                        { "name": "", "id": "bfc24061-0b39-41a1-bcb1-417bc32958d7", "path": "<Keyboard>/r",
                          "interactions": "", "processors": "", "groups": "Keyboard&Mouse", "action": "NextSkill",
                          "isComposite": false, "isPartOfComposite": false },
                        { "name": "", "id": "cd8d2fb1-8bdd-4ba5-b02c-af90ddd939d7", "path": "<Mouse>/scroll/down",
                          "interactions": "", "processors": "", "groups": "Keyboard&Mouse", "action": "NextSkill",
                          "isComposite": false, "isPartOfComposite": false },
                        { "name": "", "id": "5e10c063-c212-4a38-8099-40206bcb1949", "path": "<Gamepad>/rightShoulder",
                          "interactions": "", "processors": "", "groups": "Gamepad", "action": "NextSkill",
                          "isComposite": false, "isPartOfComposite": false },
                        { "name": "", "id": "94843f3d-15ca-400a-8bf9-c50bfdc92dff", "path": "<Keyboard>/t",
                          "interactions": "", "processors": "", "groups": "Keyboard&Mouse", "action": "PreviousSkill",
                          "isComposite": false, "isPartOfComposite": false },
                        { "name": "", "id": "8d21cb5b-fc1a-40ef-bd46-60208caa5226", "path": "<Mouse>/scroll/up",
                          "interactions": "", "processors": "", "groups": "Keyboard&Mouse", "action": "PreviousSkill",
                          "isComposite": false, "isPartOfComposite": false },
                        { "name": "", "id": "109738fd-6cf0-44fa-af8b-4e3ae2c5b648", "path": "<Gamepad>/leftShoulder",
                          "interactions": "", "processors": "", "groups": "Gamepad", "action": "PreviousSkill",
                          "isComposite": false, "isPartOfComposite": false }
                    ]
                }
            ],
            "controlSchemes": []
        }
        """;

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
        desktopControls = ActionSet.Parse(DesktopControlsJson, hub);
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
        if (SettingsOrNull() is { } settings)
        {
            settings.SetString(BINDINGS_SETTINGS_KEY, controlActions.asset.OverridesToJson());
            settings.Flush();
        }
        else Log.Warning($"GameInput: the new binding of '{capture.Action.QualifiedName}' is not saved: this world has no settings store");
        OnBindingRebind?.Invoke(this, EventArgs.Empty);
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
        var result = controlActions.asset.ApplyOverridesJson(text);
        if (result.IsClean) return;
        if (!result.IsMalformed) controlActions.asset.RemoveAllOverrides();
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
