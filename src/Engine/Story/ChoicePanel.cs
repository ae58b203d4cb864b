using Errata.Engine.Core;
using Errata.Engine.Input;
using Errata.Engine.UI;

namespace Errata.Engine.Story;

/// The choice panel of the interface: offers a menu's choices (see <see cref="StoryDialogue"/>) on
/// the first of its <see cref="Buttons"/>, each with its caption in <see cref="Labels"/>, and hides
/// the rest. A click or touch on a button takes its choice; keys and a gamepad move the
/// interface's <see cref="UiNavigator"/> between the shown buttons (<see cref="UpControls"/>,
/// <see cref="DownControls"/>; the first is selected when the menu opens) and take the selected one
/// (<see cref="ChooseControls"/>). Presses in the frame the menu opened are ignored, and the keys
/// listen only while it is open. <see cref="Panel"/> is active only while a menu is open.
public sealed class ChoicePanel : Component, IChoiceView
{
    public Entity? Panel;
    public List<Button> Buttons = [];
    public List<TextLabel> Labels = [];
    public List<string> UpControls = ["<Keyboard>/upArrow", "<Keyboard>/w", "<Gamepad>/dpad/up", "<Gamepad>/leftStick/up"];
    public List<string> DownControls = ["<Keyboard>/downArrow", "<Keyboard>/s", "<Gamepad>/dpad/down", "<Gamepad>/leftStick/down"];
    public List<string> ChooseControls = ["<Keyboard>/space", "<Keyboard>/enter", "<Gamepad>/buttonSouth"];

    private ActionSet? keys;
    private long shownFrame = -1;
    private bool open;

    /// A menu is open.
    public bool IsOpen => open;

    protected override void OnCreated()
    {
        keys = PanelKeys.Build(World!.Facility<InputHub>(), $"ChoicePanel on '{Entity.Name}'",
            ("Up", UpControls), ("Down", DownControls), ("Choose", ChooseControls));
        if (keys is not null)
        {
            keys.FindAction("Up")!.Performed += _ => Navigate(NavigationDirection.Up);
            keys.FindAction("Down")!.Performed += _ => Navigate(NavigationDirection.Down);
            keys.FindAction("Choose")!.Performed += _ => ChooseSelected();
        }
        for (var i = 0; i < Buttons.Count; i++)
        {
            var index = i;
            if (Buttons[i].IsAlive()) Buttons[i].OnClick.AddListener(() => Choose(index));
        }
        Panel?.SetActive(false);
    }

    protected override void OnEnabled() => World!.Facility<StoryDialogue>().Attach(this);

    protected override void OnDisabled()
    {
        HideChoices();
        World!.Facility<StoryDialogue>().Detach(this);
    }

    protected override void OnDestroyed() => keys?.Dispose();

    public void ShowChoices(IReadOnlyList<string> choices)
    {
        Panel?.SetActive(true);
        for (var i = 0; i < Buttons.Count; i++)
        {
            if (!Buttons[i].IsAlive()) continue;
            Buttons[i].Entity.SetActive(i < choices.Count);
            if (i < choices.Count && i < Labels.Count && Labels[i].IsAlive()) Labels[i].Text = choices[i];
        }
        open = true;
        shownFrame = World!.Clock.FrameCount;
        var navigator = World.Facility<UiNavigator>();
        navigator.Scope = Panel ?? Entity;
        navigator.Selected = Buttons.Count > 0 && Buttons[0].IsAlive() ? Buttons[0] : null;
        keys?.Enable();
    }

    public void HideChoices()
    {
        var wasOpen = open;
        open = false;
        keys?.Disable();
        Panel?.SetActive(false);
        if (!wasOpen || World is null) return;
        var navigator = World.Facility<UiNavigator>();
        if (navigator.Scope == (Panel ?? Entity))
        {
            navigator.Selected = null;
            navigator.Scope = null;
        }
    }

    /// Takes choice <paramref name="index"/> of the open menu.
    public void Choose(int index)
    {
        if (!open || World is null || World.Clock.FrameCount == shownFrame) return;
        World.Facility<StoryDialogue>().Choose(index);
    }

    private void Navigate(NavigationDirection direction)
    {
        if (open) World!.Facility<UiNavigator>().Move(direction);
    }

    private void ChooseSelected()
    {
        if (open && World!.Clock.FrameCount != shownFrame) World.Facility<UiNavigator>().Submit();
    }
}
