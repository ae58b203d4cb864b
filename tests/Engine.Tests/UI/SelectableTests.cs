/*
 * Drives buttons, toggles, sliders and input fields by calling their pointer and submit methods
 * directly, then checks state, tint and the notices raised. Act plays a scripted list of steps on
 * one selectable, while Widgets holds one of each kind under a common parent and records what they
 * do in a shared list. The locking tests change an Interactable flag, step the rig and then send
 * the input. The order of calls in TryEverything fixes the order of the recorded outcomes.
 */
using Errata.Engine.Core;
using Errata.Engine.Tests.Core.Fixtures;
using Errata.Engine.UI;

namespace Errata.Engine.Tests.UI;

/// The looks of selectables per state, clicks and submits of buttons, and how every widget
/// ignores input while it, or a canvas group above it, is not interactable.
public class SelectableTests
{
    private readonly WidgetRig rig = new();

    /// <summary>
    /// The four colours differ from each other, so a tint can match only the state it belongs to.
    /// </summary>
    private (Button Button, Image Image) MakeButton()
    {
        var button = WidgetRig.Make<Button>("Button");
        var image = button.Entity.Add<Image>();
        button.NormalColor = new Color(1, 1, 1);
        button.HighlightedColor = new Color(0.8f, 0.8f, 0.8f);
        button.PressedColor = new Color(0.5f, 0.5f, 0.5f);
        button.DisabledColor = new Color(0.2f, 0.2f, 0.2f, 0.5f);
        rig.Enter(button);
        return (button, image);
    }

    /// <summary>
    /// Plays space-separated steps in order; an empty string plays none and leaves the button as
    /// made. Pointer steps go to the selectable itself, while selection goes through the navigator,
    /// as it would with keys. An unknown word throws, so a misspelt case fails instead of passing
    /// unnoticed.
    /// </summary>
    private static void Act(Selectable selectable, UiNavigator navigator, string steps)
    {
        var pointer = WidgetRig.Pointer(0, 0);
        foreach (var step in steps.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            switch (step)
            {
                case "enter": selectable.PointerEnter(pointer); break;
                case "exit": selectable.PointerExit(pointer); break;
                case "down": selectable.PointerDown(pointer); break;
                case "up": selectable.PointerUp(pointer); break;
                case "select": navigator.Selected = selectable; break;
                case "deselect": navigator.Selected = null; break;
                default: throw new ArgumentException(step);
            }
        }
    }

    /// <summary>
    /// A press is held until the pointer goes up: leaving makes the button look normal, but coming
    /// back in "enter down exit enter" shows it pressed again. Selection highlights on its own, so
    /// "select enter exit" stays highlighted after the pointer has left. A press outranks both.
    /// </summary>
    [Theory]
    [InlineData("", SelectableState.Normal)]
    [InlineData("enter", SelectableState.Highlighted)]
    [InlineData("enter exit", SelectableState.Normal)]
    [InlineData("enter down", SelectableState.Pressed)]
    [InlineData("down", SelectableState.Pressed)]
    [InlineData("enter down exit", SelectableState.Normal)]
    [InlineData("enter down exit enter", SelectableState.Pressed)]
    [InlineData("enter down up", SelectableState.Highlighted)]
    [InlineData("enter down up exit", SelectableState.Normal)]
    [InlineData("select", SelectableState.Highlighted)]
    [InlineData("select enter exit", SelectableState.Highlighted)]
    [InlineData("select deselect", SelectableState.Normal)]
    [InlineData("select enter down", SelectableState.Pressed)]
    public void Pointer_and_navigation_give_the_state_and_its_colour(string steps, SelectableState expected)
    {
        var (button, image) = MakeButton();

        Act(button, rig.Navigator, steps);
        // Read before the step, because the look has to change with the input itself; the second
        // reading shows that a step leaves it as it was.
        var atOnce = (button.State, image.Tint);
        rig.Step();

        var colour = expected switch
        {
            SelectableState.Normal => button.NormalColor,
            SelectableState.Highlighted => button.HighlightedColor,
            SelectableState.Pressed => button.PressedColor,
            _ => button.DisabledColor,
        };
        Assert.Equal((expected, colour), atOnce);
        Assert.Equal((expected, colour), (button.State, image.Tint));
    }

    [Fact]
    public void A_set_target_graphic_takes_the_look_instead_of_the_own_one()
    {
        var button = WidgetRig.Make<Button>("Button");
        var own = button.Entity.Add<Image>();
        var frame = WidgetRig.Make<Image>("Frame");
        button.TargetGraphic = frame;
        rig.Enter(frame);
        rig.Enter(button);

        button.PointerEnter(WidgetRig.Pointer(0, 0));

        Assert.Equal(button.HighlightedColor, frame.Tint);
        // White here shows that the button's own image is left alone, not tinted along with the
        // frame.
        Assert.Equal(Color.White, own.Tint);
    }

    [Fact]
    public void A_button_clicks_on_pointer_click_and_on_submit()
    {
        var (button, _) = MakeButton();
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        button.PointerClick(WidgetRig.Pointer(0, 0));
        button.Submit();

        Assert.Equal(2, clicks);
    }

