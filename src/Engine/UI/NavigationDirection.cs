namespace Errata.Engine.UI;

/// Where a <see cref="UiNavigator"/> move goes: to the nearest selectable on screen that way, or
/// to the next or previous one in hierarchy order (Tab, Shift+Tab).
public enum NavigationDirection
{
    Up, Down, Left, Right, Next, Previous,
}
