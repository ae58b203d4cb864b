using Errata.Engine.Core;

namespace Errata.Engine.UI;

/// A widget the player works: it shows a look per state on its <see cref="TargetGraphic"/> (the
/// graphic on its own entity unless set), follows the pointer over it and pressing it, and can be
/// chosen by keyboard or gamepad navigation (<see cref="UiNavigator"/>). While not
/// <see cref="IsInteractable"/> (its own flag off, or a canvas group above it not interactable) it
/// shows its disabled look and ignores every input.
/// (Behaviour: to be written.)
public abstract class Selectable : Component
{
    public bool Interactable = true;
    public Graphic? TargetGraphic;
    public Color NormalColor = Color.White;
    public Color HighlightedColor = new(0.9f, 0.9f, 0.9f, 1f);
    public Color PressedColor = new(0.7f, 0.7f, 0.7f, 1f);
    public Color DisabledColor = new(0.6f, 0.6f, 0.6f, 0.5f);

    public bool IsInteractable() => throw new NotImplementedException();
}