    /// Widgets and what each does with one kind of input; "ignored" keeps the recorded outcome.
    private sealed class Widgets
    {
        public readonly List<string> Outcomes = [];
        public readonly Button Button;
        public readonly Toggle Toggle;
        public readonly Slider Slider;
        public readonly InputField Field;

        public Widgets(WidgetRig rig, Entity parent)
        {
            Button = rig.Enter(WidgetRig.Make<Button>("Button"), parent);
            Toggle = rig.Enter(WidgetRig.Make<Toggle>("Toggle"), parent);
            Slider = rig.Enter(WidgetRig.Make<Slider>("Slider", size: new System.Numerics.Vector2(100, 20)), parent);
            Field = rig.Enter(WidgetRig.Make<InputField>("Field"), parent);
            // The listeners are added after the widgets have entered the scene, so nothing raised
            // while entering is recorded. The field has none; TryEverything asks it at the end
            // whether it is editing.
            Button.OnClick.AddListener(() => Outcomes.Add("click"));
            Toggle.OnValueChanged.AddListener(on => Outcomes.Add($"toggle {on}"));
            Slider.OnValueChanged.AddListener(v => Outcomes.Add($"slider {v}"));
        }

        public IEnumerable<Selectable> All => [Button, Toggle, Slider, Field];

        /// <summary>
        /// Presses every widget first and releases them later, so that the drag and the clicks
        /// arrive while the presses are held. Submit then acts on the button and toggle a second
        /// time, and puts the field into editing.
        /// </summary>
        public void TryEverything()
        {
            var pointer = WidgetRig.Pointer(40, 0);
            foreach (var widget in All)
            {
                widget.PointerEnter(pointer);
                widget.PointerDown(pointer);
            }
            Slider.Drag(WidgetRig.Pointer(20, 0));
            Button.PointerClick(pointer);
            Toggle.PointerClick(pointer);
            foreach (var widget in All)
            {
                widget.PointerUp(pointer);
                widget.Submit();
            }
            if (Field.IsEditing) Outcomes.Add("editing");
        }
    }

    [Theory]
    [InlineData("own flag")]
    [InlineData("canvas group")]
    [InlineData("outer canvas group")]
    public void While_not_interactable_every_widget_looks_disabled_and_ignores_input(string lockedBy)
    {
        // The groups are nested, so the outer case also shows that a lock reaches the widgets
        // through a panel that is itself interactable.
        var outer = rig.Scene.Add(new Entity("Outer").Also(e => e.Add<CanvasGroup>()));
        var panel = rig.Scene.Add(new Entity("Panel").Also(e => e.Add<CanvasGroup>()), outer);
        var widgets = new Widgets(rig, panel);
        foreach (var widget in widgets.All) widget.Entity.Add(new Image());
        // Each widget needs a graphic to tint, or the disabled colour could not be checked.
        foreach (var widget in widgets.All) widget.TargetGraphic = widget.Entity.Get<Image>();

        switch (lockedBy)
        {
            case "own flag": foreach (var widget in widgets.All) widget.Interactable = false; break;
            case "canvas group": panel.Get<CanvasGroup>()!.Interactable = false; break;
            default: outer.Get<CanvasGroup>()!.Interactable = false; break;
        }
        rig.Step();
        widgets.TryEverything();

        // An empty list also covers the field, since TryEverything would have added "editing".
        Assert.Empty(widgets.Outcomes);
        Assert.All(widgets.All, w => Assert.Equal((SelectableState.Disabled, w.DisabledColor), (w.State, w.TargetGraphic!.Tint)));
        Assert.All(widgets.All, w => Assert.False(w.IsInteractable()));
    }

    [Fact]
    public void The_same_input_works_once_interactable_again_and_a_press_made_while_locked_is_not_remembered()
    {
        var panel = rig.Scene.Add(new Entity("Panel").Also(e => e.Add<CanvasGroup>()));
        var widgets = new Widgets(rig, panel);
        var group = panel.Get<CanvasGroup>()!;
        group.Interactable = false;
        rig.Step();
        var pointer = WidgetRig.Pointer(0, 0);
        widgets.Button.PointerEnter(pointer);
        widgets.Button.PointerDown(pointer);

        group.Interactable = true;
        rig.Step();
        // Read before TryEverything, whose own presses would change the state.
        var lookAfterUnlock = widgets.Button.State;
        widgets.TryEverything();

        // The pointer entered while the panel was locked and still counts as over the button,
        // hence highlighted; a remembered press would have given Pressed.
        Assert.Equal(SelectableState.Highlighted, lookAfterUnlock);
        // The slider is 100 wide and centred on 0, so a press at 40 gives (40 + 50) / 100 = 0.9
        // and the drag to 20 gives 0.7. The pointer clicks the button and turns the toggle on;
        // submitting then clicks again, turns the toggle off and starts editing.
        Assert.Equal(["slider 0.9", "slider 0.7", "click", "toggle True", "click", "toggle False", "editing"], widgets.Outcomes);
    }
}
