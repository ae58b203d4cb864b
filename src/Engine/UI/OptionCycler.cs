using Errata.Engine.Content;
using Errata.Engine.Core;

namespace Errata.Engine.UI;

/// A selectable that offers one of a few named values (<see cref="Options"/>) and shows the chosen
/// one's name in <see cref="ValueLabel"/>. Navigation right, a submit and a click on its right part
/// step to the next value; navigation left and a click on its left quarter step back; both wrap
/// round. Setting <see cref="Index"/> to a new value (clamped into the options) notifies
/// <see cref="OnValueChanged"/> with it; <see cref="SetIndexWithoutNotify"/> changes it silently.
/// Nothing changes while it does not accept input. Content sets the starting value as <c>index</c>.
public sealed class OptionCycler : Selectable, IPointerClickTarget
{
    /// The part of the width, from the left edge, where a click steps back.
    public const float BackPart = 0.25f;

    [ShownText] public List<string> Options = [];
    public TextLabel? ValueLabel;
    public CallbackList<int> OnValueChanged = new();

    [Serialized] private int index;

    public int Index
    {
        get => index;
        set
        {
            var clamped = Clamped(value);
            if (clamped == index) return;
            SetIndexWithoutNotify(clamped);
            OnValueChanged.Invoke(clamped);
        }
    }

    /// The chosen value's name, or the empty string without options.
    public string Chosen => index < Options.Count ? Options[index] : "";

    public void SetIndexWithoutNotify(int value)
    {
        index = Clamped(value);
        ShowChosen();
    }

    public override void Submit() => Step(1);

    public void PointerClick(PointerEvent pointer)
    {
        var back = Entity.Get<RectTransform>() is { } rect && rect.Rect.Width > 0
            && (rect.ToLocal(pointer.Position).X - rect.Rect.X) / rect.Rect.Width < BackPart;
        Step(back ? -1 : 1);
    }

    internal override bool TakeMove(NavigationDirection direction)
    {
        if (direction is not (NavigationDirection.Left or NavigationDirection.Right)) return false;
        Step(direction == NavigationDirection.Right ? 1 : -1);
        return true;
    }

    protected override void OnCreated()
    {
        base.OnCreated();
        index = Clamped(index);
        ShowChosen();
    }

    private void Step(int by)
    {
        if (!AcceptsInput || Options.Count == 0) return;
        Index = ((index + by) % Options.Count + Options.Count) % Options.Count;
    }

    private int Clamped(int value) => Options.Count == 0 ? 0 : Math.Clamp(value, 0, Options.Count - 1);

    private void ShowChosen()
    {
        if (ValueLabel.IsAlive()) ValueLabel.Text = Chosen;
    }
}
