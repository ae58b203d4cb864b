using Errata.Engine.Core;

namespace Errata.Engine.UI;

/// A widget the player works: it shows a look per state on its <see cref="TargetGraphic"/> (the
/// graphic on its own entity unless set), follows the pointer over it and pressing it, and can be
/// chosen by keyboard or gamepad navigation (<see cref="UiNavigator"/>). While not
/// <see cref="IsInteractable"/> (its own flag off, or a canvas group above it not interactable) it
/// shows its disabled look and ignores every input.
///
/// States, first match wins: <see cref="SelectableState.Disabled"/> while not interactable;
/// <see cref="SelectableState.Pressed"/> while a pointer that went down on it is held and over it;
/// <see cref="SelectableState.Highlighted"/> while a pointer is over it or navigation has selected
/// it; else <see cref="SelectableState.Normal"/>. The state's colour is set as the graphic's
/// <see cref="Graphic.Tint"/> at once when a pointer event changes it, and after every frame, so a
/// change of <see cref="Interactable"/> or of a canvas group shows before the next draw. A press
/// made while not interactable is not remembered; the pointer's place over it is, so it
/// highlights as soon as it can be used again.
public abstract class Selectable : Component, IPointerDownTarget, IPointerUpTarget, IPointerEnterTarget, IPointerExitTarget
{
    public bool Interactable = true;
    public Graphic? TargetGraphic;
    public Color NormalColor = Color.White;
    public Color HighlightedColor = new(0.9f, 0.9f, 0.9f, 1f);
    public Color PressedColor = new(0.7f, 0.7f, 0.7f, 1f);
    public Color DisabledColor = new(0.6f, 0.6f, 0.6f, 0.5f);

    private bool pointerOver, pointerHeld;

    public bool IsInteractable() => Interactable && CanvasGroup.Combined(Entity).Interactable;

    /// The look shown now, as of the last pointer event or frame.
    public SelectableState State { get; private set; }

    /// Whether the world's <see cref="UiNavigator"/> has this one selected.
    public bool IsSelected { get; private set; }

    /// Live and interactable: what every input handler asks first.
    protected bool AcceptsInput => IsLive && IsInteractable();

    public virtual void PointerDown(PointerEvent pointer)
    {
        pointerOver = true;
        if (AcceptsInput) pointerHeld = true;
        UpdateLook();
    }

    public virtual void PointerUp(PointerEvent pointer)
    {
        pointerHeld = false;
        UpdateLook();
    }

    public void PointerEnter(PointerEvent pointer)
    {
        pointerOver = true;
        UpdateLook();
    }

    public void PointerExit(PointerEvent pointer)
    {
        pointerOver = false;
        UpdateLook();
    }

    /// What navigation's submit does with it: a button clicks, a toggle flips, an input field
    /// starts editing; nothing while it does not accept input.
    public virtual void Submit() { }

    /// Lets a selected widget use a navigation move itself (a slider takes left and right);
    /// false leaves the move to the navigator.
    internal virtual bool TakeMove(NavigationDirection direction) => false;

    internal void SetSelected(bool selected)
    {
        IsSelected = selected;
        UpdateLook();
    }

    protected override void OnCreated()
    {
        TargetGraphic ??= Entity.Get<Graphic>();
        UpdateLook();
    }

    protected override void OnDisabled()
    {
        pointerOver = false;
        pointerHeld = false;
        UpdateLook();
    }

    protected override void AfterEveryFrame() => UpdateLook();

    protected void UpdateLook()
    {
        State = !IsInteractable() ? SelectableState.Disabled
            : pointerHeld && pointerOver ? SelectableState.Pressed
            : pointerOver || IsSelected ? SelectableState.Highlighted
            : SelectableState.Normal;
        if (TargetGraphic.IsAlive())
            TargetGraphic.Tint = State switch
            {
                SelectableState.Disabled => DisabledColor,
                SelectableState.Pressed => PressedColor,
                SelectableState.Highlighted => HighlightedColor,
                _ => NormalColor,
            };
    }
}
