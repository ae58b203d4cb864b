using Errata.Engine.Core;

namespace Errata.Engine.UI;

/// A selectable that flips <see cref="IsOn"/> when clicked or submitted (never while it does not
/// accept input). Setting <see cref="IsOn"/> to a new value notifies <see cref="OnValueChanged"/>
/// with it; setting the value it has does nothing, and <see cref="SetIsOnWithoutNotify"/> changes
/// it silently. Its <see cref="Checkmark"/> is enabled exactly while it is on. Content sets the
/// starting state as <c>isOn</c>.
public sealed class Toggle : Selectable, IPointerClickTarget
{
    public Graphic? Checkmark;
    public CallbackList<bool> OnValueChanged = new();

    [Serialized] private bool isOn;

    public bool IsOn
    {
        get => isOn;
        set
        {
            if (isOn == value) return;
            SetIsOnWithoutNotify(value);
            OnValueChanged.Invoke(value);
        }
    }

    public void SetIsOnWithoutNotify(bool value)
    {
        isOn = value;
        ShowCheckmark();
    }

    public void PointerClick(PointerEvent pointer) => Submit();

    public override void Submit()
    {
        if (AcceptsInput) IsOn = !IsOn;
    }

    protected override void OnCreated()
    {
        base.OnCreated();
        ShowCheckmark();
    }

    private void ShowCheckmark()
    {
        if (Checkmark.IsAlive()) Checkmark.Enabled = isOn;
    }
}
