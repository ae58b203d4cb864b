using Errata.Engine.Core;

namespace Errata.Engine.UI;

/// A selectable value between <see cref="MinValue"/> and <see cref="MaxValue"/>, set by pressing or
/// dragging along its rectangle, or by navigation left and right.
/// (Behaviour: to be written.)
public sealed class Slider : Selectable
{
    public float MinValue;
    public float MaxValue = 1f;
    public bool WholeNumbers;
    public RectTransform? FillRect;
    public RectTransform? HandleRect;
    public CallbackList<float> OnValueChanged = new();

    public float Value { get => throw new NotImplementedException(); set => throw new NotImplementedException(); }
}
