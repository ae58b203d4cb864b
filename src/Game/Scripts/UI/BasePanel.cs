using Errata.Engine.Core;
using Errata.Engine.Diagnostics;
using Errata.Engine.UI;

namespace Errata.Game;

/// A screen of the interface on the root entity of its widget tree. When created it indexes every
/// widget below it (inactive ones included) by the name of the widget's entity, so game code drives
/// widgets through names ("Potion", "Music", "Heart_1") and holds no references to them; then it
/// registers with the shared <see cref="UIManager"/> under its own entity name. It shows and hides
/// itself through the canvas group on its own entity: when created and again on its first frame the
/// group is made to match <see cref="isOpen"/> (so a panel that starts closed is never drawn open,
/// not even on the frame that creates it), and <see cref="Open"/> and <see cref="Close"/> change nothing without one.
///
/// Collection: each kind is gathered in hierarchy order and the first widget of a name wins; a plain
/// text label is skipped when a rich text label holds its name. Every newly registered button
/// reports its clicks to <see cref="OnClick"/> and every toggle its changes to
/// <see cref="OnValueChanged"/>; a button named "关闭" closes the panel and one named "销毁" destroys
/// its entity. A collection pass never removes listeners, so each pass adds them again.
/// Failed lookups log a warning and give a neutral result (none, false, 0 or the empty string).
public class BasePanel : Component
{
    /// The button whose clicks close the panel.
    public const string CLOSE_BUTTON_NAME = "关闭";

    /// The button whose clicks destroy the panel's entity.
    public const string DESTROY_BUTTON_NAME = "销毁";

    // Each collection pass builds new maps: a panel copied from a template must not share the
    // template's maps with the other copies.
    internal Dictionary<string, Button> buttons = [];
    internal Dictionary<string, InputField> inputFields = [];
    internal Dictionary<string, RichTextLabel> textElements = [];
    internal Dictionary<string, TextLabel> legacyTextElements = [];
    internal Dictionary<string, Toggle> toggles = [];
    internal Dictionary<string, Slider> sliders = [];

    /// Every image below the panel by entity name; story commands read it directly.
    public Dictionary<string, Image> images = [];

    public CanvasGroup? canvasGroup;
    public RectTransform? rectTransform;

    /// Whether the panel is shown; scene data sets the starting state.
    [Serialized] internal bool isOpen = true;

    protected override void OnCreated()
    {
        CollectElements();
        rectTransform = Entity.Get<RectTransform>();
        canvasGroup = Entity.Get<CanvasGroup>();
        Show(isOpen);
        if (UIManager.Instance is { } manager) manager.RegisterPanel(this);
        else Log.Warning($"UIManager instance not found. Panel '{Entity.Name}' not registered.");
    }

    protected override void OnFirstFrame()
    {
        if (!canvasGroup.IsAlive()) return;
        if (isOpen) Open();
        else Close();
    }

    public void Open() => Show(true);

    public void Close() => Show(false);

    public void Toggle()
    {
        if (isOpen) Close();
        else Open();
    }

    public bool IsOpen() => isOpen;

    public bool IsVisible() => isOpen;

    private void Show(bool open)
    {
        if (!canvasGroup.IsAlive()) return;
        canvasGroup.Alpha = open ? 1f : 0f;
        canvasGroup.Interactable = open;
        canvasGroup.BlocksPointer = open;
        isOpen = open;
    }

    /// Called with the button's name on every click of a registered button.
    protected virtual void OnClick(string btnName) { }

    /// Called with the toggle's name and new state on every change of a registered toggle.
    protected virtual void OnValueChanged(string toggleName, bool value) { }

    /// Runs the widget collection again; the listeners of the earlier passes stay.
    public void RefreshUIComponents() => CollectElements();

    private void CollectElements()
    {
        buttons = [];
        inputFields = [];
        textElements = [];
        legacyTextElements = [];
        toggles = [];
        sliders = [];
        images = [];

        foreach (var button in Entity.FindAllInChildren<Button>(includeInactive: true))
        {
            var name = button.Entity.Name;
            if (!buttons.TryAdd(name, button)) continue;
            button.OnClick.AddListener(() => OnClick(name));
        }
        AddAll(inputFields);
        AddAll(textElements);
        foreach (var label in Entity.FindAllInChildren<TextLabel>(includeInactive: true))
        {
            var name = label.Entity.Name;
            if (!textElements.ContainsKey(name)) legacyTextElements.TryAdd(name, label);
        }
        foreach (var toggle in Entity.FindAllInChildren<Toggle>(includeInactive: true))
        {
            var name = toggle.Entity.Name;
            if (!toggles.TryAdd(name, toggle)) continue;
            toggle.OnValueChanged.AddListener(value => OnValueChanged(name, value));
        }
        AddAll(sliders);
        AddAll(images);

        if (buttons.TryGetValue(CLOSE_BUTTON_NAME, out var close)) close.OnClick.AddListener(Close);
        if (buttons.TryGetValue(DESTROY_BUTTON_NAME, out var destroy)) destroy.OnClick.AddListener(() => World?.Destroy(Entity));
    }

    private void AddAll<T>(Dictionary<string, T> registry) where T : Component
    {
        foreach (var widget in Entity.FindAllInChildren<T>(includeInactive: true)) registry.TryAdd(widget.Entity.Name, widget);
    }

    // Buttons

    public Button? GetButton(string buttonName)
    {
        if (buttons.TryGetValue(buttonName, out var button)) return button;
        Log.Warning($"未找到名为 {buttonName} 的按钮");
        return null;
    }

