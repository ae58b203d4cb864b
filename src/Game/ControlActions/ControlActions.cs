/*
 * Wraps one parsed ActionSet so that code reaches its maps and actions through members instead of
 * by name. The constructor resolves both maps and their actions once into readonly fields; the
 * Gameplay and UI properties then hand out small struct views that read those fields. The callback
 * lists live here and not in the views, so separately fetched views share the same registrations.
 * Control schemes are looked up on first use and remembered by index. Dispose destroys the asset
 * behind all of this, so finish with the views and actions first.
 */
using System.Collections;
using Errata.Engine.Input;

namespace Errata.Game;

/// The game's action asset (<see cref="AssetJson"/>) built on a world's input hub, with typed
/// access to every map and action. Construction looks up the Gameplay map and its 15 actions,
/// then the UI map and its 10 actions, and stops with an exception when one is missing. The
/// collection operations pass straight to <see cref="asset"/>; <see cref="Dispose"/> destroys it.
/// Game code goes through the input facade; nothing here enables a map by itself.
public sealed partial class ControlActions : IDisposable, IEnumerable<MappedAction>
{
    private readonly ActionMap gameplay;
    private readonly MappedAction gameplayMove, gameplayLook, gameplayAttack, gameplayInteract, gameplayInteractAlternate,
        gameplayCrouch, gameplayJump, gameplayPrevious, gameplayNext, gameplaySprint, gameplayPause, gameplayNewaction,
        gameplayPrimaryFingerPosition, gameplaySecondaryFingerPosition, gameplaySecondaryTouchContact;
    /// <summary>
    /// Instances whose handlers are attached to the Gameplay actions, each held once at most;
    /// AddCallbacks and RemoveCallbacks decide from this list whether there is anything to do.
    /// </summary>
    private readonly List<IGameplayActions> gameplayCallbacks = [];

    private readonly ActionMap ui;
    private readonly MappedAction uiNavigate, uiSubmit, uiCancel, uiPoint, uiClick, uiRightClick, uiMiddleClick,
        uiScrollWheel, uiTrackedDevicePosition, uiTrackedDeviceOrientation;
    private readonly List<IUIActions> uiCallbacks = [];

    /// <summary>
    /// In this and the other scheme indexes -1 stands for not looked up yet, because 0 is already a
    /// valid place in the list.
    /// </summary>
    private int keyboardMouseSchemeIndex = -1;
    private int gamepadSchemeIndex = -1;
    private int touchSchemeIndex = -1;
    private int joystickSchemeIndex = -1;
    private int xrSchemeIndex = -1;

    public ControlActions(InputHub hub) : this(hub, AssetJson) { }

    /// Builds from another asset text (tests check what a missing name does).
    internal ControlActions(InputHub hub, string json)
    {
        // Parsing stays outside the try: if it throws, no asset has been assigned and there is
        // nothing to dispose.
        asset = ActionSet.Parse(json, hub);
        try
        {
            gameplay = asset.FindMap("Gameplay", throwIfNotFound: true)!;
            gameplayMove = Find(gameplay, "Move");
            gameplayLook = Find(gameplay, "Look");
            gameplayAttack = Find(gameplay, "Attack");
            gameplayInteract = Find(gameplay, "Interact");
            gameplayInteractAlternate = Find(gameplay, "InteractAlternate");
            gameplayCrouch = Find(gameplay, "Crouch");
            gameplayJump = Find(gameplay, "Jump");
            gameplayPrevious = Find(gameplay, "Previous");
            gameplayNext = Find(gameplay, "Next");
            gameplaySprint = Find(gameplay, "Sprint");
            gameplayPause = Find(gameplay, "Pause");
            // The name looked up has a space that the C# members leave out; this text has to match
            // the asset, not the field.
            gameplayNewaction = Find(gameplay, "New action");
            gameplayPrimaryFingerPosition = Find(gameplay, "PrimaryFingerPosition");
            gameplaySecondaryFingerPosition = Find(gameplay, "SecondaryFingerPosition");
            gameplaySecondaryTouchContact = Find(gameplay, "SecondaryTouchContact");

            ui = asset.FindMap("UI", throwIfNotFound: true)!;
            uiNavigate = Find(ui, "Navigate");
            uiSubmit = Find(ui, "Submit");
            uiCancel = Find(ui, "Cancel");
            uiPoint = Find(ui, "Point");
            uiClick = Find(ui, "Click");
            uiRightClick = Find(ui, "RightClick");
            uiMiddleClick = Find(ui, "MiddleClick");
            uiScrollWheel = Find(ui, "ScrollWheel");
            uiTrackedDevicePosition = Find(ui, "TrackedDevicePosition");
            uiTrackedDeviceOrientation = Find(ui, "TrackedDeviceOrientation");
        }
        catch
        {
            // A constructor that throws gives its caller no object to dispose, so the asset is
            // destroyed here before the same exception goes on.
            asset.Dispose();
            throw;
        }
    }

    /// The built asset.
    public ActionSet asset { get; }

    public BindingMask? bindingMask
    {
        get => asset.BindingMask;
        set => asset.BindingMask = value;
    }

    public IReadOnlyList<InputDevice>? devices
    {
        get => asset.Devices;
        set => asset.Devices = value;
    }

    public IReadOnlyList<ControlScheme> controlSchemes => asset.ControlSchemes;

    public IEnumerable<ActionBinding> bindings => asset.Bindings;

    public bool Contains(MappedAction action) => asset.Contains(action);

    public IEnumerator<MappedAction> GetEnumerator() => asset.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public void Enable() => asset.Enable();

    public void Disable() => asset.Disable();

    public MappedAction? FindAction(string actionNameOrId, bool throwIfNotFound = false) => asset.FindAction(actionNameOrId, throwIfNotFound);

    public int FindBinding(BindingMask bindingMask, out MappedAction? action) => asset.FindBinding(bindingMask, out action);

    public void Dispose() => asset.Dispose();

    public GameplayActions Gameplay => new(this);

    public UIActions UI => new(this);

    public ControlScheme KeyboardMouseScheme => Scheme(ref keyboardMouseSchemeIndex, "Keyboard&Mouse");

    public ControlScheme GamepadScheme => Scheme(ref gamepadSchemeIndex, "Gamepad");

    public ControlScheme TouchScheme => Scheme(ref touchSchemeIndex, "Touch");

    public ControlScheme JoystickScheme => Scheme(ref joystickSchemeIndex, "Joystick");

    public ControlScheme XRScheme => Scheme(ref xrSchemeIndex, "XR");

    /// <summary>
    /// The index comes in by ref so that the lookup's result lands in the caller's field: the first
    /// read of GamepadScheme finds -1, searches by name and stores, say, 1; later reads go straight
    /// to ControlSchemes[1]. This counts on the schemes keeping the order they had at the first
    /// read.
    /// </summary>
    private ControlScheme Scheme(ref int index, string name)
    {
        if (index == -1) index = asset.FindControlScheme(name);
        return asset.ControlSchemes[index];
    }

    /// <summary>
    /// A missing name throws inside the lookup, which is why the result can be taken as non-null
    /// and the constructor's catch runs.
    /// </summary>
    private static MappedAction Find(ActionMap map, string name) => map.FindAction(name, throwIfNotFound: true)!;
}