    /// Adds one more click listener; earlier listeners stay.
    public void SetButtonOnClick(string buttonName, Action onClick) => GetButton(buttonName)?.OnClick.AddListener(onClick);

    /// Appends a pointer-down entry to the button's pointer-event trigger (added when missing).
    public void SetButtonOnPress(string buttonName, Action? onPress) => AddPointerEntry(buttonName, PointerEventKind.Down, onPress);

    /// Appends a pointer-up entry to the button's pointer-event trigger (added when missing).
    public void SetButtonOnRelease(string buttonName, Action? onRelease) => AddPointerEntry(buttonName, PointerEventKind.Up, onRelease);

    private void AddPointerEntry(string buttonName, PointerEventKind kind, Action? action)
    {
        if (GetButton(buttonName) is not { } button) return;
        var trigger = button.Entity.Get<PointerEventTrigger>() ?? button.Entity.Add<PointerEventTrigger>();
        var entry = new PointerTriggerEntry { Kind = kind };
        entry.Callback.AddListener(_ => action?.Invoke());
        trigger.Entries.Add(entry);
    }

    public void SetButtonVisible(string buttonName, bool isVisible) => GetButton(buttonName)?.Entity.SetActive(isVisible);

    // Input fields

    public InputField? GetInputField(string inputFieldName)
    {
        if (inputFields.TryGetValue(inputFieldName, out var field)) return field;
        Log.Warning($"未找到名为 {inputFieldName} 的输入框");
        return null;
    }

    public void SetInputFieldText(string inputFieldName, string text)
    {
        if (GetInputField(inputFieldName) is { } field) field.Text = text;
    }

    public string GetInputFieldText(string inputFieldName) => GetInputField(inputFieldName)?.Text ?? "";

    public void SetInputFieldInteractable(string inputFieldName, bool isInteractable)
    {
        if (GetInputField(inputFieldName) is { } field) field.Interactable = isInteractable;
    }

    public void SetInputFieldVisible(string inputFieldName, bool isVisible) => GetInputField(inputFieldName)?.Entity.SetActive(isVisible);

    // Labels

    /// The rich text label of that name, else the plain one.
    public Label? GetTextComponent(string textName)
    {
        if (FindLabel(textName) is { } label) return label;
        WarnNoText(textName);
        return null;
    }

    /// Rich text labels only; a plain label of that name is reported as the legacy kind.
    public RichTextLabel? GetText(string textName)
    {
        if (textElements.TryGetValue(textName, out var label)) return label;
        if (legacyTextElements.ContainsKey(textName))
            Log.Warning($"{textName} 是旧版文本组件 (TextLabel),建议改用富文本组件 (RichTextLabel)");
        WarnNoText(textName);
        return null;
    }

    public TextLabel? GetText_Legacy(string textName)
    {
        if (legacyTextElements.TryGetValue(textName, out var label)) return label;
        WarnNoText(textName);
        return null;
    }

    public void SetText(string textName, string text)
    {
        if (GetTextComponent(textName) is { } label) label.Text = text;
    }

    /// The label's text, or the empty string without a warning.
    public string GetTextContent(string textName) => FindLabel(textName)?.Text ?? "";

    public void SetTextColor(string textName, Color color)
    {
        if (GetTextComponent(textName) is { } label) label.Color = color;
    }

    public void SetTextVisible(string textName, bool isVisible) => GetTextComponent(textName)?.Entity.SetActive(isVisible);

    private Label? FindLabel(string textName) =>
        textElements.TryGetValue(textName, out var rich) ? rich
        : legacyTextElements.TryGetValue(textName, out var plain) ? plain
        : null;

    private static void WarnNoText(string textName) => Log.Warning($"未找到名为 {textName} 的文本组件");

    // Toggles

    public Toggle? GetToggle(string toggleName)
    {
        if (toggles.TryGetValue(toggleName, out var toggle)) return toggle;
        Log.Warning($"未找到名为 {toggleName} 的Toggle");
        return null;
    }

    public void SetToggleIsOn(string toggleName, bool isOn)
    {
        if (GetToggle(toggleName) is { } toggle) toggle.IsOn = isOn;
    }

    public bool GetToggleIsOn(string toggleName) => GetToggle(toggleName)?.IsOn ?? false;

    // Sliders

    public Slider? GetSlider(string sliderName)
    {
        if (sliders.TryGetValue(sliderName, out var slider)) return slider;
        Log.Warning($"未找到名为 {sliderName} 的Slider");
        return null;
    }

    public void SetSliderValue(string sliderName, float value)
    {
        if (GetSlider(sliderName) is { } slider) slider.Value = value;
    }

    public float GetSliderValue(string sliderName) => GetSlider(sliderName)?.Value ?? 0f;

    /// Shows or hides the first widget of that name: buttons, input fields, labels, toggles,
    /// sliders, then images.
    public void SetUIVisible(string uiName, bool isVisible)
    {
        if (buttons.ContainsKey(uiName)) SetButtonVisible(uiName, isVisible);
        else if (inputFields.ContainsKey(uiName)) SetInputFieldVisible(uiName, isVisible);
        else if (FindLabel(uiName) is not null) SetTextVisible(uiName, isVisible);
        else if (toggles.TryGetValue(uiName, out var toggle)) toggle.Entity.SetActive(isVisible);
        else if (sliders.TryGetValue(uiName, out var slider)) slider.Entity.SetActive(isVisible);
        else if (images.TryGetValue(uiName, out var image)) image.Entity.SetActive(isVisible);
        else Log.Warning($"未找到名为 {uiName} 的UI组件");
    }
}
